/*
 * Exercises the static TCPPktClient over real loopback sockets, with the test playing the server
 * through PeerServer. The constructor hooks the client's callbacks and log to lists, and the tests
 * compare those lists with what was sent. Completion of a connect, incoming replies and queued
 * output are handled in Poll, so tests wait through Pump.Until, which polls until a condition
 * holds. ConnectClient is the usual start; tests of refusal, timeout and early sends call Connect
 * themselves. The client is reset before and after each test because its state outlives the test
 * object.
 */
using System.Net;
using System.Net.Sockets;
using Brigade.Client.Tests.Harness;

namespace Brigade.Client.Tests.Net;

[Collection(NetCollection.Name)]
public sealed class TCPPktClientTests : IDisposable
{
    readonly PeerServer _server = new();
    readonly List<string> _messages = [];
    readonly List<string> _events = [];
    readonly List<(Logger.Level Level, string Text)> _log = [];

    public TCPPktClientTests()
    {
        TCPPktClient.ResetForTests();
        TCPPktClient.onMessage = _messages.Add;
        TCPPktClient.onConnect = () => _events.Add("connect");
        TCPPktClient.onDisconnect = () => _events.Add("disconnect");
        TCPPktClient.log.Sink = (level, text) => _log.Add((level, text));
    }

    public void Dispose()
    {
        TCPPktClient.ResetForTests();
        _server.Dispose();
    }

    /// <summary>
    /// Returns the server's end of a fresh connection. Accept needs no polling because the
    /// operating system completes the TCP handshake by itself, but the client leaves CONNECTING
    /// only while it is polled. The wait is for any other state, so a failed attempt trips the next
    /// assertion at once and does not run into the wait's limit.
    /// </summary>
    Socket ConnectClient()
    {
        TCPPktClient.Connect("127.0.0.1", _server.Port);
        Assert.Equal(TCPPktClient.State.CONNECTING, TCPPktClient.state);
        var peer = _server.Accept();
        Pump.Until(() => TCPPktClient.state != TCPPktClient.State.CONNECTING, "connect completion");
        Assert.Equal(TCPPktClient.State.CONNECTED, TCPPktClient.state);
        Assert.Equal(["connect"], _events);
        return peer;
    }

    [Fact]
    public void Connected_socket_is_non_blocking_without_coalescing_and_sends_exact_packets()
    {
        var peer = ConnectClient();
        var socket = TCPPktClient.CurrentSocket!;
        Assert.False(socket.Blocking);
        Assert.True(socket.NoDelay);
        Assert.Equal(AddressFamily.InterNetwork, socket.AddressFamily);

        TCPPktClient.Send("connect", "abc");
        TCPPktClient.Send("state", "");
        // Each packet is three header bytes, then two strings with a length byte each. For
        // "connect" and "abc" the data is 1 + 7 + 1 + 3 = 12 bytes, hence 0C; for "state" and an
        // empty body it is 1 + 5 + 1 = 7.
        var expected = Convert.FromHexString("0C0000" + "07636F6E6E656374" + "03616263" + "070000" + "057374617465" + "00");
        var got = new byte[expected.Length];
        var at = 0;
        // TCP keeps no packet boundaries, so one Receive may return only part of the expected
        // bytes.
        while (at < got.Length)
            at += peer.Receive(got, at, got.Length - at, SocketFlags.None);
        Assert.Equal(expected, got);
    }

    [Fact]
    public void Send_while_not_connected_is_dropped_silently()
    {
        // One send is made offline and one while connecting. Neither throws, and since the
        // server's first request is "kept", neither was held back for later delivery.
        TCPPktClient.Send("lost", "offline");
        TCPPktClient.Connect("127.0.0.1", _server.Port);
        TCPPktClient.Send("lost", "connecting");
        var peer = _server.Accept();
        Pump.Until(() => TCPPktClient.state == TCPPktClient.State.CONNECTED, "connect");
        TCPPktClient.Send("kept", "");
        Assert.Equal(("kept", ""), PeerServer.ReadRequest(peer));
    }

    [Fact]
    public void Connect_refuses_a_null_host_and_a_second_attempt()
    {
        var nullHost = Assert.Throws<ArgumentNullException>(() => TCPPktClient.Connect(null!, 1));
        Assert.Equal("host", nullHost.ParamName);

        // This attempt starts normally, so the refused null host left the client ready to connect.
        TCPPktClient.Connect("127.0.0.1", _server.Port);
        var connecting = Assert.Throws<InvalidOperationException>(() => TCPPktClient.Connect("127.0.0.1", _server.Port));
        Assert.Equal("Already connecting!", connecting.Message);
        _server.Accept();
        Pump.Until(() => TCPPktClient.state == TCPPktClient.State.CONNECTED, "connect");
        // An open connection blocks another Connect just as a pending one does.
        Assert.Throws<InvalidOperationException>(() => TCPPktClient.Connect("127.0.0.1", _server.Port));
    }

    [Fact]
    public void Refused_connection_ends_offline_with_the_error_text_logged()
    {
        // Binding to port 0 lets the system pick a free port. Disposing the listener then leaves a
        // port number on which nothing accepts, so the connect is refused.
        int closedPort;
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            closedPort = ((IPEndPoint)probe.LocalEndpoint).Port;
        }
        TCPPktClient.Connect("127.0.0.1", closedPort);
        Pump.Until(() => TCPPktClient.state == TCPPktClient.State.OFFLINE, "refusal");
        Assert.Equal(["disconnect"], _events);
        var warning = Assert.Single(_log, l => l.Level == Logger.Level.Warn);
        Assert.StartsWith("AsyncConnectCallback EndConnect exception: ", warning.Text);
        // The prefix alone would satisfy StartsWith, so the length check proves that a reason
        // follows it.
        Assert.True(warning.Text.Length > "AsyncConnectCallback EndConnect exception: ".Length, "the completion's error text reaches the poll");
    }

    [Fact]
    public void Starting_a_connect_that_throws_ends_offline_inside_Connect()
    {
        // 70000 is above the highest port, 65535, so the attempt fails before any network traffic.
        // Connect catches this itself: the state and the disconnect event are already there
        // without a single Poll.
        TCPPktClient.Connect("127.0.0.1", 70000);
        Assert.Equal(TCPPktClient.State.OFFLINE, TCPPktClient.state);
        Assert.Equal(["disconnect"], _events);
        Assert.Contains(_log, l => l.Level == Logger.Level.Error && l.Text.StartsWith("Connect exception: '", StringComparison.Ordinal));
    }

    /// <summary>Replies sent as chunks cut at the given offsets of the byte stream.</summary>
    public static TheoryData<string, string[], int[]> Chunkings => new()
    {
        { "whole", ["hello"], [] },
        { "split in the header after one byte", ["hello"], [1] },
        { "split in the header after two bytes", ["hello"], [2] },
        { "split byte by byte", ["{\"a\":[1,2]}"], Enumerable.Range(1, 14).ToArray() },
        { "split after the header", ["hello"], [3] },
        { "split inside the string prefix", [new string('x', 200)], [4] },
        { "two packets in one receive", ["first", "second"], [] },
        { "one byte of the next packet as surplus", ["first", "second"], [10] },
        { "two bytes of the next packet as surplus", ["first", "second"], [11, 13] },
        { "header of the next packet as surplus", ["first", "second"], [12, 14] },
        { "many small packets in one receive", Enumerable.Range(0, 300).Select(i => "r" + i).ToArray(), [] },
        { "empty and non-ASCII replies", ["", "Привет, мир", "ąę"], [4, 5] },
    };

    /// <summary>Each case of <see cref="Chunkings"/> read as strings and as bytes handed over in place.</summary>
    public static TheoryData<string, string[], int[], bool> ChunkingsBothWays()
    {
        // Runs each of the 12 rows twice, giving 24 cases. The cuts follow from the packet size:
        // "first" takes 3 + 1 + 5 = 9 bytes, so a cut at 10 leaves one byte of the next header as
        // surplus. A text of 200 characters has a two-byte length prefix, and the cut at 4 falls
        // between those two bytes.
        var both = new TheoryData<string, string[], int[], bool>();
        foreach (var row in Chunkings)
        {
            var (what, replies, cuts) = ((string)row[0], (string[])row[1], (int[])row[2]);
            both.Add(what, replies, cuts, false);
            both.Add(what, replies, cuts, true);
        }
        return both;
    }

    /// <summary>Replies taken as bytes, decoded here so they compare with the strings they were sent as.</summary>
    void TakeReplyBytes() => TCPPktClient.onReplyBytes = bytes => _messages.Add(System.Text.Encoding.UTF8.GetString(bytes));

    [Theory]
    [MemberData(nameof(ChunkingsBothWays))]
    public void Replies_are_delivered_whole_and_in_order_however_the_bytes_arrive(string what, string[] replies, int[] cuts, bool bytes)
    {
        if (bytes)
            TakeReplyBytes();
        var peer = ConnectClient();
        var stream = replies.SelectMany(PeerServer.Reply).ToArray();
        // Holds the stream offset at which each reply is complete; for "first" and "second" these
        // are 9 and 19.
        var ends = new List<int>();
        var total = 0;
        foreach (var reply in replies)
            ends.Add(total += PeerServer.Reply(reply).Length);

        var start = 0;
        // The received count is compared with a starting value, so the check does not depend on
        // the counter beginning at zero.
        var before = TCPPktClient.BytesReceived;
        foreach (var cut in cuts.Append(stream.Length))
        {
            PeerServer.SendRaw(peer, stream.AsSpan(start, cut - start));
            // Waiting until the client has taken every byte of this chunk keeps it from merging
            // with the next one, which would defeat the chosen cuts.
            Pump.Until(() => TCPPktClient.BytesReceived - before == cut, what + ": bytes up to " + cut);
            // Only replies that end at or before the cut may have been delivered. With a cut at
            // 10, "first" must be there and "second" must not; after the last cut at 19, both must
            // be.
            var whole = ends.Count(end => end <= cut);
            Assert.Equal(replies.Take(whole), _messages);
            start = cut;
        }
        Assert.Equal(replies, _messages);
        Assert.Equal(TCPPktClient.State.CONNECTED, TCPPktClient.state);
    }

    [Fact]
    public async Task A_reply_larger_than_the_receive_buffer_grows_the_buffer_to_its_length()
    {
        var peer = ConnectClient();
        var initial = TCPPktClient.ReceiveBufferCapacity;
        // Sized from the current capacity, so the reply outgrows the buffer whatever its initial
        // size is. The repeating alphabet makes lost or shifted bytes visible in the comparison.
        var big = string.Create(initial * 3 + 17, 0, (span, _) =>
        {
            for (var i = 0; i < span.Length; i++)
                span[i] = (char)('a' + i % 26);
        });
        // A send this large can fill the socket buffers and block until the client reads, and the
        // client reads only while this thread polls. Sending from the same thread could therefore
        // hang.
        var sender = Task.Run(() =>
        {
            PeerServer.SendReply(peer, big);
            PeerServer.SendReply(peer, "after");
        });
        Pump.Until(() => _messages.Count == 2, "two replies");
        await sender.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(big, _messages[0]);
        Assert.Equal("after", _messages[1]);
        // The extra 6 bytes leave room for the packet header and the text's length prefix.
        Assert.True(TCPPktClient.ReceiveBufferCapacity >= big.Length + 6);
    }

    public static TheoryData<bool> Closings => new() { false, true };

    [Theory]
    [MemberData(nameof(Closings))]
    public void Peer_close_or_reset_ends_the_connection_once(bool reset)
    {
        var peer = ConnectClient();
        // Lingering with a zero timeout makes Close send a reset, while a plain close ends the
        // stream in order. The client logs the two differently but ends in the same state.
        if (reset)
            peer.LingerState = new LingerOption(true, 0);
        peer.Close();
        Pump.Until(() => TCPPktClient.state == TCPPktClient.State.OFFLINE, "loss noticed");
        Assert.Equal(["connect", "disconnect"], _events);
        Assert.Contains(_log, l => l.Text == (reset ? "ReadData error ConnectionReset" : "Remote peer closed connection"));
        // Polling again when already offline must not raise a second disconnect.
        TCPPktClient.Poll();
        Assert.Equal(["connect", "disconnect"], _events);
    }

    /// <summary>
    /// Hex of the packet data, without its header. In order: a length byte that promises another
    /// but is the last; six such bytes, where a 32-bit length needs at most five; a length of 10
    /// with two bytes behind it; three bytes in which E2 82 is followed by 28, no continuation
    /// byte; and a packet with no data at all.
    /// </summary>
    public static TheoryData<string, string> BadReplies => new()
    {
        { "unterminated length", "80" },
        { "length of six bytes", "80808080808000" },
        { "length over the packet's end", "0A6869" },
        { "invalid UTF-8", "03E282" + "28" },
        { "no string at all", "" },
    };

    public static TheoryData<string, string, bool> BadRepliesBothWays()
    {
        var both = new TheoryData<string, string, bool>();
        foreach (var row in BadReplies)
        {
            both.Add((string)row[0], (string)row[1], false);
            both.Add((string)row[0], (string)row[1], true);
        }
        return both;
    }

    [Theory]
    [MemberData(nameof(BadRepliesBothWays))]
    public void An_unreadable_reply_drops_the_connection_and_delivers_nothing(string what, string dataHex, bool bytes)
    {
        if (bytes)
            TakeReplyBytes();
        var peer = ConnectClient();
        var data = Convert.FromHexString(dataHex);
        // One header byte is enough for the length, since these data are far shorter than 256
        // bytes.
        byte[] bad = [(byte)data.Length, 0, 0, .. data];
        // Everything goes out in one write, so "after" may already be in the client's buffer when
        // the bad packet is met. It must still not be delivered, because framing cannot be relied
        // on past that point.
        PeerServer.SendRaw(peer, [.. PeerServer.Reply("before"), .. bad, .. PeerServer.Reply("after")]);
        Pump.Until(() => TCPPktClient.state == TCPPktClient.State.OFFLINE, what);
        Assert.Equal(["before"], _messages);
        Assert.Equal(["connect", "disconnect"], _events);
        Assert.True(PeerServer.SeesClose(peer), "the server sees the connection end");

        // The next attempt starts clean: nothing of the broken stream is carried over.
        TCPPktClient.Connect("127.0.0.1", _server.Port);
        var second = _server.Accept();
        Pump.Until(() => TCPPktClient.state == TCPPktClient.State.CONNECTED, "reconnect");
        PeerServer.SendReply(second, "fresh");
        // "before" from the first connection is still in the list, so the fresh reply is the
        // second entry.
        Pump.Until(() => _messages.Count == 2, "fresh reply");
        Assert.Equal(["before", "fresh"], _messages);
    }

    [Fact]
    public async Task A_request_larger_than_the_send_buffer_is_sent_over_several_polls_with_later_ones_behind_it()
    {
        var peer = ConnectClient();
        var body = new string('b', 4 * 1024 * 1024);
        // Nobody reads on the server side yet, so the socket buffers fill up and the rest of the 4
        // MiB stays queued in the client. "small" must then line up behind it and not overtake it.
        TCPPktClient.Send("big", body);
        Assert.True(TCPPktClient.QueuedBytes > 0, "a non-blocking socket cannot take 4 MiB at once");
        TCPPktClient.Send("small", "tail");

        var reader = Task.Run(() => (PeerServer.ReadRequest(peer), PeerServer.ReadRequest(peer)));
        Pump.Until(() => TCPPktClient.QueuedBytes == 0, "queue drained");
        // An empty queue only means that the socket has taken the bytes; their arrival in order is
        // proved by the reader's result.
        var (first, second) = await reader.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal("big", first.Name);
        Assert.Equal(body, first.Body);
        Assert.Equal(("small", "tail"), second);
        Assert.Equal(TCPPktClient.State.CONNECTED, TCPPktClient.state);
    }

    [Fact]
    public void The_outgoing_limit_refuses_the_request_and_queues_nothing()
    {
        var peer = ConnectClient();
        var body = new string('z', NetPkt.MAX_DATA_LEN);
        var error = Assert.Throws<InvalidOperationException>(() => TCPPktClient.Send("x", body));
        // The limit counts the encoded data: 2 bytes for "x" with its length byte, and 4 for the
        // length prefix of the body on top of the body itself.
        Assert.Equal($"Maximum outgoing pkt size exceeded: {NetPkt.MAX_DATA_LEN + 2 + 4} > {NetPkt.MAX_DATA_LEN}", error.Message);
        Assert.Equal(0, TCPPktClient.QueuedBytes);
        // A later request that reads correctly shows that no part of the refused packet reached
        // the stream.
        TCPPktClient.Send("next", "");
        Assert.Equal(("next", ""), PeerServer.ReadRequest(peer));
    }

    [Fact]
    public void A_server_that_never_accepts_is_closed_after_more_than_five_seconds_and_ends_offline()
    {
        using var full = FullListener.Open();
        var clock = new TestClock();
        // The clock is replaced before Connect so that the attempt's start is measured on it and
        // the test controls the elapsed time.
        TCPPktClient.Clock = clock;

        TCPPktClient.Connect("127.0.0.1", full.Port);
        // Polls at 0, 1000, 2000, 3000 and 4000 ms, and leaves the clock at 5000.
        for (var i = 0; i < 5; i++)
        {
            TCPPktClient.Poll();
            clock.Advance(TimeSpan.FromMilliseconds(1000));
        }
        TCPPktClient.Poll();                                      // exactly 5000 ms: not yet
        Assert.Equal(TCPPktClient.State.CONNECTING, TCPPktClient.state);
        Assert.DoesNotContain(_log, l => l.Text == "Connecting attempt timed out, closing...");

        // At 5001 ms the limit is passed, since only more than 5000 counts.
        clock.Advance(TimeSpan.FromMilliseconds(1));
        TCPPktClient.Poll();
        Assert.Contains(_log, l => l.Level == Logger.Level.Warn && l.Text == "Connecting attempt timed out, closing...");
        // Timing out only closes the socket. The state stays CONNECTING, with no event, until a
        // later poll handles the completion of the closed attempt.
        Assert.Equal(TCPPktClient.State.CONNECTING, TCPPktClient.state);
        Assert.Empty(_events);

        Pump.Until(() => TCPPktClient.state == TCPPktClient.State.OFFLINE, "the closed attempt completes");
        Assert.Equal(["disconnect"], _events);
        // The clock still stands past the limit during the remaining polls, so a single entry
        // shows that the timeout is acted on once.
        Assert.Equal(1, _log.Count(l => l.Text == "Connecting attempt timed out, closing..."));
    }
}
