using System.Buffers;
using System.Net;
using System.Net.Security;
using System.Security.Cryptography.X509Certificates;

namespace Brigade.Server.Protocol;

/// <summary>
/// TLS on the game port, and which callers may speak plain. One port serves both: a TLS client opens with a
/// handshake record, which no plain first packet can look like (see <see cref="LooksLikeTls"/>).
/// </summary>
public sealed class GamePortSecurity : IDisposable
{
    private readonly X509Certificate2? _certificate;
    private readonly SslServerAuthenticationOptions? _tls;

    public GamePortSecurity(X509Certificate2? certificate, bool allowPlainRemote)
    {
        _certificate = certificate;
        AllowPlainRemote = allowPlainRemote;
        if (certificate is null)
            return;
        Fingerprint = GameCertificate.Fingerprint(certificate);
        _tls = new SslServerAuthenticationOptions
        {
            ServerCertificateContext = SslStreamCertificateContext.Create(certificate, additionalCertificates: null, offline: true),
            ClientCertificateRequired = false,
        };
    }

    /// <summary>Whether the game port takes TLS clients.</summary>
    public bool TlsEnabled => _tls is not null;

    /// <summary>SHA-256 of the certificate, as players pin it; null without TLS.</summary>
    public string? Fingerprint { get; }

    public bool AllowPlainRemote { get; }

    /// <summary>Plain traffic is let through from this machine's loopback, and from elsewhere only when the operator allows it.</summary>
    public bool AllowsPlainFrom(IPAddress? address) =>
        AllowPlainRemote || (address is not null && IPAddress.IsLoopback(address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address));

    /// <summary>
    /// A TLS handshake record: type 22, version 3.x with x at least 1. Read as a plain header those bytes
    /// announce a packet of at least 66,326 bytes, far over what may come before "connect", so no plain
    /// client is taken for a TLS one.
    /// </summary>
    public static bool LooksLikeTls(ReadOnlySequence<byte> start)
    {
        if (start.Length < 3)
            return false;
        Span<byte> head = stackalloc byte[3];
        start.Slice(0, 3).CopyTo(head);
        return head[0] == 0x16 && head[1] == 0x03 && head[2] is >= 1 and <= 4;
    }

    /// <summary>Runs the server's side of the handshake over the connection's pipes.</summary>
    internal async Task<SslStream> AcceptAsync(System.IO.Pipelines.IDuplexPipe transport, CancellationToken ct)
    {
        var ssl = new SslStream(new PipeStream(transport), leaveInnerStreamOpen: false);
        try
        {
            await ssl.AuthenticateAsServerAsync(_tls ?? throw new InvalidOperationException("TLS is off"), ct).ConfigureAwait(false);
            return ssl;
        }
        catch
        {
            await ssl.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    public void Dispose() => _certificate?.Dispose();
}
