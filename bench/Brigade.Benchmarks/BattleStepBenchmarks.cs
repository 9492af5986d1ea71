using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Brigade.Server.Battles;
using Brigade.Server.Game;
using Brigade.Server.Storage;
using GameModel;
using Task = System.Threading.Tasks.Task;

namespace Brigade.Benchmarks;

/// <summary>
/// The arena "battle" request taken apart into its steps, each measured alone on the server's own store:
/// the reads, opening (parsing) the player's record, the fight, writing the battle document and the record
/// back, and the wait for a change's commit, alone and with 200 changes queued together. Beside them the
/// whole request on one connection, so the steps can be held against the total. A new player's record is a
/// few hundred bytes; <see cref="ReserveCards"/> = 300 makes it several kilobytes, as a long-played one.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class BattleStepBenchmarks
{
    private const int Together = LoopbackLoad.Connections;

    private LoopbackLoad _load = null!;
    private IGameStore _store = null!;
    private PlayerRecord _record = null!;
    private Battle _battle = null!;
    private CardInBattle?[] _mine = [];
    private CardInBattle?[] _enemy = [];
    private readonly BattleEngine _engine = new();
    private ulong _seed;
    private int _bump;

    [Params(0, 300)]
    public int ReserveCards { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _load = LoopbackLoad.Start(reserveCards: ReserveCards);
        _store = _load.Store;
        // One battle each first, so every record carries what a played one does (the kept last reply).
        foreach (var link in _load.Links)
            _load.AskText(link, LoopbackLoad.Battle);
        var reply = _load.AskText(_load.Links[0], LoopbackLoad.Battle);
        _battle = WireText.TryRead<Battle>(reply, out var battle) ? battle : throw new InvalidOperationException("no battle in: " + reply);
        _record = _store.GetPlayerAsync(1, CancellationToken.None).GetAwaiter().GetResult()!;
        var rules = GameContent.BuiltInRules();
        var me = new PlayerContext(_record);
        _mine = Armies.FromDeck(rules, me.Deck, [0, 1, 2, -1, -1, -1], me.User.level);
        var rival = new PlayerContext(_store.GetPlayerAsync(2, CancellationToken.None).GetAwaiter().GetResult()!);
        _enemy = Armies.FromStoredDeck(rules, rival.Deck, rival.User.level);
        Console.WriteLine($"// record: user {_record.UserJson.Length} chars, book {_record.ServerJson.Length} chars; battle reply {reply.Length} chars");
    }

    [GlobalCleanup]
    public void Cleanup() => _load.Dispose();

    /// <summary>One read of a player's row.</summary>
    [Benchmark]
    public Task<PlayerRecord?> ReadPlayer() => _store.GetPlayerAsync(1, CancellationToken.None);

    /// <summary>The opponent search: the ten nearest in rating.</summary>
    [Benchmark]
    public Task<IReadOnlyList<RatedPlayer>> FindOpponents() => _store.FindOpponentsAsync(1, _record.Rating, 10, CancellationToken.None);

    /// <summary>Opening a record for a change: both documents parsed, and written once to compare with later.</summary>
    [Benchmark]
    public PlayerContext OpenForChange() => PlayerContext.ForChange(_record.Clone());

    /// <summary>Opening a record only to read it (the opponent's): both documents parsed.</summary>
    [Benchmark]
    public PlayerContext OpenToRead() => new(_record);

    /// <summary>The fight in the engine.</summary>
    [Benchmark]
    public BattleOutcome Fight() => _engine.Fight(_mine, _enemy, ++_seed);

    /// <summary>The battle document written as the reply's text.</summary>
    [Benchmark]
    public string WriteBattle() => WireText.Write(_battle);

    /// <summary>Both documents of the record written back.</summary>
    [Benchmark]
    public bool StoreRecord() => new PlayerContext(_record.Clone()).Store();

    /// <summary>One change of one player, read and written, waited for alone.</summary>
    [Benchmark]
    public Task<PlayerChange<bool>?> CommitAlone() => Bump(1);

    /// <summary>A change of each of 200 players at once: they share commits.</summary>
    [Benchmark(OperationsPerInvoke = Together)]
    public Task CommitTogether() => Task.WhenAll(Enumerable.Range(1, Together).Select(id => Bump(id)));

    /// <summary>The whole "battle" request on one connection, nothing else running.</summary>
    [Benchmark]
    public Task WholeRequest() => _load.Links[0].AskAsync(LoopbackLoad.Battle);

    private Task<PlayerChange<bool>?> Bump(long id)
    {
        var level = 1 + (Interlocked.Increment(ref _bump) % 2);
        return _store.ChangePlayerAsync(id, r =>
        {
            r.Level = level;
            return PlayerChange<bool>.Save(true);
        }, CancellationToken.None);
    }
}
