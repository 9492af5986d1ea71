using System.Security.Cryptography;

namespace Brigade.Server.Accounts;

/// <summary>Salted PBKDF2-SHA256 hashes, stored as "pbkdf2-sha256$iterations$salt$hash" (base64).</summary>
public sealed class PasswordHasher
{
    private const string Scheme = "pbkdf2-sha256";
    private const int SaltBytes = 16;
    private const int HashBytes = 32;

    // A stored count above this is not ours; refusing it keeps a damaged row from stalling a thread for minutes.
    private const int MaxIterations = 10_000_000;

    private readonly int _iterations;
    private readonly byte[] _decoySalt = RandomNumberGenerator.GetBytes(SaltBytes);

    public PasswordHasher(int iterations)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(iterations, 1);
        _iterations = iterations;
    }

    public string Hash(string password)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        var hash = Rfc2898DeriveBytes.Pbkdf2(password, salt, _iterations, HashAlgorithmName.SHA256, HashBytes);
        return $"{Scheme}${_iterations}${Convert.ToBase64String(salt)}${Convert.ToBase64String(hash)}";
    }

    /// <summary>
    /// Whether the password matches the stored hash, compared in constant time; <paramref name="outdated"/>
    /// tells that the hash was made with fewer iterations than are set now. With no stored hash (no such
    /// account) a hash of the same cost is still computed, so the answer takes as long either way.
    /// </summary>
    public bool Verify(string password, string? stored, out bool outdated)
    {
        outdated = false;
        if (!TryParse(stored, out var iterations, out var salt, out var expected))
        {
            Rfc2898DeriveBytes.Pbkdf2(password, _decoySalt, _iterations, HashAlgorithmName.SHA256, HashBytes);
            return false;
        }
        var actual = Rfc2898DeriveBytes.Pbkdf2(password, salt, iterations, HashAlgorithmName.SHA256, expected.Length);
        var match = CryptographicOperations.FixedTimeEquals(actual, expected);
        outdated = match && iterations < _iterations;
        return match;
    }

    private static bool TryParse(string? stored, out int iterations, out byte[] salt, out byte[] hash)
    {
        iterations = 0;
        salt = hash = [];
        if (string.IsNullOrEmpty(stored))
            return false;
        var parts = stored.Split('$');
        if (parts.Length != 4 || parts[0] != Scheme || !int.TryParse(parts[1], out iterations) || iterations is < 1 or > MaxIterations)
            return false;
        try
        {
            salt = Convert.FromBase64String(parts[2]);
            hash = Convert.FromBase64String(parts[3]);
            return hash.Length > 0;
        }
        catch (FormatException)
        {
            return false;
        }
    }
}
