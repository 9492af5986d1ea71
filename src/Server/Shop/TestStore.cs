using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Brigade.Server.Shop;

/// <summary>
/// The game's local stand-in for a platform store. It completes a purchase by handing out a receipt text
/// and its HMAC-SHA256 signature; the game checks both before it pays a real-money good. The key never
/// leaves the server: it is a setting, or made at the first start and kept in the data folder.
/// </summary>
public sealed class TestStore
{
    public const string KeyFileName = "store-key";
    private const int MinKeyLength = 16;

    private readonly byte[] _key;

    public TestStore(byte[] key)
    {
        if (key.Length < MinKeyLength)
            throw new ArgumentException($"--store-key: the store key must be at least {MinKeyLength} characters");
        _key = key;
    }

    /// <summary>The key from the setting, or from the data folder's key file, made there when missing.</summary>
    public static TestStore Open(string? setting, string dataDirectory)
    {
        if (!string.IsNullOrEmpty(setting))
            return new TestStore(Encoding.UTF8.GetBytes(setting));
        var path = Path.Combine(dataDirectory, KeyFileName);
        if (File.Exists(path))
            return new TestStore(Encoding.ASCII.GetBytes(File.ReadAllText(path).Trim()));
        var key = Convert.ToHexString(RandomNumberGenerator.GetBytes(32));
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        try
        {
            using var file = new FileStream(path, options);
            file.Write(Encoding.ASCII.GetBytes(key));
        }
        catch (IOException) when (File.Exists(path))
        {
            // Another server on the same folder made it first; its key is the one to use.
            return new TestStore(Encoding.ASCII.GetBytes(File.ReadAllText(path).Trim()));
        }
        return new TestStore(Encoding.ASCII.GetBytes(key));
    }

    /// <summary>A completed purchase: the receipt text and its signature (lower-case hex).</summary>
    public (string Data, string Signature) Purchase(long playerId, int good, int now)
    {
        var receipt = new StoreReceipt(Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant(), playerId, good, now);
        var data = JsonSerializer.Serialize(receipt);
        return (data, Sign(data));
    }

    public string Sign(string data) => Convert.ToHexString(HMACSHA256.HashData(_key, Encoding.UTF8.GetBytes(data))).ToLowerInvariant();

    /// <summary>The receipt when the signature is the store's own for exactly this text; null otherwise.</summary>
    public StoreReceipt? Verify(string? data, string? signature)
    {
        if (string.IsNullOrEmpty(data) || string.IsNullOrEmpty(signature) || data.Length > 4096 || signature.Length != 64)
            return null;
        byte[] given;
        try
        {
            given = Convert.FromHexString(signature);
        }
        catch (FormatException)
        {
            return null;
        }
        var expected = HMACSHA256.HashData(_key, Encoding.UTF8.GetBytes(data));
        if (!CryptographicOperations.FixedTimeEquals(given, expected))
            return null;
        try
        {
            return JsonSerializer.Deserialize<StoreReceipt>(data) is { Receipt.Length: > 0 } r ? r : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
