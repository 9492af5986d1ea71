using System.Net.Sockets;
using Brigade.Server.Game;
using Brigade.Server.Storage;
using Brigade.Server.Tests.Net;
using Brigade.Server.Tests.Postgres;
using Brigade.Wire.Json;
using GameModel;
using Microsoft.Extensions.DependencyInjection;

namespace Brigade.Server.Tests.Crash;

/// <summary>
/// The server is killed outright in the middle of battles, purchases and coupons, and started again on the
/// same storage: every change it had answered is still there, no coupon is taken unpaid, and every coupon's
/// count of uses is the number of players it paid.
/// </summary>
public sealed class CrashTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private const int Players = 6;
    private const int AnsweredBeforeKill = 240;
    // A premium card of type 1: only this purchase makes one, so their number counts the purchases.
    private const int PremiumCardGood = 11;
    // More single-use codes than the load can use before the kill; every player races for each of them.
    private const int Coupons = 4000;
    private const int PaidCouponsBeforeKill = 80;
    private const int CouponGold = 7;

    private static string CouponCode(int n) => $"CRASH-{n}";

    // Every tenth code pays each player once; the others pay one player only.
    private static bool PaysEveryone(int n) => n % 10 == 9;

    private static bool PaysEveryone(string code) => PaysEveryone(int.Parse(code["CRASH-".Length..], System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>What one player's coupon connection saw: the codes it was paid for, and the one left unanswered.</summary>
    private sealed class CouponTally
    {
        public readonly List<string> Paid = [];
        public string? InFlight;
    }

    /// <summary>What one connection saw: changes answered, and the kind of the request left unanswered.</summary>
    private sealed class Tally
    {
        public int Answered;
        public bool InFlight;
        public int MaxExp;
    }

    private sealed record Counts(int Battles, int PremiumCards, int Exp);

    private static Counts CountsOf(User u) =>
        new(u.wins + u.fails, u.decks[0].cards.Concat(u.decks[0].reserve).Count(c => c.p == 1), u.exp);

    private static T Read<T>(string reply) where T : class =>
        WireJson.TryParse<T>(reply, out var value) ? value : throw new Xunit.Sdk.XunitException($"not a {typeof(T).Name}: {reply}");

    [Theory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task No_answered_battle_purchase_or_coupon_is_lost_when_the_server_is_killed(string storage)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "brigade-crash-tests", Guid.NewGuid().ToString("N"));
        var database = storage == "postgres" ? await PostgresCluster.CreateDatabaseAsync() : null;
        try
        {
            var devices = Enumerable.Range(0, Players).Select(i => $"crash-device-{i}").ToArray();
            var before = await PreparePlayersAsync(dataDir, database, devices);

            var battles = devices.Select(_ => new Tally()).ToArray();
            var purchases = devices.Select(_ => new Tally()).ToArray();
            var coupons = devices.Select(_ => new CouponTally()).ToArray();
            await using (var server = await ServerProcess.StartAsync(dataDir, database))
            {
                var answered = 0;
                var couponsPaid = 0;
                var enough = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                var tallies = battles.Concat(purchases).ToArray();
                // The kill comes once the load is well under way on every connection.
                void Count()
                {
                    if (Interlocked.Increment(ref answered) >= AnsweredBeforeKill && tallies.All(t => Volatile.Read(ref t.Answered) > 0)
                        && Volatile.Read(ref couponsPaid) >= PaidCouponsBeforeKill)
                        enough.TrySetResult();
                }
                // Each player fights on one connection and shops on another, both at once.
                var load = devices.SelectMany((device, i) => new[]
                {
                    DriveAsync(server.Port, device, battles[i], Count, async c =>
                    {
                        var b = Read<Battle>(await c.AskAsync("battle", "0/1/2/-1/-1/-1/"));
                        return b.profileResult is { result: not -1 } r ? r.exp : null;
                    }),
                    DriveAsync(server.Port, device, purchases[i], Count, async c =>
                    {
                        var bought = Read<BuyResult>(await c.AskAsync("buy", WireJson.ToJson(new BillingData { goodID = PremiumCardGood })));
                        return bought.result == PremiumCardGood ? bought.backpackResult?.exp : null;
                    }),
                    UseCouponsAsync(server.Port, device, coupons[i], () =>
                    {
                        Interlocked.Increment(ref couponsPaid);
                        Count();
                    }),
                }).ToList();
                await enough.Task.WaitAsync(TimeSpan.FromSeconds(60));
                await server.KillAsync();
                await Task.WhenAll(load).WaitAsync(TimeSpan.FromSeconds(60));
            }
            Assert.All(battles.Concat(purchases), t => Assert.True(t.Answered > 0, "every connection had changes answered before the kill"));

            Assert.True(coupons.Sum(c => c.Paid.Count) >= PaidCouponsBeforeKill);

            await using var restarted = await ServerProcess.StartAsync(dataDir, database);
            var usedBy = new Dictionary<string, int>(StringComparer.Ordinal);
            var owners = new Dictionary<string, int>(StringComparer.Ordinal);
            for (var i = 0; i < Players; i++)
            {
                await using var client = await GameClient.OpenAsync(restarted.Port, devices[i]);
                var user = Read<User>(await client.AskAsync("hello"));
                var after = CountsOf(user);
                var mine = (user.usedCoupons ?? []).Where(c => c.StartsWith("CRASH-", StringComparison.Ordinal)).ToHashSet(StringComparer.Ordinal);
                // Every code whose payment was answered is the player's; at most the one cut off by the kill is added.
                Assert.Superset(coupons[i].Paid.ToHashSet(StringComparer.Ordinal), mine);
                var extra = mine.Except(coupons[i].Paid).ToList();
                Assert.True(extra.Count == 0 || (extra.Count == 1 && extra[0] == coupons[i].InFlight), $"player {i} holds unanswered codes {string.Join(", ", extra)}");
                foreach (var code in mine)
                {
                    owners[code] = owners.GetValueOrDefault(code) + 1;
                    if (!PaysEveryone(code))
                        Assert.True(usedBy.TryAdd(code, i), $"{code} paid to players {usedBy.GetValueOrDefault(code)} and {i}");
                }
                var (fought, bought) = (after.Battles - before[i].Battles, after.PremiumCards - before[i].PremiumCards);
                // What was answered is stored; a request cut off by the kill may or may not have landed.
                Assert.InRange(fought, battles[i].Answered, battles[i].Answered + (battles[i].InFlight ? 1 : 0));
                Assert.InRange(bought, purchases[i].Answered, purchases[i].Answered + (purchases[i].InFlight ? 1 : 0));
                Assert.True(after.Exp >= Math.Max(battles[i].MaxExp, purchases[i].MaxExp), $"player {i}: experience {after.Exp} fell behind an answer");
            }
            // A code is taken exactly when it was paid: none is left used with nobody paid, and none paid stays free.
            var stored = await StoredCouponsAsync(dataDir, database);
            var taken = stored.Where(c => c.used && !PaysEveryone(c.id)).Select(c => c.id).ToList();
            Assert.Equal(usedBy.Keys.Order(StringComparer.Ordinal), taken.Order(StringComparer.Ordinal));
            Assert.DoesNotContain(stored, c => c.used && PaysEveryone(c.id));
            // Each code counted exactly the payments that landed, no more (a count without its payment) and no fewer.
            Assert.All(stored, c => Assert.True(c.uses == owners.GetValueOrDefault(c.id), $"{c.id} counts {c.uses} uses for {owners.GetValueOrDefault(c.id)} payments"));
            Assert.Contains(stored, c => PaysEveryone(c.id) && c.uses > 1);
            output.WriteLine($"{storage}: found {battles.Sum(t => t.Answered)} answered battles, {purchases.Sum(t => t.Answered)} purchases and "
                + $"{coupons.Sum(c => c.Paid.Count)} paid coupons ({taken.Count} taken) after the kill");
        }
        finally
        {
            if (database is not null)
                await PostgresCluster.DropDatabaseAsync(database);
            try
            {
                Directory.Delete(dataDir, recursive: true);
            }
            catch (DirectoryNotFoundException)
            {
            }
        }
    }

    /// <summary>The test's codes as the storage has them, read with an in-process server.</summary>
    private static async Task<List<Coupon>> StoredCouponsAsync(string dataDir, string? database)
    {
        var options = ServerOptions.Embedded(dataDir);
        options.Database = database;
        await using var server = await ServerHost.StartAsync(options);
        var store = server.Services.GetRequiredService<IGameStore>();
        return (await store.GetCouponsAsync(CancellationToken.None)).Where(c => c.id.StartsWith("CRASH-", StringComparison.Ordinal)).ToList();
    }

    /// <summary>
    /// Makes the players on the storage with an in-process server and gives them gold for every purchase
    /// and paid battle of the test, and makes the coupons with no daily limit in the way; their
    /// counts before the load.
    /// </summary>
    private static async Task<Counts[]> PreparePlayersAsync(string dataDir, string? database, string[] devices)
    {
        var options = ServerOptions.Embedded(dataDir);
        options.Database = database;
        await using var server = await ServerHost.StartAsync(options);
        var store = server.Services.GetRequiredService<IGameStore>();
        var rules = GameContent.BuiltInRules();
        rules.commonParams!.maxCouponsPerDay = Coupons;
        await store.SetContentAsync(GameContent.RulesKey, WireJson.ToJson(rules), CancellationToken.None);
        for (var n = 0; n < Coupons; n++)
            Assert.True(await store.CreateCouponAsync(new Coupon { id = CouponCode(n), gold = CouponGold, type = PaysEveryone(n) ? 0 : GameService.SingleUseCoupon }, CancellationToken.None));
        var counts = new List<Counts>();
        foreach (var device in devices)
        {
            await using var client = await GameClient.OpenAsync(server.GamePort, device);
            var user = Read<User>(await client.AskAsync("hello"));
            await store.ChangePlayerAsync(user.userID, r =>
            {
                var p = new PlayerContext(r);
                // Below the ceiling, so the coupons' gold still fits.
                p.User.gold = 900_000_000;
                p.Store();
                return PlayerChange<bool>.Save(true);
            }, CancellationToken.None);
            counts.Add(CountsOf(Read<User>(await client.AskAsync("hello"))));
        }
        return [.. counts];
    }

    /// <summary>
    /// Tries the single-use codes in order on the player's own connection until the server goes away; every
    /// player races for every code, so the takes of different players meet in the storage.
    /// </summary>
    private static async Task UseCouponsAsync(int port, string device, CouponTally tally, Action paid)
    {
        await using var client = await GameClient.OpenAsync(port, device);
        for (var n = 0; n < Coupons; n++)
        {
            var code = CouponCode(n);
            tally.InFlight = code;
            CouponResult result;
            try
            {
                result = Read<CouponResult>(await client.AskAsync("useCoupon", code));
            }
            catch (Exception e) when (e is EndOfStreamException or IOException or SocketException or ObjectDisposedException)
            {
                return;
            }
            tally.InFlight = null;
            Assert.Contains(result.result, new[] { GameService.CouponOk, GameService.CouponUsed });
            if (result.result == GameService.CouponOk)
            {
                Assert.Equal(CouponGold, result.goldDelta);
                lock (tally.Paid)
                    tally.Paid.Add(code);
                paid();
            }
        }
        throw new Xunit.Sdk.XunitException("every code was used before the kill; make more");
    }

    /// <summary>
    /// Sends one change after another on its own connection until the server goes away. The step gives the
    /// player's experience from the answer when the change was made, or null when it was refused.
    /// </summary>
    private static async Task DriveAsync(int port, string device, Tally tally, Action answered, Func<GameClient, Task<int?>> step)
    {
        await using var client = await GameClient.OpenAsync(port, device);
        while (true)
        {
            tally.InFlight = true;
            int? exp;
            try
            {
                exp = await step(client);
            }
            catch (Exception e) when (e is EndOfStreamException or IOException or SocketException or ObjectDisposedException)
            {
                return;
            }
            tally.InFlight = false;
            Assert.NotNull(exp);
            Interlocked.Increment(ref tally.Answered);
            tally.MaxExp = Math.Max(tally.MaxExp, exp.Value);
            answered();
        }
    }
}
