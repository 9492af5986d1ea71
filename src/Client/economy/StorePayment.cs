using System.Net.Http.Headers;
using System.Text.Json;

/// <summary>
/// Pays for a real-money good at the local test store on the game server's HTTP port, with the player's
/// authorization, and answers the store's signed receipt; the receipt itself is checked by the game server
/// when the "buy" request presents it.
/// </summary>
public static class StorePayment
{
    static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(20) };

    /// <summary>The game server's HTTP address; set where the game server is chosen.</summary>
    public static Uri? Address { get; set; }

    /// <summary>The receipt and its signature, or the reason the store gave none.</summary>
    public static async Task<(string? Data, string? Signature, string Error)> PurchaseAsync(int good, string authorization)
    {
        if (Address is null)
            return (null, null, "the store is not available");
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(Address, "teststore/purchase?good=" + good.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", authorization);
            using var response = await Http.SendAsync(request).ConfigureAwait(false);
            var text = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                return (null, null, text.Length > 0 ? text : response.ReasonPhrase ?? "refused");
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("data", out var data) && root.TryGetProperty("signature", out var sig)
                && data.ValueKind == JsonValueKind.String && sig.ValueKind == JsonValueKind.String)
                return (data.GetString(), sig.GetString(), "");
            return (null, null, "the store's answer has no receipt");
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException or InvalidOperationException)
        {
            return (null, null, e.Message);
        }
    }
}
