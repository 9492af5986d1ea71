/*
 * Connects the static TCPPktClient to a real game server that has TLS on its port, to check when
 * the client encrypts and which certificates it accepts. Tests set the transport and pin on
 * ServerAddress first, because Connect takes only a host and port. ConnectAndAsk then makes the
 * connection and the requests, and AssertAnswered checks the replies. The settings are static, so
 * DisposeAsync puts them back to Auto and no pin.
 */
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using Brigade.Server;
using Brigade.Wire.Json;

namespace Brigade.Client.Tests.Net;

[Collection(NetCollection.Name)]
public sealed class TlsConnectionTests : IAsyncLifetime
{
    readonly List<string> _messages = [];
    readonly List<string> _events = [];
    /// <summary>
    /// xUnit makes a new object for each test, so the random name gives each server a folder of its
    /// own.
    /// </summary>
    readonly string _folder = Path.Combine(Path.GetTempPath(), "brigade-client-tls", Guid.NewGuid().ToString("N"));
    RunningServer? _server;

    public Task InitializeAsync()
    {
        TCPPktClient.ResetForTests();
        TCPPktClient.onMessage = _messages.Add;
        TCPPktClient.onConnect = () => _events.Add("connect");
        TCPPktClient.onDisconnect = () => _events.Add("disconnect");
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        TCPPktClient.ResetForTests();
        ServerAddress.Transport = ServerTransport.Auto;
        ServerAddress.CertificatePin = null;
        // The server is stopped before its folder is deleted, since files it still holds open
        // could block that. Tests that start no server have no folder, and the resulting
        // DirectoryNotFoundException is an IOException, so it is swallowed below.
        if (_server is not null)
            await _server.StopAsync();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>A game server with TLS on its port (a certificate made for it), listening on <paramref name="bind"/>.</summary>
    async Task<RunningServer> StartServer(string bind = "127.0.0.1")
    {
        var options = ServerOptions.Embedded(_folder);
        options.Tls = true;
        options.BindAddress = bind;
        options.PasswordIterations = 1000;
        _server = await ServerHost.StartAsync(options);
        return _server;
    }

    /// <summary>
    /// Takes the first IPv4 address of an interface that is up. A machine with loopback only fails
    /// the test with this message and does not skip it.
    /// </summary>
    static string OutsideAddress() =>
        NetworkInterface.GetAllNetworkInterfaces()
            .Where(n => n.OperationalStatus == OperationalStatus.Up && n.NetworkInterfaceType != NetworkInterfaceType.Loopback)
            .SelectMany(n => n.GetIPProperties().UnicastAddresses)
            .Select(a => a.Address)
            .FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork && !IPAddress.IsLoopback(a))?.ToString()
        ?? throw new Xunit.Sdk.XunitException("these tests need a network address besides loopback");

    /// <summary>Connects, and when that works asks "hello" and "rules" (a reply larger than one TLS record) in one go.</summary>
    void ConnectAndAsk(string host, int port)
    {
        TCPPktClient.Connect(host, port);
        Pump.Until(() => TCPPktClient.state != TCPPktClient.State.CONNECTING, "the connection or its failure");
        // Returns without failing, so the caller decides whether a lost attempt is the expected
        // result.
        if (TCPPktClient.state != TCPPktClient.State.CONNECTED)
            return;
        TCPPktClient.Send("connect", "device-tls-client");
        TCPPktClient.Send("hello", "");
        TCPPktClient.Send("rules", "");
        // Three requests bring two replies, as "connect" gets none. Stopping on a lost connection
        // as well avoids waiting for replies that can no longer come.
        Pump.Until(() => _messages.Count == 2 || TCPPktClient.state != TCPPktClient.State.CONNECTED, "two replies");
    }

    void AssertAnswered()
    {
        Assert.Equal(TCPPktClient.State.CONNECTED, TCPPktClient.state);
        Assert.True(WireJson.TryParse<GameModel.User>(_messages[0], out var user) && user.userID > 0, _messages[0]);
        // A TLS record carries at most 16 KiB of plain data, so a longer reply must be put
        // together from several records.
        Assert.True(_messages[1].Length > 16 * 1024, $"rules of {_messages[1].Length} chars");
        Assert.True(WireJson.TryParse<GameModel.Rules>(_messages[1], out _));
    }

    [Fact]
    public async Task A_pinned_certificate_carries_the_game_over_TLS()
    {
        var server = await StartServer();
        ServerAddress.Transport = ServerTransport.Tls;
        ServerAddress.CertificatePin = server.TlsFingerprint;
        ConnectAndAsk("127.0.0.1", server.GamePort);
        AssertAnswered();
        Assert.True(TCPPktClient.Encrypted);
    }

    [Fact]
    public async Task A_server_off_this_machine_is_reached_over_TLS_by_itself()
    {
        var outside = OutsideAddress();
        var server = await StartServer(outside);
        // The transport stays at Auto here, so the address alone makes the client choose TLS.
        ServerAddress.CertificatePin = server.TlsFingerprint;
        Assert.True(ServerAddress.UsesTls(outside));
        ConnectAndAsk(outside, server.GamePort);
        AssertAnswered();
        Assert.True(TCPPktClient.Encrypted);
    }

    [Fact]
    public async Task Loopback_stays_plain_unless_TLS_is_asked_for()
    {
        var server = await StartServer();
        ConnectAndAsk("127.0.0.1", server.GamePort);
        AssertAnswered();
        // The server has TLS enabled on this same port, so the replies also show that it still
        // answers plain clients there.
        Assert.False(TCPPktClient.Encrypted);
    }

    [Theory]
    [InlineData("wrong pin")]
    [InlineData("system store")]
    public async Task A_certificate_the_client_does_not_trust_ends_the_attempt_before_anything_is_sent(string check)
    {
        var server = await StartServer();
        ServerAddress.Transport = ServerTransport.Tls;
        // The self-signed certificate is in no system store; a pin of other bytes matches nothing.
        ServerAddress.CertificatePin = check == "wrong pin" ? new string('0', 64) : null;
        ConnectAndAsk("127.0.0.1", server.GamePort);
        Assert.Equal(TCPPktClient.State.OFFLINE, TCPPktClient.state);
        // No "connect" event comes first: the certificate is judged before the connection counts
        // as made, so ConnectAndAsk returns without sending.
        Assert.Equal(["disconnect"], _events);
        Assert.Empty(_messages);
        Assert.False(TCPPktClient.Encrypted);
    }

    [Theory]
    [InlineData(ServerTransport.Auto, "127.0.0.1", false)]
    [InlineData(ServerTransport.Auto, "127.0.0.2", false)]
    [InlineData(ServerTransport.Auto, "localhost", false)]
    [InlineData(ServerTransport.Auto, "::1", false)]
    [InlineData(ServerTransport.Auto, "[::1]", false)]
    [InlineData(ServerTransport.Auto, "play.example.org", true)]
    [InlineData(ServerTransport.Auto, "192.0.2.10", true)]
    [InlineData(ServerTransport.Tls, "127.0.0.1", true)]
    [InlineData(ServerTransport.Plain, "play.example.org", false)]
    public void TLS_is_used_for_every_server_off_loopback(ServerTransport transport, string host, bool tls)
    {
        ServerAddress.Transport = transport;
        Assert.Equal(tls, ServerAddress.UsesTls(host));
    }

    [Fact]
    public void A_pin_that_is_no_fingerprint_is_refused_and_the_setting_kept()
    {
        // The pin is accepted in lower case with colons and reads back as 64 upper-case digits
        // without them. "0f0f" is only two bytes, and refusing it leaves that stored form
        // unchanged.
        ServerAddress.CertificatePin = string.Join(':', Enumerable.Repeat("0f", 32));
        Assert.Throws<ArgumentException>(() => ServerAddress.CertificatePin = "0f0f");
        Assert.Equal(string.Concat(Enumerable.Repeat("0F", 32)), ServerAddress.CertificatePin);
    }
}
