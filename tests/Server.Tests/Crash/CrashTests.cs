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
/// The server is killed outright in the middle of battles and purchases, and started again on the same
/// storage: every change it had answered is still there.
/// </summary>
public sealed class CrashTests
{
    private const int Players = 6;
    private const int AnsweredBeforeKill = 240;
    // A premium card of type 1: only this purchase makes one, so their number counts the purchases.
    private const int PremiumCardGood = 11;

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
    public async Task No_answered_battle_or_purchase_is_lost_when_the_server_is_killed(string storage)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "brigade-crash-tests", Guid.NewGuid().ToString("N"));
        var database = storage == "postgres" ? await PostgresCluster.CreateDatabaseAsync() : null;
        try
        {
            var devices = Enumerable.Range(0, Players).Select(i => $"crash-device-{i}").ToArray();
            var before = await PreparePlayersAsync(dataDir, database, devices);

            var battles = devices.Select(_ => new Tally()).ToArray();
            var purchases = devices.Select(_ => new Tally()).ToArray();
            await using (var server = await ServerProcess.StartAsync(dataDir, database))
            {
                var answered = 0;
                var enough = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                var tallies = battles.Concat(purchases).ToArray();
                // The kill comes once the load is well under way on every connection.
                void Count()
                {
                    if (Interlocked.Increment(ref answered) >= AnsweredBeforeKill && tallies.All(t => Volatile.Read(ref t.Answered) > 0))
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
                }).ToList();
                await enough.Task.WaitAsync(TimeSpan.FromSeconds(60));
                await server.KillAsync();
                await Task.WhenAll(load).WaitAsync(TimeSpan.FromSeconds(60));
            }
            Assert.All(battles.Concat(purchases), t => Assert.True(t.Answered > 0, "every connection had changes answered before the kill"));

            await using var restarted = await ServerProcess.StartAsync(dataDir, database);
            for (var i = 0; i < Players; i++)
            {
                await using var client = await GameClient.OpenAsync(restarted.Port, devices[i]);
                var after = CountsOf(Read<User>(await client.AskAsync("hello")));
                var (fought, bought) = (after.Battles - before[i].Battles, after.PremiumCards - before[i].PremiumCards);
                // What was answered is stored; a request cut off by the kill may or may not have landed.
                Assert.InRange(fought, battles[i].Answered, battles[i].Answered + (battles[i].InFlight ? 1 : 0));
                Assert.InRange(bought, purchases[i].Answered, purchases[i].Answered + (purchases[i].InFlight ? 1 : 0));
                Assert.True(after.Exp >= Math.Max(battles[i].MaxExp, purchases[i].MaxExp), $"player {i}: experience {after.Exp} fell behind an answer");
            }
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

    /// <summary>
    /// Makes the players on the storage with an in-process server and gives them gold for every purchase
    /// and paid battle of the test; their counts before the load.
    /// </summary>
    private static async Task<Counts[]> PreparePlayersAsync(string dataDir, string? database, string[] devices)
    {
        var options = ServerOptions.Embedded(dataDir);
        options.Database = database;
        await using var server = await ServerHost.StartAsync(options);
        var store = server.Services.GetRequiredService<IGameStore>();
        var counts = new List<Counts>();
        foreach (var device in devices)
        {
            await using var client = await GameClient.OpenAsync(server.GamePort, device);
            var user = Read<User>(await client.AskAsync("hello"));
            await store.ChangePlayerAsync(user.userID, r =>
            {
                var p = new PlayerContext(r);
                p.User.gold = 1_000_000_000;
                p.Store();
                return PlayerChange<bool>.Save(true);
            }, CancellationToken.None);
            counts.Add(CountsOf(Read<User>(await client.AskAsync("hello"))));
        }
        return [.. counts];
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
