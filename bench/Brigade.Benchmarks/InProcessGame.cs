using Brigade.Benchmarks.Engine;
using Brigade.Engine;
using GameModel;

namespace Brigade.Benchmarks;

/// <summary>
/// The game as a player starts it, headless: the command line's defaults with a data folder of its own,
/// so the embedded server runs in the process; the preloader plays and opens the home screen. Frames are
/// drawn through a counting renderer, and the debug log goes to its file as in the game.
/// </summary>
public sealed class InProcessGame : IDisposable
{
    readonly string _folder;
    readonly GameBoot _boot;

    public InProcessGame()
    {
        _folder = Directory.CreateTempSubdirectory("brigade-bench-game-").FullName;
        var options = ClientOptions.Parse(["--data-dir", _folder], new Dictionary<string, string>(), out var error)
            ?? throw new InvalidOperationException(error);
        GameServer.ResetForTests();
        Loop = new EngineLoop(new EngineLoopOptions { DataFolder = _folder, LogToFile = true });
        Loop.MakeCurrent();
        _boot = GameBoot.Prepare(options, Loop);
        _boot.Start(Loop);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (Loop.Scenes.ActiveScene.Name != SceneTable.Home || !GameManager.Instance.initComplite)
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(60))
                throw new InvalidOperationException("the home screen did not open within a minute");
            Step();
            Thread.Sleep(1);
        }
    }

    public EngineLoop Loop { get; }

    public CountingRenderer Renderer { get; } = new();

    public void Step() => Loop.Step(1f / 60f, Renderer);

    /// <summary>Steps the given number of frames, letting replies from the server arrive between them.</summary>
    public void Settle(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Step();
            if (i % 10 == 0)
                Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        Loop.Shutdown();
        _boot.Dispose();
        GameManager.Forget();
        GameServer.ResetForTests();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
