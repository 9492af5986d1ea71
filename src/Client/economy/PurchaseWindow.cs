using Brigade.Engine;
using GameModel;

/// <summary>
/// The store's purchase sheet for a real-money good: the good and its price, pay or cancel, the loading dots
/// while the store and then the game server answer, and the outcome the server confirmed or its refusal.
/// </summary>
public sealed class PurchaseWindow : SceneComponent
{
    public Label? goodTitle;
    public Label? price;
    public Label? status;
    public UiLoadingDots? preloader;
    public Button? payButton;
    public ShopWindowScript? shop;
    public int goodID = -1;

    public void Show(int id, Good good)
    {
        ArgumentNullException.ThrowIfNull(good);
        goodID = id;
        SceneObject.SetActive(true);
        Transform.SetAsLastSibling();
        var lang = GameManager.Instance.model.user?.lang ?? 0;
        if (goodTitle)
            goodTitle!.Text = good.title is { Count: > 0 } t ? t[Math.Clamp(lang, 0, t.Count - 1)] : "";
        if (price)
            price!.Text = HomeScene.Translated("Тестовая оплата") + ": " + ShopWindowScript.PriceText(id);
        Status("");
        Busy(false);
    }

    public void Pay()
    {
        if (shop && goodID >= 0)
            shop!.PayInStore(goodID);
    }

    public void Busy(bool busy)
    {
        if (preloader)
            preloader!.SceneObject.SetActive(busy);
        if (payButton)
            payButton!.Interactable = !busy;
    }

    public void Status(string text, string? reason = null)
    {
        if (!status)
            return;
        status!.Text = text.Length == 0 ? "" : HomeScene.Translated(text) + (string.IsNullOrEmpty(reason) ? "" : ": " + reason);
    }

    public void CloseWindow() => SceneObject.SetActive(false);
}
