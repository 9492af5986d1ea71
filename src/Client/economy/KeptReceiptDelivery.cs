using Brigade.Engine;

/// <summary>Presents, when the home screen starts, the store receipts whose delivery the server never confirmed.</summary>
public sealed class KeptReceiptDelivery : SceneComponent
{
    public ShopWindowScript? shop;

    protected override void Start()
    {
        if (shop)
            StartRoutine(shop!.PresentKept());
    }
}
