using System.Collections;
using System.Globalization;
using Brigade.Engine;
using GameModel;

/// <summary>The small arena reward card: the gold and experience the player's current arena rank earns.</summary>
public sealed class CardView : SceneComponent
{
    public Image? cardBG;
    public List<Sprite> cardSprites = [];
    public Label? exp;
    public Label? gold;

    protected override void OnEnable() => StartRoutine(Refresh());

    IEnumerator Refresh()
    {
        var model = GameManager.Instance.model;
        yield return model.getRanks();
        Show(GameManager.Instance.model.ranks?.rank ?? 0);
    }

    /// <summary>Fills the card for an arena rank; the last matching reward wins.</summary>
    public void Show(int rank)
    {
        foreach (var reward in GameManager.Instance.model.rules.arenaRewards ?? [])
        {
            if (!reward.contain(rank))
                continue;
            if (gold)
            {
                gold!.Text = reward.gold.ToString(CultureInfo.InvariantCulture);
                Hub.log("Gold: " + gold.Text);
            }
            if (exp)
            {
                exp!.Text = reward.exp.ToString(CultureInfo.InvariantCulture);
                Hub.log("Exp: " + exp.Text);
            }
        }
        int background = rank > 3 ? 0 : rank >= 2 ? 1 : 2;
        if (cardBG && background < cardSprites.Count)
            cardBG!.Sprite = cardSprites[background];
    }
}
