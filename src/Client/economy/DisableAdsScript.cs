using Brigade.Engine;
using GameModel;
using static Brigade.Wire.Protocol.Goods;

/// <summary>The removal of advertisements for a day or for thirty days: the two prices from the rules and the store, each bought through the shop.</summary>
public sealed class DisableAdsScript : SceneComponent, IScreenWindow
{
    public Label? costLittle;
    public Label? costBig;
    public ShopWindowScript? shop;
    /// <summary>Until when advertisements are off, by the player's record; empty when they are on.</summary>
    public Label? until;

    public void OpenWindow()
    {
        if (costLittle)
            costLittle!.Text = ShopWindowScript.PriceText(GOOD_DISABLE_ADS_LITTLE);
        if (costBig)
            costBig!.Text = ShopWindowScript.PriceText(GOOD_DISABLE_ADS_BIG);
        ShowUntil();
        SceneObject.SetActive(true);
        Transform.SetAsLastSibling();
    }

    public void ShowUntil()
    {
        if (!until)
            return;
        var m = GameManager.Instance.model;
        var left = m.user is { } u ? m.remain(u.adsDisableTimeout) : 0;
        until!.Text = left > 0 ? HomeScene.Translated("Без рекламы ещё") + " " + Countdown.Format(left) : "";
    }

    public void BuyLittle() => Buy(GOOD_DISABLE_ADS_LITTLE);

    public void BuyBig() => Buy(GOOD_DISABLE_ADS_BIG);

    void Buy(int good)
    {
        if (!shop)
            return;
        CloseWindow();
        shop!.Buy(good);
    }

    public void CloseWindow() => SceneObject.SetActive(false);
}
