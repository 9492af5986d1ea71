/*
 * Drives the client's request channel, GameServer on top of TCPPktClient, against a loopback
 * server and checks what is sent, when it reconnects and what reaches the reply handlers. Request
 * starts LoadData as a routine on the FrameDriver, while Accept and Read run the blocking server
 * side on a pool thread as frames are stepped. Replies land in _events; log lines, stamped with
 * the driver's time, land in _log. The channel is static state, so the constructor resets it and
 * points it at this test's server before a request starts, and Dispose resets it again.
 */
using System.Collections;
using System.Net.Sockets;
using Brigade.Client.Tests.Harness;
using Brigade.Engine;

namespace Brigade.Client.Tests.Net;

[Collection(NetCollection.Name)]
public sealed class GameServerTests : IDisposable
{
    readonly PeerServer _server = new();
    readonly FrameDriver _driver;
    readonly TestClock _clock = new();
    /// <summary>
    /// The times come from _driver.Now, so a test can subtract the stamps of two lines to measure a
    /// timeout or a pause between attempts.
    /// </summary>
    readonly List<(double Time, string Text)> _log = [];
    readonly List<string> _events = [];

    public GameServerTests()
    {
        // Static state from an earlier test is cleared before the address, clock and sinks are
        // set. Client and driver then get the same _clock, so both work on one time base.
        ClientState.Reset();
        GameHarness.PointChannelAt("127.0.0.1", _server.Port);
        TCPPktClient.Clock = _clock;
        _driver = new FrameDriver(_clock);
        GameServer.log.Sink = (_, text) => _log.Add((_driver.Now, text));
        TCPPktClient.log.Sink = (_, text) => _log.Add((_driver.Now, text));
    }

    public void Dispose()
    {
        ClientState.Reset();
        _driver.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// Records the reply as "url &lt;- reply". Refusals and error replies come through the same
    /// handler, so tests look for those in _events too.
    /// </summary>
    Routine Request(string url, string body = "", string auth = "device-1") =>
        _driver.Start(GameServer.LoadData(url, reply =>
        {
            _events.Add($"{url} <- {reply}");
            return 0;
        }, auth, body, false));

    /// <summary>Runs a blocking server step on a pool thread while the game keeps stepping frames.</summary>
    T WhileStepping<T>(Func<T> serverStep, string what)
    {
        // A blocking accept or receive on the test's own thread would hold up the frames in which
        // the client connects and sends, and the two sides would wait for each other.
        var step = Task.Run(serverStep);
        _driver.StepUntil(() => step.IsCompleted, what);
        // The step has completed here, so this does not block; it rethrows the step's own
        // exception, such as a TimeoutException from Accept, without an AggregateException around
        // it.
        return step.GetAwaiter().GetResult();
    }

    (string Name, string Body) Read(Socket peer) => WhileStepping(() => PeerServer.ReadRequest(peer), "a request reaches the server");

    Socket Accept() => WhileStepping(_server.Accept, "a connection reaches the server");

    [Fact]
    public void A_document_request_reads_each_replys_bytes_exactly_a_string_request_its_text_and_an_unsendable_one_the_refusal()
    {
        var seen = new List<string>();
        // LoadDocument hands its handler raw bytes, where LoadData hands over a string; decoding
        // the whole of them makes leftover or missing bytes show up in the text.
        Routine Document(string url, string body = "") => _driver.Start(GameServer.LoadDocument(url,
            reply => seen.Add(url + " <- " + System.Text.Encoding.UTF8.GetString(reply)), "device-1", body));

        var routine = Document("hello");
        var peer = Accept();
        Assert.Equal(("connect", "device-1"), Read(peer));
        Assert.Equal(("hello", ""), Read(peer));
        // Each Ж takes two bytes in UTF-8, so this reply is 9 + 6000 + 2 = 6011 bytes long; the
        // next one is 7 bytes, which would expose a buffer read past the current reply.
        PeerServer.SendReply(peer, "{\"name\":\"" + new string('Ж', 3000) + "\"}");
        _driver.StepUntil(() => routine.IsDone, "the long reply");

        // A shorter reply after a longer one: none of the longer one's bytes are read with it.
        routine = Document("state");
        Assert.Equal(("state", ""), Read(peer));
        PeerServer.SendReply(peer, "{\"a\":1}");
        _driver.StepUntil(() => routine.IsDone, "the short reply");
        routine = Request("getTasks");
        Assert.Equal(("getTasks", ""), Read(peer));
        PeerServer.SendReply(peer, "[]");
        _driver.StepUntil(() => routine.IsDone, "the text reply");

        // The body alone is 100 bytes against a limit of 64, so the request is answered by the
        // client itself and the peer has nothing to read.
        GameServer.MaxRequestBytes = 64;
        routine = Document("battle", new string('q', 100));
        _driver.StepUntil(() => routine.IsDone, "the refusal of a request too large");

        Assert.Equal(["hello <- {\"name\":\"" + new string('Ж', 3000) + "\"}", "state <- {\"a\":1}"], seen[..2]);
        Assert.Equal(["getTasks <- []"], _events);
        Assert.StartsWith("battle <- {\"error\":\"The request is too large to send", seen[2]);
        Assert.Equal(3, seen.Count);
    }

    /// <summary>
    /// Pins three stages of waiting: no sign at 1.5 seconds, the sign from about 2, and a new
    /// connection after 15. The request goes out again by itself, and its handler runs once, with
    /// the second connection's reply.
    /// </summary>
    [Fact]
    public void A_reply_late_by_two_seconds_shows_the_reconnecting_sign_and_one_missing_for_fifteen_is_asked_for_again()
    {
        var routine = Request("getTasks");
        var first = Accept();
        Assert.Equal(("connect", "device-1"), Read(first));
        Assert.Equal(("getTasks", ""), Read(first));
        _driver.StepUntil(() => _driver.Now > 1.5, "a second and a half");
        Assert.False(GameServer.reconnecting);
        _driver.StepUntil(() => GameServer.reconnecting, "the reconnecting sign");
        Assert.InRange(_driver.Now, 2.0, 2.2);

        // The server holds the request without answering: after 15 seconds the client gives the connection up.
        var second = Accept();
        // The room above 15 covers the pause before reconnecting and the frames that pass while
        // the pool thread completes the accept.
        Assert.InRange(_driver.Now, 15.0, 17.5);
        Assert.True(PeerServer.SeesClose(first));
        Assert.Equal(("connect", "device-1"), Read(second));
        Assert.Equal(("getTasks", ""), Read(second));
        // Being connected again does not clear the sign; it goes once the reply has come.
        Assert.True(GameServer.reconnecting);
        PeerServer.SendReply(second, "[1]");
        _driver.StepUntil(() => routine.IsDone, "handler");
        Assert.Equal(["getTasks <- [1]"], _events);
        Assert.False(GameServer.reconnecting);
    }

    /// <summary>
    /// Fails the request MAX_FAILED_ATTEMPTS times, each time on a new connection that starts with
    /// "connect". The handler then gets an error reply in place of data, so a waiting routine ends
    /// and frees the channel for "getRole".
    /// </summary>
    [Fact]
    public void A_request_whose_replies_stay_unreadable_ends_with_an_error_and_the_channel_serves_the_next()
    {
        var routine = Request("getTasks");
        for (var attempt = 0; attempt < GameServer.MAX_FAILED_ATTEMPTS; attempt++)
        {
            var peer = Accept();
            Assert.Equal(("connect", "device-1"), Read(peer));
            // The header announces 3 data bytes, but the string length 0x7F asks for 127 and just
            // 2 bytes follow it.
            Assert.Equal(("getTasks", ""), Read(peer));
            // A string length that runs past the packet's end.
            PeerServer.SendRaw(peer, [3, 0, 0, 0x7F, 0x61, 0x62]);
        }
        _driver.StepUntil(() => routine.IsDone, "the request to end");
        Assert.Equal(["getTasks <- " + GameServer.ErrorReply(GameServer.NO_REPLY_ERROR)], _events);
        Assert.False(GameServer.isInUse);

        // The last bad reply cost the connection as well, so the next request has to open its own
        // and announce the player again.
        var next = Request("getRole");
        var fresh = Accept();
        Assert.Equal(("connect", "device-1"), Read(fresh));
        Assert.Equal(("getRole", ""), Read(fresh));
        PeerServer.SendReply(fresh, "0");
        _driver.StepUntil(() => next.IsDone, "the next request");
        Assert.Equal("getRole <- 0", _events[^1]);
    }

    /// <summary>
    /// The 2 MiB body is turned down without a connection being opened: the state is still OFFLINE
    /// afterwards and the channel is not held, while the caller learns of it through its ordinary
    /// reply handler.
    /// </summary>
    [Fact]
    public void A_request_too_large_for_the_server_is_refused_before_it_takes_the_channel()
    {
        var body = new string('x', 2 * 1024 * 1024);
        var routine = Request("saveDeck/0", body);
        _driver.StepUntil(() => routine.IsDone, "the refusal");
        var refusal = Assert.Single(_events);
        Assert.Contains("too large", refusal, StringComparison.Ordinal);
        Assert.False(GameServer.isInUse);
        Assert.Equal(TCPPktClient.State.OFFLINE, TCPPktClient.state);
    }

    /// <summary>
    /// Sets up a reply and a connection failure that the client meets in one poll. The reply must
    /// survive the failure, be handed over once a new connection stands, and keep the request from
    /// being sent a second time.
    /// </summary>
    [Fact]
    public void A_reply_that_arrives_in_the_poll_in_which_the_connection_fails_is_delivered_after_reconnecting()
    {
        // Larger than the server takes, so that the packet is still being sent when the connection fails.
        GameServer.MaxRequestBytes = long.MaxValue;
        var body = new string('q', 8 * 1024 * 1024);
        var routine = Request("battle", body);
        var first = Accept();
        Assert.Equal(("connect", "device-1"), Read(first));
        // Reading stopped after "connect", so part of the 8 MiB packet is still queued in the
        // client; without that rest, the coming poll would have no send to fail.
        Assert.True(TCPPktClient.QueuedBytes > 0);
        PeerServer.SendReply(first, "won");
        // No frame is stepped during these pauses: they give the loopback time to carry first the
        // reply and then the reset to the client's socket, with the client not yet having looked
        // at either.
        Thread.Sleep(50);
        // A linger time of zero makes Close reset the connection instead of ending it in order, so
        // that the client's further sending fails.
        first.LingerState = new LingerOption(true, 0);
        first.Close();
        Thread.Sleep(50);
        Assert.Null(GameServer.Data);

        _driver.Step();                       // one poll: the reply is read, then sending the rest fails
        // The reply is already held in Data, yet _events stays empty: the handler waits until the
        // connection is back.
        Assert.Equal("won", GameServer.Data);
        Assert.Equal(TCPPktClient.State.OFFLINE, TCPPktClient.state);
        Assert.Empty(_events);

        var second = Accept();
        Assert.Equal(("connect", "device-1"), Read(second));
        _driver.StepUntil(() => routine.IsDone, "handler");
        Assert.Equal(["battle <- won"], _events);
        Assert.False(second.Poll(TimeSpan.FromMilliseconds(100), SelectMode.SelectRead), "the answered request is not sent again");
    }

    /// <summary>
    /// Follows one request from a cold start to its handler, then a second on the same connection.
    /// It also holds that the routine waiting on LoadData continues in the handler's own frame, and
    /// that neither authorization value appears in the log.
    /// </summary>
    [Fact]
    public void First_request_connects_announces_the_player_and_hands_over_the_reply_in_the_frame_it_arrives()
    {
        var frameOfHandler = -1;
        var frameAfter = -1;
        // Stands for a screen that waits on a request: the nested LoadData has to finish before
        // frameAfter is set, so comparing both frame numbers shows whether a frame is lost in
        // between.
        IEnumerator Screen()
        {
            yield return GameServer.LoadData("getTasks", reply =>
            {
                _events.Add(reply);
                frameOfHandler = _driver.Frame;
                return 0;
            }, "device-1", "{\"a\":1}", false);
            frameAfter = _driver.Frame;
        }
        var routine = _driver.Start(Screen());
        // Start has already run the routine up to its first wait, so the log line and the taken
        // channel can be checked before a step.
        Assert.Contains(_log, l => l.Text == "GameServer not connected");
        Assert.True(GameServer.isInUse);

        var peer = Accept();
        Assert.Equal(("connect", "device-1"), Read(peer));
        Assert.Equal(("getTasks", "{\"a\":1}"), Read(peer));
        Assert.True(GameServer.isRequestSent);
        PeerServer.SendReply(peer, "[7]");
        _driver.StepUntil(() => _events.Count > 0, "handler");
        Assert.Equal(["[7]"], _events);
        Assert.True(routine.IsDone);
        Assert.Equal(_driver.Frame, frameOfHandler);
        Assert.Equal(frameOfHandler, frameAfter);           // the waiting screen goes on in the same frame
        Assert.False(GameServer.isInUse);

        // The connection stays; a later request, even with another authorization, sends no "connect".
        var second = Request("getRole", "", auth: "token-2");
        Assert.Equal(("getRole", ""), Read(peer));
        // The new value is stored though it is not sent, as "connect" goes out just once per
        // connection.
        Assert.Equal("token-2", GameServer.Authorization);
        PeerServer.SendReply(peer, "1");
        _driver.StepUntil(() => second.IsDone, "second handler");
        Assert.Equal(["[7]", "getRole <- 1"], _events);
        Assert.Equal(1, _log.Count(l => l.Text.StartsWith("GameServer start connecting to: 127.0.0.1:", StringComparison.Ordinal)));
        Assert.DoesNotContain(_log, l => l.Text.Contains("device-1", StringComparison.Ordinal) || l.Text.Contains("token-2", StringComparison.Ordinal));
    }

    /// <summary>
    /// The second request finds the channel taken and logs [PENDING]; it goes out after the first
    /// has its reply, over the same connection and without another "connect".
    /// </summary>
    [Fact]
    public void Two_requests_in_one_frame_take_turns()
    {
        // Log lines go into _events here, so that they and the replies form one list whose order
        // can be checked.
        GameServer.log.Sink = (_, text) => _events.Add(text);
        var first = Request("a", "1");
        var second = Request("b", "2");
        Assert.StartsWith("GameServer::LoadData URL: a Auth: ", _events[0]);
        Assert.Contains(_events, e => e.StartsWith("GameServer::LoadData [PENDING] URL: b Auth: ", StringComparison.Ordinal));

        var peer = Accept();
        Assert.Equal(("connect", "device-1"), Read(peer));
        Assert.Equal(("a", "1"), Read(peer));
        // Twenty frames give the pending request ample chance to slip out while the first is still
        // unanswered.
        for (var i = 0; i < 20; i++)
        {
            _driver.Step();
            Thread.Sleep(1);
        }
        Assert.Equal(0, peer.Available);
        Assert.DoesNotContain(_events, e => e.Contains("[RESUMED]", StringComparison.Ordinal));

        PeerServer.SendReply(peer, "A");
        Assert.Equal(("b", "2"), Read(peer));
        PeerServer.SendReply(peer, "B");
        _driver.StepUntil(() => second.IsDone, "second handler");
        Assert.True(first.IsDone);

        // The order expected is the first handler, then the second request's resumption, then its
        // reply; resuming earlier would put two requests on the channel at once.
        var order = _events.Where(e => e.Contains("<-", StringComparison.Ordinal) || e.Contains("[RESUMED]", StringComparison.Ordinal)).ToList();
        Assert.Equal(3, order.Count);
        Assert.Equal("a <- A", order[0]);
        Assert.StartsWith("GameServer::LoadData [RESUMED] URL: b Auth: ", order[1]);
        Assert.Equal("b <- B", order[2]);
    }

    /// <summary>
    /// Covers a connection lost while a reply is awaited (false) and one lost while the channel is
    /// idle (true). Both must end alike: one loss logged, one new attempt a second later, and the
    /// same request sent after "connect".
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_lost_connection_is_reconnected_a_second_later_with_connect_sent_again_before_the_same_request(bool lostBetweenRequests)
    {
        Socket first;
        Routine routine;
        if (lostBetweenRequests)
        {
            // Nobody polls between requests: the next request's first poll finds the connection gone.
            var earlier = Request("hello");
            first = Accept();
            Assert.Equal(("connect", "device-1"), Read(first));
            Assert.Equal(("hello", ""), Read(first));
            PeerServer.SendReply(first, "hi");
            _driver.StepUntil(() => earlier.IsDone, "earlier handler");
            // Drops the "hello" reply, so that the final check sees the getUser reply alone.
            _events.Clear();
            first.Close();
            Thread.Sleep(50);
            routine = Request("getUser", "{}");
        }
        else
        {
            routine = Request("getUser", "{}");
            first = Accept();
            Assert.Equal(("connect", "device-1"), Read(first));
            Assert.Equal(("getUser", "{}"), Read(first));
            first.Close();
        }

        var second = Accept();
        Assert.Equal(("connect", "device-1"), Read(second));
        Assert.Equal(("getUser", "{}"), Read(second));
        PeerServer.SendReply(second, "{\"ok\":1}");
        _driver.StepUntil(() => routine.IsDone, "handler");
        Assert.Equal(["getUser <- {\"ok\":1}"], _events);

        var lost = Assert.Single(_log, l => l.Text == "GameServer connection lost").Time;
        var retry = _log.Where(l => l.Text.StartsWith("GameServer start connecting to:", StringComparison.Ordinal)).Select(l => l.Time).ToList();
        Assert.Equal(2, retry.Count);
        // The small allowance below one second absorbs rounding in the floating-point times; the
        // one above leaves room for the frame in which the attempt falls.
        Assert.InRange(retry[1] - lost, 1.0 - 1e-6, 1.0 + 0.05);
    }

    /// <summary>
    /// Points the channel at a listener that lets no connection through until drained. Two attempts
    /// time out after about 5 seconds, a second passes between them, and the request stays pending
    /// with the channel held, so the third attempt can still deliver it.
    /// </summary>
    [Fact]
    public void A_server_that_never_accepts_is_retried_after_each_time_out_until_it_answers()
    {
        using var full = FullListener.Open();
        GameServer.Port = full.Port;
        var routine = Request("state");

        // Waiting for the second loss leaves the client in its pause before the third attempt,
        // which is when the listener is drained.
        _driver.StepUntil(() => _log.Count(l => l.Text == "GameServer connection lost") == 2, "two attempts time out");
        var timeouts = _log.Where(l => l.Text == "Connecting attempt timed out, closing...").Select(l => l.Time).ToList();
        var starts = _log.Where(l => l.Text.StartsWith("GameServer start connecting to:", StringComparison.Ordinal)).Select(l => l.Time).ToList();
        Assert.Equal(2, timeouts.Count);
        Assert.InRange(timeouts[0] - starts[0], 5.0, 5.1);
        Assert.InRange(starts[1] - timeouts[0], 1.0 - 1e-6, 1.2);
        Assert.True(GameServer.isInUse);
        Assert.Empty(_events);

        full.Drain();
        var peer = WhileStepping(full.Accept, "the third attempt gets in");
        Assert.Equal(("connect", "device-1"), Read(peer));
        Assert.Equal(("state", ""), Read(peer));
        PeerServer.SendReply(peer, "{}");
        _driver.StepUntil(() => routine.IsDone, "handler");
        Assert.Equal(["state <- {}"], _events);
    }

    /// <summary>
    /// Packet data in hex, without the header: a length of six bytes where an int needs at most
    /// five, a length of 127 with 2 bytes after it, and two bytes that cannot occur in UTF-8.
    /// </summary>
    public static TheoryData<string, string> BadReplies => new()
    {
        { "malformed length", "808080808001" },
        { "length beyond the packet", "7F6162" },
        { "invalid UTF-8", "02FFFE" },
    };

    [Theory]
    [MemberData(nameof(BadReplies))]
    public void An_unreadable_reply_is_asked_for_again_on_a_new_connection(string what, string dataHex)
    {
        var routine = Request("getTasks");
        var first = Accept();
        Assert.Equal(("connect", "device-1"), Read(first));
        Assert.Equal(("getTasks", ""), Read(first));
        var data = Convert.FromHexString(dataHex);
        // Just the lowest header byte is filled in, which is enough for data of up to 255 bytes.
        PeerServer.SendRaw(first, [(byte)data.Length, 0, 0, .. data]);

        var second = Accept();
        Assert.Equal(("connect", "device-1"), Read(second));
        Assert.Equal(("getTasks", ""), Read(second));
        PeerServer.SendReply(second, "[]");
        _driver.StepUntil(() => routine.IsDone, what);
        Assert.Equal(["getTasks <- []"], _events);
    }

    /// <summary>
    /// Closing the screen stops its routine, which must free the channel at once and drop the
    /// connection. The next request then runs on a new one, where a late answer to "slow" cannot be
    /// taken for its own.
    /// </summary>
    [Fact]
    public void An_abandoned_request_frees_the_channel_and_its_late_reply_reaches_no_one()
    {
        var abandoned = Request("slow");
        var first = Accept();
        Assert.Equal(("connect", "device-1"), Read(first));
        Assert.Equal(("slow", ""), Read(first));
        _driver.Screen.SetActive(false);           // the screen that ran it closes
        Assert.True(abandoned.WasStopped);
        Assert.False(GameServer.isInUse);
        Assert.True(PeerServer.SeesClose(first), "the connection that owes the late reply is dropped");

        _driver.Screen.SetActive(true);
        var next = Request("fast");
        var second = Accept();
        Assert.Equal(("connect", "device-1"), Read(second));
        Assert.Equal(("fast", ""), Read(second));
        PeerServer.SendReply(second, "F");
        _driver.StepUntil(() => next.IsDone, "next handler");
        Assert.Equal(["fast <- F"], _events);
    }

    /// <summary>
    /// Stopping a request that is still waiting its turn must not free a channel it does not hold:
    /// isInUse stays true until the holder's reply is in.
    /// </summary>
    [Fact]
    public void An_abandoned_waiting_request_leaves_the_holder_alone()
    {
        var holder = Request("a");
        var waiting = Request("b");
        var peer = Accept();
        Assert.Equal(("connect", "device-1"), Read(peer));
        Assert.Equal(("a", ""), Read(peer));
        waiting.Stop();
        Assert.True(GameServer.isInUse);

        PeerServer.SendReply(peer, "A");
        _driver.StepUntil(() => holder.IsDone, "holder handler");
        Assert.Equal(["a <- A"], _events);
        Assert.False(GameServer.isInUse);
        Assert.False(peer.Poll(TimeSpan.FromMilliseconds(100), SelectMode.SelectRead), "the abandoned request is never sent");
    }
}
