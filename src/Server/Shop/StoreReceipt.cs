using System.Text.Json.Serialization;

namespace Brigade.Server.Shop;

/// <summary>What a receipt of the test store says: which purchase, by whom, of what, and when.</summary>
public sealed record StoreReceipt(
    [property: JsonPropertyName("receipt")] string Receipt,
    [property: JsonPropertyName("player")] long Player,
    [property: JsonPropertyName("good")] int Good,
    [property: JsonPropertyName("moment")] int Moment);
