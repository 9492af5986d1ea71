using System.Security.Cryptography;
using System.Text;

namespace Brigade.Server.Accounts;

/// <summary>Account tokens: 256 random bits as hex; only their SHA-256 is stored, so a copied database grants no login.</summary>
public static class AccountTokens
{
    public static string NewToken() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));

    /// <summary>True for text of a token's form; such text opens its own account or nothing, never a device's player.</summary>
    public static bool LooksLikeToken(string text) => text.Length == 64 && text.All(c => c is (>= '0' and <= '9') or (>= 'a' and <= 'f'));

    public static string HashOf(string token) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(token)));
}
