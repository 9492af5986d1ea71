using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Brigade.Server.Protocol;

/// <summary>
/// The certificate the game port proves itself with: the operator's (a PEM or PFX file), or else one made
/// at the first start and kept in the data folder, so players can pin its fingerprint once and for all.
/// </summary>
public static class GameCertificate
{
    public const string GeneratedFileName = "game-tls.pfx";

    public static X509Certificate2 Load(ServerOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (string.IsNullOrWhiteSpace(options.TlsCertificate))
        {
            var made = Path.Combine(options.DataDirectory, GeneratedFileName);
            try
            {
                return LoadOrMake(made, options.BindAddress);
            }
            catch (CryptographicException e)
            {
                throw new IOException($"\"{made}\" is not a certificate this server made; remove it to have a new one made ({e.Message})", e);
            }
        }
        var path = options.TlsCertificate;
        if (!File.Exists(path))
            throw new IOException($"--tls-cert: there is no file \"{path}\"");
        X509Certificate2 certificate;
        try
        {
            certificate = IsPem(path)
                ? FromPem(path, options.TlsKey, options.TlsCertificatePassword)
                : X509CertificateLoader.LoadPkcs12FromFile(path, options.TlsCertificatePassword, X509KeyStorageFlags.EphemeralKeySet);
        }
        catch (CryptographicException e)
        {
            throw new IOException($"--tls-cert: \"{path}\" could not be read as a certificate with its key ({e.Message})", e);
        }
        if (!certificate.HasPrivateKey)
        {
            certificate.Dispose();
            throw new IOException($"--tls-cert: \"{path}\" holds no private key; give it in the file or with --tls-key");
        }
        return certificate;
    }

    /// <summary>The SHA-256 of the certificate as players pin it: upper-case hex pairs joined by colons.</summary>
    public static string Fingerprint(X509Certificate certificate)
    {
        ArgumentNullException.ThrowIfNull(certificate);
        return Convert.ToHexString(certificate.GetCertHash(HashAlgorithmName.SHA256)).Chunk(2).Select(p => new string(p)).Aggregate((a, b) => a + ":" + b);
    }

    private static bool IsPem(string path)
    {
        Span<byte> head = stackalloc byte[64];
        using var file = File.OpenRead(path);
        var read = file.Read(head);
        return System.Text.Encoding.ASCII.GetString(head[..read]).Contains("-----BEGIN", StringComparison.Ordinal);
    }

    private static X509Certificate2 FromPem(string certificatePath, string? keyPath, string? password)
    {
        var key = keyPath ?? certificatePath;
        using var loaded = string.IsNullOrEmpty(password)
            ? X509Certificate2.CreateFromPemFile(certificatePath, key)
            : X509Certificate2.CreateFromEncryptedPemFile(certificatePath, password, key);
        // A key read from PEM lives only in memory; a PKCS#12 round trip gives TLS a key it can use on every platform.
        return X509CertificateLoader.LoadPkcs12(loaded.Export(X509ContentType.Pkcs12), null, X509KeyStorageFlags.EphemeralKeySet);
    }

    private static X509Certificate2 LoadOrMake(string path, string bindAddress)
    {
        if (File.Exists(path))
            return X509CertificateLoader.LoadPkcs12FromFile(path, null, X509KeyStorageFlags.EphemeralKeySet);
        var made = Make(bindAddress);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        try
        {
            using var file = new FileStream(path, options);
            file.Write(made);
        }
        catch (IOException) when (File.Exists(path))
        {
            // Another server on the same folder made it first; its certificate is the one players pin.
            return X509CertificateLoader.LoadPkcs12FromFile(path, null, X509KeyStorageFlags.EphemeralKeySet);
        }
        return X509CertificateLoader.LoadPkcs12(made, null, X509KeyStorageFlags.EphemeralKeySet);
    }

    /// <summary>A self-signed certificate for this machine's names, as PKCS#12 bytes.</summary>
    private static byte[] Make(string bindAddress)
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=Brigade game server", key, HashAlgorithmName.SHA256);
        var names = new SubjectAlternativeNameBuilder();
        names.AddDnsName("localhost");
        names.AddDnsName(Environment.MachineName);
        names.AddIpAddress(IPAddress.Loopback);
        if (IPAddress.TryParse(bindAddress, out var bound) && !bound.Equals(IPAddress.Any) && !bound.Equals(IPAddress.IPv6Any) && !IPAddress.IsLoopback(bound))
            names.AddIpAddress(bound);
        request.CertificateExtensions.Add(names.Build());
        request.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.DigitalSignature, critical: true));
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], critical: false));
        var now = DateTimeOffset.UtcNow;
        using var certificate = request.CreateSelfSigned(now.AddDays(-1), now.AddYears(10));
        return certificate.Export(X509ContentType.Pkcs12);
    }
}
