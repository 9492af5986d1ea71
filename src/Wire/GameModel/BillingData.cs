using Brigade.Wire.Json;

namespace GameModel;

/// <summary>A completed store purchase passed on to the server unchanged; <see cref="goodID"/> -1 is the starter pack.</summary>
public sealed class BillingData
{
    public string data = "";
    public string signature = "";
    public int goodID;

    public static string text(string d, string s, int g) =>
        WireJson.ToJson(new BillingData { data = d, signature = s, goodID = g });
}
