using System.Globalization;
using Brigade.Engine;
using GameModel;

/// <summary>One good in the shop: its title in the player's language, how many it gives, its price and the buy button.</summary>
public sealed class ShopGood : SceneComponent
{
    public int ID;
    public Image?[] background = new Image?[3];
    public Label? title;
    public Label? CountText;
    public Label? MoneyCount;
    public SceneObject? goldCoin;
    public Button? buy;

    public void Show()
    {
        var goods = GameManager.Instance.model.rules?.goods;
        if (goods is null || ID < 0 || ID >= goods.Count || goods[ID] is not { } good)
        {
            SceneObject.SetActive(false);
            return;
        }
        Show(good);
    }

    public void Show(Good good)
    {
        ArgumentNullException.ThrowIfNull(good);
        var lang = GameManager.Instance.model.user?.lang ?? 0;
        if (title)
            title!.Text = good.title is { Count: > 0 } t ? t[Math.Clamp(lang, 0, t.Count - 1)] : "";
        if (CountText)
            CountText!.Text = good.count > 0 ? "x" + good.count.ToString(CultureInfo.InvariantCulture) : "";
        for (int k = 0; k < background.Length; k++)
        {
            if (background[k])
                background[k]!.SceneObject.SetActive(good.color == k + 1);
        }
        if (goldCoin)
            goldCoin!.SetActive(!good.real);
        if (MoneyCount)
            MoneyCount!.Text = good.real ? HomeScene.Translated("Оплатить") : good.cost.ToString(CultureInfo.InvariantCulture);
    }
}
