using Brigade.Engine;
using GameModel;

/// <summary>
/// What the starter pack holds, line by line from the rules, in a list that a button scrolls down; at the
/// bottom of the list the buy button takes the scroll button's place.
/// </summary>
public sealed class HelpStarterPackWindow : SceneComponent, IScreenWindow
{
    public TranslatorScript? gold;
    public TranslatorScript? exp;
    public TranslatorScript? premiumCards;
    public TranslatorScript? card2level;
    public TranslatorScript? card3level;
    public TranslatorScript? disableAds;
    public TranslatorScript? premiumDays;
    public TranslatorScript? heavyBackbacks;
    public ScrollView? scrollRect;
    public SceneObject? downButton;
    public SceneObject? buyButton;

    public void OpenWindow()
    {
        var pack = GameManager.Instance.model.rules?.starterPack;
        gold?.SetValue(pack?.gold ?? 0);
        exp?.SetValue(pack?.exp ?? 0);
        premiumCards?.SetValue(pack?.premiumCards ?? 0);
        card2level?.SetValue(pack?.card2level ?? 0);
        card3level?.SetValue(pack?.card3level ?? 0);
        disableAds?.SetValue(pack?.disableAds ?? 0);
        premiumDays?.SetValue(pack?.premiumDays ?? 0);
        heavyBackbacks?.SetValue(pack?.heavyBackbacks ?? 0);
        SceneObject.SetActive(true);
        Transform.SetAsLastSibling();
        if (scrollRect)
            scrollRect!.VerticalNormalizedPosition = 1;
        UpdateButtons();
    }

    /// <summary>Half way down, then to the bottom.</summary>
    public void ClickDown()
    {
        if (!scrollRect)
            return;
        scrollRect!.VerticalNormalizedPosition = scrollRect.VerticalNormalizedPosition > 0.6f ? 0.5f : 0f;
        UpdateButtons();
    }

    public void UpdateButtons()
    {
        var position = scrollRect ? scrollRect!.VerticalNormalizedPosition : 0;
        Debug.Log("Starter pack help scrolled to " + position.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (downButton)
            downButton!.SetActive(position >= 0.1f);
        if (buyButton)
            buyButton!.SetActive(position < 0.1f);
    }

    public void CloseWindow() => SceneObject.SetActive(false);
}
