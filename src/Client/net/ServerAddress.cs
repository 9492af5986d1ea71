/// <summary>
/// Where the game server is. The command line sets these before the first request; the game
/// builds in no other address.
/// </summary>
public static class ServerAddress
{
    public const string DefaultHost = "127.0.0.1";
    public const int DefaultPort = 3726;

    static string s_host = DefaultHost;
    static int s_port = DefaultPort;
    static string? s_pin;

    /// <summary>How the connection is carried; <see cref="ServerTransport.Auto"/> keeps plain for loopback only.</summary>
    public static ServerTransport Transport { get; set; } = ServerTransport.Auto;

    /// <summary>
    /// SHA-256 of the server's certificate, upper-case hex without separators: with it exactly that certificate
    /// is accepted (a self-signed one included); without it the system's trusted roots and the host name decide.
    /// </summary>
    public static string? CertificatePin
    {
        get => s_pin;
        set => s_pin = value is null ? null : NormalizePin(value) ?? throw new ArgumentException($"not a SHA-256 fingerprint: \"{value}\"", nameof(value));
    }

    /// <summary>A fingerprint as 64 hex digits, pairs optionally split by colons or spaces; null when it is not one.</summary>
    public static string? NormalizePin(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var hex = new string(text.Where(c => c is not (':' or ' ')).ToArray()).ToUpperInvariant();
        return hex.Length == 64 && hex.All(Uri.IsHexDigit) ? hex : null;
    }

    /// <summary>Whether a connection to <paramref name="host"/> runs TLS under the current <see cref="Transport"/>.</summary>
    public static bool UsesTls(string host) => Transport switch
    {
        ServerTransport.Tls => true,
        ServerTransport.Plain => false,
        _ => !IsLoopback(host),
    };

    public static bool IsLoopback(string host) =>
        host.Equals("localhost", StringComparison.OrdinalIgnoreCase)
        || (System.Net.IPAddress.TryParse(host.Trim('[', ']'), out var ip) && System.Net.IPAddress.IsLoopback(ip));

    public static string Host
    {
        get => s_host;
        set
        {
            ArgumentException.ThrowIfNullOrWhiteSpace(value);
            s_host = value;
        }
    }

    public static int Port
    {
        get => s_port;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, 65535);
            s_port = value;
        }
    }
}
