using System.Collections;
using Brigade.Engine;
using ServerSide;

/// <summary>Fetches the store's price list when its scene starts.</summary>
public sealed class SteamPrice : SceneComponent
{
    public static List<string> price = [];

    protected override void Start() => StartRoutine(LoadPrices());

    IEnumerator LoadPrices()
    {
        yield return ServerData.Instance.SteamPriceRequest();
    }

    /// <summary>Appends every line of a product list to <see cref="price"/>; a text that reports an error adds nothing.</summary>
    public static void AddProducts(string s)
    {
        if (s.Contains("error", StringComparison.Ordinal))
            return;
        foreach (var piece in s.Split('\n'))
        {
            price.Add(piece);
            Debug.Log("!!!!!  " + piece);
        }
    }
}
