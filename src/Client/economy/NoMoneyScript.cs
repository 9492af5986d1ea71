using Brigade.Engine;

/// <summary>The notice that the gold is not enough, and its way to the shop's gold packs.</summary>
public sealed class NoMoneyScript : SceneComponent
{
    public ShopWindowScript? shop;
    public IScreenWindow? cardsUpgrade;
    /// <summary>Where the card window is found when it was made after the notice.</summary>
    public HomeScene? home;

    public void ToShop()
    {
        if (shop)
            shop!.OpenGoldBuy();
        (cardsUpgrade ?? home?.cardsUpgrade)?.CloseWindow();
        SceneObject.SetActive(false);
    }
}
