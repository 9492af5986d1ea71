using BenchmarkDotNet.Attributes;

namespace Brigade.Benchmarks;

/// <summary>
/// The home screen of a player who has just started the game, on the embedded server, one frame after it
/// has settled: its timers, glows and the chat's polls run as they do while a player looks at it.
/// </summary>
[MemoryDiagnoser]
public class HomeSceneBenchmarks
{
    InProcessGame _game = null!;

    [GlobalSetup]
    public void Setup()
    {
        _game = new InProcessGame();
        _game.Settle(1200);
    }

    [Benchmark(Description = "home screen of a new player: one frame")]
    public void Frame() => _game.Step();

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();
}
