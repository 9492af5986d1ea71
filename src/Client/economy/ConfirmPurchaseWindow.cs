using Brigade.Engine;
using GameModel;

/// <summary>The one question before a gold purchase: the good, its price and the gold left after it.</summary>
public sealed class ConfirmPurchaseWindow : SceneComponent
{
    public Label? goodTitle;
    /// <summary>"Price: %d gold. Left after the purchase: %2d".</summary>
    public TranslatorScript? price;
    public ShopWindowScript? shop;
    /// <summary>The good asked about; -1 when none.</summary>
    public int goodID = -1;

    public void Show(int id, Good good, int gold)
    {
        ArgumentNullException.ThrowIfNull(good);
        goodID = id;
        var lang = GameManager.Instance.model.user?.lang ?? 0;
        if (goodTitle)
            goodTitle!.Text = good.title is { Count: > 0 } t ? t[Math.Clamp(lang, 0, t.Count - 1)] : "";
        price?.SetValue(good.cost);
        price?.SetValue2(gold - good.cost);
        SceneObject.SetActive(true);
        Transform.SetAsLastSibling();
    }

    public void Yes()
    {
        var id = goodID;
        CloseWindow();
        if (shop && id >= 0)
            shop!.Confirm(id);
    }

    public void CloseWindow()
    {
        goodID = -1;
        SceneObject.SetActive(false);
    }
}
