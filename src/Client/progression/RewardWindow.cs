using Brigade.Engine;
using GameModel;

/// <summary>The battle's reward: experience and gold, and the offer to double them for an advertisement.</summary>
public sealed class RewardWindow : SceneComponent
{
    public TranslatorScript? Exp;
    public TranslatorScript? Gold;
    public TranslatorScript? DoubleExp;
    public TranslatorScript? DoubleGold;
    public SceneObject? DoubleOffer;
    public SceneObject? hider;
    /// <summary>The "x2" beside the figures once they are doubled.</summary>
    public SceneObject? doubled;

    /// <summary>The battle scene whose own advertisement decides whether <see cref="hider"/> shows.</summary>
    public BattleScene? battleScene;

    public void ShowCurrentReward()
    {
        SceneObject.SetActive(true);
        doubled?.SetActive(false);
        try
        {
            var result = GameManager.Instance.model.battleScript!.profileResult!;
            Exp!.SetValue(result.deltaExp);
            Gold!.SetValue(result.deltaGold);
            DoubleExp!.SetValue(result.deltaExp * 2);
            DoubleGold!.SetValue(result.deltaGold * 2);
            hider!.SetActive(battleScene?.rewardedAd?.IsLoaded() == true);
        }
        catch (Exception e)
        {
            Hub.log("Exception in RewardWindow: " + e.Message);
        }
    }

    public void ShowDoubleResult()
    {
        try
        {
            var result = GameManager.Instance.model.battleScript!.profileResult!;
            Exp!.SetValue(result.deltaExp * 2);
            Gold!.SetValue(result.deltaGold * 2);
            DoubleOffer!.SetActive(false);
            doubled?.SetActive(true);
        }
        catch (Exception e)
        {
            Hub.log("Exception in RewardWindow: " + e.Message);
        }
    }
}
