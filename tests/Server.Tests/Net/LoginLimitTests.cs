/*
 * Checks the limits around passwords: how failed logins lock an account or an address, how stored
 * hashes are renewed, and how HashGate bounds the hashing work. The login tests run a server from
 * ServerFixture and speak to it through real connections, moving its clock by hand instead of
 * waiting. The others call PasswordHasher and HashGate directly, holding work inside the gate with
 * an event so that its fullness is certain when the test looks. Expected error texts depend on the
 * language the device has set with "updateLang".
 */
using Brigade.Server.Accounts;
using Brigade.Server.Game;
using Brigade.Server.Storage;
using GameModel;

namespace Brigade.Server.Tests.Net;

public sealed class LoginLimitTests
{
    /// <summary>
    /// The values go into the JSON unescaped, so they must hold no quotes or backslashes.
    /// </summary>
    private static string Auth(string email, string pass) => $"{{\"name\":\"{email}\",\"pass\":\"{pass}\"}}";

    /// <summary>
    /// The text for a device that has sent "updateLang" with 1; without that, the address test
    /// below gets the Russian one.
    /// </summary>
    private const string English = "Too many failed logins. Please try again later.";

    [Fact]
    public async Task Five_failures_lock_the_account_for_ten_minutes_even_against_the_right_password()
    {
        await using var server = await ServerFixture.StartAsync();
        await using var client = await server.ConnectAsync("device-lock");
        Assert.Equal("OK", await client.AskAsync("updateLang", "1"));
        Assert.Equal("OK", await client.AskAsync("singup", Auth("lock@example.org", "secret-1")));

        // The five guesses still get the plain wrong-password answer; the lock shows from the
        // sixth attempt, which has the right password.
        for (var i = 0; i < 5; i++)
            Assert.Equal("Wrong e-mail or password", ServerFixture.Read<ErrorMessage>(await client.AskAsync("login", Auth("lock@example.org", $"guess-{i}"))).error);
        Assert.Equal(English, ServerFixture.Read<ErrorMessage>(await client.AskAsync("login", Auth("lock@example.org", "secret-1"))).error);
        // The lock is the account's: another device elsewhere is refused too, and other accounts are not.
        await using (var elsewhere = await server.ConnectAsync("device-far", fromAddress: "127.0.0.2"))
        {
            Assert.Contains("\"error\":", await elsewhere.AskAsync("login", Auth("lock@example.org", "secret-1")));
            Assert.Equal("OK", await elsewhere.AskAsync("singup", Auth("free@example.org", "secret-1")));
            Assert.DoesNotContain("\"error\":", await elsewhere.AskAsync("login", Auth("free@example.org", "secret-1")));
        }

        // Refused at nine minutes and let in at ten: the attempt made in between, during the lock,
        // must not start the ten minutes again.
        server.Clock.Advance(TimeSpan.FromMinutes(9));
        Assert.Contains("\"error\":", await client.AskAsync("login", Auth("lock@example.org", "secret-1")));
        server.Clock.Advance(TimeSpan.FromMinutes(1));
        Assert.Equal("lock@example.org", ServerFixture.Read<User>(await client.AskAsync("login", Auth("lock@example.org", "secret-1"))).login);
    }

    [Fact]
    public async Task One_address_fails_at_most_ten_times_across_accounts()
    {
        // The limit is set here so that the counts below follow from it: 30 attempts less 10
        // counted failures leave 20 refusals.
        await using var server = await ServerFixture.StartAsync(configure: o => o.LoginFailuresPerAddress = 10);
        await using (var owner = await server.ConnectAsync("device-owner", fromAddress: "127.0.0.3"))
            Assert.Equal("OK", await owner.AskAsync("singup", Auth("owner@example.org", "secret-1")));

        await using var sprayer = await server.ConnectAsync("device-spray");
        var refused = 0;
        // Each guess names a different account, so no account collects more than one failure and
        // the refusals can come from the address limit alone.
        for (var i = 0; i < 30; i++)
            if (ServerFixture.Read<ErrorMessage>(await sprayer.AskAsync("login", Auth($"user{i}@example.org", "123456"))).error == "Слишком много неудачных попыток входа. Попробуйте позже.")
                refused++;
        Assert.Equal(20, refused);
        // Once the address is over its limit, even a right password is refused from it, while the
        // same login from the owner's address below succeeds.
        Assert.Contains("\"error\":", await sprayer.AskAsync("login", Auth("owner@example.org", "secret-1")));

        await using var owner2 = await server.ConnectAsync("device-owner-2", fromAddress: "127.0.0.3");
        Assert.Equal("owner@example.org", ServerFixture.Read<User>(await owner2.AskAsync("login", Auth("owner@example.org", "secret-1"))).login);
    }

    [Fact]
    public async Task A_hash_with_fewer_iterations_than_set_is_made_again_at_the_next_login()
    {
        await using var server = await ServerFixture.StartAsync();
        await using (var client = await server.ConnectAsync("device-up"))
            Assert.Equal("OK", await client.AskAsync("singup", Auth("up@example.org", "secret-1")));
        // Reads the hash from the store afresh at each call, and from the service of the running
        // server, so it also works after the restart.
        async Task<string> StoredHash() => (await server.Service<IGameStore>().FindPlayerByEmailAsync("up@example.org", CancellationToken.None))!.PasswordHash!;
        Assert.StartsWith("pbkdf2-sha256$1000$", await StoredHash());

        // The restart keeps the stored player and raises the count from 1000 to 1500, which leaves
        // the old hash below the setting.
        await server.RestartAsync(o => o.PasswordIterations = 1500);
        await using (var wrong = await server.ConnectAsync("device-up"))
            Assert.Contains("\"error\":", await wrong.AskAsync("login", Auth("up@example.org", "secret-2")));
        // A wrong password must leave the hash alone: making a new one needs the right password,
        // which the server sees just at a successful login.
        Assert.StartsWith("pbkdf2-sha256$1000$", await StoredHash());

        await using var again = await server.ConnectAsync("device-up");
        Assert.DoesNotContain("\"error\":", await again.AskAsync("login", Auth("up@example.org", "secret-1")));
        var upgraded = await StoredHash();
        Assert.StartsWith("pbkdf2-sha256$1500$", upgraded);
        // The new hash must both match the password and no longer be reported as outdated by a
        // hasher set to the same 1500.
        Assert.True(new PasswordHasher(1500).Verify("secret-1", upgraded, out var outdated));
        Assert.False(outdated);
        Assert.DoesNotContain("\"error\":", await again.AskAsync("login", Auth("up@example.org", "secret-1")));
    }

    [Fact]
    public void Hashes_compare_and_parse_safely()
    {
        var hasher = new PasswordHasher(1000);
        var stored = hasher.Hash("secret-1");
        Assert.True(hasher.Verify("secret-1", stored, out _));
        Assert.False(hasher.Verify("secret-2", stored, out _));
        // Broken stored values must give false and not an exception: null, empty, an iteration
        // count of zero, a huge one, another algorithm's name, and a part that is not base64.
        foreach (var broken in new[] { null, "", "pbkdf2-sha256$0$AA==$AA==", "pbkdf2-sha256$99999999$AA==$AA==", "md5$1000$AA==$AA==", "pbkdf2-sha256$1000$***$AA==" })
            Assert.False(hasher.Verify("secret-1", broken, out _));
    }

    [Fact]
    public async Task No_more_hashes_run_at_once_than_the_gate_allows()
    {
        // Two running and ten queued make room for exactly the 12 tasks started below, so none is
        // turned away and each must report that it ran.
        using var gate = new HashGate(2, queued: 10);
        var running = 0;
        var most = 0;
        var results = await Task.WhenAll(Enumerable.Range(0, 12).Select(_ => Task.Run(() => gate.TryRunAsync(() =>
        {
            var now = Interlocked.Increment(ref running);
            // The highest count seen is kept, not the last one. The sleep makes the runs overlap,
            // so the expected 2 shows both that the gate is used in full and that it is not
            // passed.
            InterlockedMax(ref most, now);
            Thread.Sleep(20);
            Interlocked.Decrement(ref running);
            return 0;
        }, CancellationToken.None))));
        Assert.Equal(2, most);
        Assert.All(results, r => Assert.True(r.Ran));
    }

    [Fact]
    public async Task Beyond_the_queue_a_hash_is_turned_away_at_once_and_the_room_comes_back()
    {
        using var gate = new HashGate(1, queued: 2);
        using var release = new ManualResetEventSlim();
        var ran = 0;
        // Holds its place in the gate until the event is set, at most 30 seconds so that a failing
        // test still ends. The return value numbers the runs in the order they finish.
        int Hash()
        {
            release.Wait(TimeSpan.FromSeconds(30));
            return Interlocked.Increment(ref ran);
        }
        // One runs and two queue, which fills the gate; Inside counts both kinds, so the loop
        // waits until it reads 3.
        var held = Enumerable.Range(0, 3).Select(_ => Task.Run(() => gate.TryRunAsync(Hash, CancellationToken.None))).ToArray();
        while (gate.Inside < 3)
            await Task.Delay(5);

        // The event is not set yet, so an answer here shows that the fourth call was refused
        // without waiting for a place.
        var turned = await gate.TryRunAsync(Hash, CancellationToken.None);
        Assert.False(turned.Ran);
        Assert.Equal(3, gate.Inside);

        release.Set();
        var done = await Task.WhenAll(held);
        Assert.All(done, r => Assert.True(r.Ran));
        Assert.Equal([1, 2, 3], done.Select(r => r.Value).Order());
        Assert.Equal(0, gate.Inside);
        // The result is 4 and not 5 because the call turned away never ran the function, and
        // running at all shows that the places were given back.
        Assert.Equal((true, 4), await gate.TryRunAsync(Hash, CancellationToken.None));
    }

    [Fact]
    public async Task A_login_past_a_full_hash_queue_is_told_to_try_again_and_counts_no_failure()
    {
        // One hash at a time with no queue makes a single held hash enough to fill the gate, and
        // one allowed failure would lock the account if a turned-away login were counted.
        await using var server = await ServerFixture.StartAsync(configure: o =>
        {
            o.MaxConcurrentHashes = 1;
            o.MaxQueuedHashes = 0;
            o.LoginFailuresPerAccount = 1;
        });
        await using var client = await server.ConnectAsync("device-busy");
        Assert.Equal("OK", await client.AskAsync("updateLang", "1"));
        Assert.Equal("OK", await client.AskAsync("singup", Auth("busy@example.org", "secret-1")));

        // This is the gate the server itself uses, so work held in it from the test blocks real
        // logins.
        var gate = server.Service<GameService>().Hashes;
        using var release = new ManualResetEventSlim();
        var holder = Task.Run(() => gate.TryRunAsync(() => release.Wait(TimeSpan.FromSeconds(30)), CancellationToken.None));
        while (gate.Inside < 1)
            await Task.Delay(5);
        const string busy = "The server is busy with other players' logins. Please try again.";
        // Signing up hashes a password too, so it meets the same full gate and gets the same
        // answer as the login.
        Assert.Equal(busy, ServerFixture.Read<ErrorMessage>(await client.AskAsync("login", Auth("busy@example.org", "wrong-1"))).error);
        Assert.Equal(busy, ServerFixture.Read<ErrorMessage>(await client.AskAsync("singup", Auth("other@example.org", "secret-1"))).error);
        // Other requests go on while the gate is full.
        Assert.True(ServerFixture.Read<User>(await client.AskAsync("hello")).userID > 0);

        release.Set();
        Assert.True((await holder).Ran);
        // The turned-away guess was not counted: with one failure allowed, the right password still opens the account.
        Assert.Equal("busy@example.org", ServerFixture.Read<User>(await client.AskAsync("login", Auth("busy@example.org", "secret-1"))).login);
    }

    /// <summary>
    /// Raises target to value without a lock. If another thread changes target between the read and
    /// the exchange, the exchange returns something other than seen and the loop reads again; it
    /// ends once target is at least value. With target 1 and two threads bringing 2, one writes it
    /// and the other rereads 2 and stops.
    /// </summary>
    private static void InterlockedMax(ref int target, int value)
    {
        int seen;
        while ((seen = Volatile.Read(ref target)) < value && Interlocked.CompareExchange(ref target, value, seen) != seen)
        {
        }
    }
}
