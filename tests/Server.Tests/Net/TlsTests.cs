/*
 * Checks how the server picks its certificate, serves TLS and plain connections on one port, and
 * turns away plain clients from outside loopback. Each test sets options before the start, then
 * opens clients that differ in their certificate check, host address or lack of TLS. A pinned
 * check compares the served certificate with an expected fingerprint, so self-made certificates
 * can be accepted without the system's trust. A successful hello, giving a positive userID, is the
 * sign that a connection is served.
 */
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Brigade.Server.Protocol;
using GameModel;

namespace Brigade.Server.Tests.Net;

public sealed class TlsTests
{
    /// <summary>Accepts exactly the certificate with this SHA-256, whatever its names and issuer.</summary>
    private static RemoteCertificateValidationCallback Pinned(string fingerprint) => (_, certificate, _, _) =>
        certificate is not null && GameCertificate.Fingerprint(certificate) == fingerprint;

    /// <summary>
    /// Accepts a certificate only when the platform's own validation reports no error at all,
    /// including a wrong name or an unknown issuer.
    /// </summary>
    private static readonly RemoteCertificateValidationCallback SystemStore = (_, _, _, errors) => errors == SslPolicyErrors.None;

    /// <summary>An address of this machine that is not loopback, so a connection from it counts as another machine's.</summary>
    private static string OutsideAddress() =>
        NetworkInterface.GetAllNetworkInterfaces()
            .Where(n => n.OperationalStatus == OperationalStatus.Up && n.NetworkInterfaceType != NetworkInterfaceType.Loopback)
            .SelectMany(n => n.GetIPProperties().UnicastAddresses)
            .Select(a => a.Address)
            .FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork && !IPAddress.IsLoopback(a))?.ToString()
        ?? throw new Xunit.Sdk.XunitException("these tests need a network address besides loopback");

    private static async Task<User> Hello(GameClient client) => ServerFixture.Read<User>(await client.AskAsync("hello"));

    /// <summary>
    /// Covers a start with TLS on and no certificate configured: the server makes one, stores it in
    /// its data directory and must present the same one after a restart, or clients that pinned it
    /// would be locked out.
    /// </summary>
    [Fact]
    public async Task A_made_certificate_serves_TLS_beside_plain_loopback_and_is_kept_across_restarts()
    {
        await using var server = await ServerFixture.StartAsync(configure: o => o.Tls = true);
        var fingerprint = server.Server.TlsFingerprint;
        Assert.NotNull(fingerprint);
        var file = Path.Combine(server.DataDir, GameCertificate.GeneratedFileName);
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));

        // Both clients are open at the same time on the same port, one speaking TLS and the other
        // plain.
        await using (var secure = await GameClient.OpenAsync(server.Port, "device-tls", tls: Pinned(fingerprint)))
        await using (var plain = await server.ConnectAsync("device-plain"))
        {
            var tlsPlayer = await Hello(secure);
            var plainPlayer = await Hello(plain);
            // Different devices must become different players, which shows that the two
            // connections are not mixed up.
            Assert.NotEqual(tlsPlayer.userID, plainPlayer.userID);
            // Several requests in a row, so replies are not only the first read of the stream.
            Assert.Equal(tlsPlayer.userID, (await Hello(secure)).userID);
        }

        // A self-signed certificate is not in the system's store: a client checking by the store refuses it.
        await Assert.ThrowsAsync<System.Security.Authentication.AuthenticationException>(() =>
            GameClient.OpenAsync(server.Port, "device-store", tls: SystemStore));

        await server.RestartAsync();
        // An equal fingerprint means the stored certificate was loaded again; a newly made one
        // would have another key and so another fingerprint.
        Assert.Equal(fingerprint, server.Server.TlsFingerprint);
        await using var again = await GameClient.OpenAsync(server.Port, "device-tls", tls: Pinned(fingerprint));
        Assert.True((await Hello(again)).userID > 0);
    }

    /// <summary>
    /// Runs four cases: either format, with and without a password. The certificate is made on the
    /// spot, written as an operator would supply it, and recognised on the wire by its fingerprint.
    /// </summary>
    [Theory]
    [InlineData("pem", false)]
    [InlineData("pem", true)]
    [InlineData("pfx", false)]
    [InlineData("pfx", true)]
    public async Task The_operators_certificate_is_served_from_PEM_or_PFX(string format, bool withPassword)
    {
        var folder = Directory.CreateTempSubdirectory("brigade-cert-").FullName;
        try
        {
            using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
            var request = new CertificateRequest("CN=game.example.org", key, HashAlgorithmName.SHA256);
            // The validity period reaches a day back and thirty days ahead, so the present moment
            // lies well inside it.
            using var certificate = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(30));
            var password = withPassword ? "cert-secret" : null;
            var path = Path.Combine(folder, "game." + format);
            string? keyPath = null;
            // A PFX holds the certificate and its private key together, so keyPath stays null. The
            // PEM written below holds the certificate alone and needs a second file for the key.
            if (format == "pfx")
                await File.WriteAllBytesAsync(path, certificate.Export(X509ContentType.Pkcs12, password));
            else
            {
                await File.WriteAllTextAsync(path, certificate.ExportCertificatePem());
                keyPath = Path.Combine(folder, "game.key");
                // With a password the key is written as encrypted PKCS#8, otherwise as plain
                // PKCS#8; in the PEM case the password therefore protects the key file, not the
                // certificate.
                await File.WriteAllTextAsync(keyPath, password is null
                    ? key.ExportPkcs8PrivateKeyPem()
                    : key.ExportEncryptedPkcs8PrivateKeyPem(password, new PbeParameters(PbeEncryptionAlgorithm.Aes256Cbc, HashAlgorithmName.SHA256, 100_000)));
            }

            // The server is declared inside the try block, so it is disposed before the finally
            // block deletes the folder holding its certificate.
            await using var server = await ServerFixture.StartAsync(configure: o =>
            {
                o.Tls = true;
                o.TlsCertificate = path;
                o.TlsKey = keyPath;
                o.TlsCertificatePassword = password;
            });
            // The fingerprint comes from the certificate in memory; exporting does not change its
            // encoded content, so the served copy must match.
            var expected = GameCertificate.Fingerprint(certificate);
            Assert.Equal(expected, server.Server.TlsFingerprint);
            // With a configured certificate the server must not also leave a generated one in its
            // data directory.
            Assert.False(File.Exists(Path.Combine(server.DataDir, GameCertificate.GeneratedFileName)));
            await using var client = await GameClient.OpenAsync(server.Port, "device-operator-cert", tls: Pinned(expected));
            Assert.True((await Hello(client)).userID > 0);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The PEM file holds only the certificate and no TlsKey is set, so starting must fail with an
    /// IOException. The message has to name the file, so that the operator knows which setting to
    /// look at.
    /// </summary>
    [Fact]
    public async Task A_certificate_without_its_key_stops_the_start_with_a_reason()
    {
        var folder = Directory.CreateTempSubdirectory("brigade-cert-").FullName;
        try
        {
            using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
            using var certificate = new CertificateRequest("CN=x", key, HashAlgorithmName.SHA256)
                .CreateSelfSigned(DateTimeOffset.UtcNow, DateTimeOffset.UtcNow.AddDays(1));
            var path = Path.Combine(folder, "only-cert.pem");
            await File.WriteAllTextAsync(path, certificate.ExportCertificatePem());
            var e = await Assert.ThrowsAsync<IOException>(() => ServerFixture.StartAsync(configure: o =>
            {
                o.Tls = true;
                o.TlsCertificate = path;
            }));
            Assert.Contains(path, e.Message, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The two rows are opposites: without AllowPlainRemote the plain client is refused, with it
    /// the same client is served.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public async Task Plain_connections_from_another_machine_are_refused_unless_allowed(bool allowPlainRemote, bool refused)
    {
        var outside = OutsideAddress();
        await using var server = await ServerFixture.StartAsync(configure: o =>
        {
            // Binding to the outside address and connecting through it makes the client's own
            // address non-loopback, so the server treats it as remote although both run on one
            // machine.
            o.BindAddress = outside;
            o.Tls = true;
            o.AllowPlainRemote = allowPlainRemote;
        });
        await using (var plain = await GameClient.OpenAsync(server.Port, "device-lan", host: outside))
        {
            var reply = await plain.AskAsync("hello");
            if (refused)
            {
                // A refused client still gets a readable answer to its first request, and only
                // then does the server close the connection.
                Assert.Equal(GameConnectionHandler.PlainRefusedReply, reply);
                Assert.True(await plain.ClosedByServerAsync());
            }
            else
                Assert.True(ServerFixture.Read<User>(reply).userID > 0);
        }

        // TLS from the same machine is served either way.
        await using var secure = await GameClient.OpenAsync(server.Port, "device-lan-tls", host: outside, tls: Pinned(server.Server.TlsFingerprint!));
        Assert.True((await Hello(secure)).userID > 0);
    }

    /// <summary>
    /// Leaves AllowPlainRemote at its default, which must refuse, and checks that the refusal comes
    /// before a player is created for the device.
    /// </summary>
    [Fact]
    public async Task A_refused_plain_connection_makes_no_player()
    {
        var outside = OutsideAddress();
        await using var server = await ServerFixture.StartAsync(configure: o =>
        {
            o.BindAddress = outside;
            o.Tls = true;
        });
        await using (var plain = await GameClient.OpenAsync(server.Port, "device-refused", host: outside))
            Assert.Equal(GameConnectionHandler.PlainRefusedReply, await plain.AskAsync("hello"));
        // The store is asked directly, since the refused client gets no player data in its reply.
        var store = server.Service<Brigade.Server.Storage.IGameStore>();
        Assert.Null(await store.FindPlayerByDeviceAsync("device-refused", CancellationToken.None));
    }

    [Fact]
    public async Task A_TLS_client_on_a_port_without_TLS_is_closed_and_plain_players_go_on()
    {
        await using var server = await ServerFixture.StartAsync();
        Assert.Null(server.Server.TlsFingerprint);
        // The callback accepts any certificate, so the failure cannot come from validation.
        // ThrowsAny also admits types derived from IOException, whichever way the broken
        // connection shows itself.
        await Assert.ThrowsAnyAsync<IOException>(() => GameClient.OpenAsync(server.Port, "device-tls", tls: (_, _, _, _) => true));
        // A plain client connects afterwards to show that the failed handshake did not stop the
        // server from accepting others.
        await using var plain = await server.ConnectAsync("device-plain");
        Assert.True((await Hello(plain)).userID > 0);
    }

    /// <summary>
    /// A TLS record header is five bytes long and the client sends four, so the server is left
    /// waiting for the rest. The deadline is cut to 300 milliseconds to keep the test short.
    /// </summary>
    [Fact]
    public async Task A_handshake_that_never_finishes_is_closed_at_the_connect_deadline()
    {
        await using var server = await ServerFixture.StartAsync(configure: o =>
        {
            o.Tls = true;
            o.ConnectDeadline = TimeSpan.FromMilliseconds(300);
        });
        await using var client = await GameClient.OpenAsync(server.Port, authorization: null);
        // The start of a TLS record, and nothing more.
        await client.SendRawAsync([0x16, 0x03, 0x01, 0x00]);
        // The client sends nothing further and does not hang up, so the closing has to come from
        // the server.
        Assert.True(await client.ClosedByServerAsync());
    }
}
