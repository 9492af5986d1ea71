using System.Collections;
using Brigade.Engine;

namespace Brigade.Client.Tests.Shell;

/// <summary>
/// The screen browser's stage run headless: the game booted as the program boots it, on its own embedded server
/// with the fixture players, so each entry of the screen table can be opened the way the browser opens it.
/// </summary>
public sealed class ScreenTour : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("brigade-tour-").FullName;
    readonly GameBoot _boot;
    readonly ScreenStage _stage;

    public ScreenTour()
    {
        ClientState.Reset();
        Host = new HeadlessHost(new HeadlessHostOptions { DataFolder = Path.Combine(_root, "client"), Draw = false });
        var options = ClientOptions.Parse(["--data-dir", Host.DataFolder], new Hashtable(), out var error)
            ?? throw new InvalidOperationException(error);
        var password = ScreenFixtures.NewAdminPassword();
        _boot = GameBoot.Prepare(options, Host.Loop, null, (ScreenFixtures.AdminEmail, password));
        Host.Loop.Scenes.Register(GalleryScene.SceneName, 100, GalleryLayout.Build);
        GameSounds.Start(Host.Loop);
        MasterVolume.Of(Host.Loop);
        var fixtures = ScreenFixtures.Make(Path.Combine(_root, "players"), "127.0.0.1", _boot.Server!.GamePort, 0, null, password);
        _stage = new ScreenStage(Host.Loop, fixtures);
    }

    public HeadlessHost Host { get; }

    /// <summary>Opens the entry as the browser does and lets it settle; throws when the screen does not come up.</summary>
    internal void Open(ScreenEntry entry)
    {
        Host.Loop.MakeCurrent();
        var running = new Stack<IEnumerator>();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        double last = 0;
        running.Push(Opening(entry));
        while (running.Count > 0)
        {
            var top = running.Peek();
            if (!top.MoveNext())
            {
                (running.Pop() as IDisposable)?.Dispose();
                continue;
            }
            if (top.Current is IEnumerator nested)
            {
                running.Push(nested);
                continue;
            }
            // The game's clock keeps to the real one, as in the window: the server's timers (chat limits) count real time.
            Thread.Sleep(1);
            var now = watch.Elapsed.TotalSeconds;
            Host.Step(1, (float)Math.Clamp(now - last, 0.001, 0.1));
            last = now;
        }
    }

    IEnumerator Opening(ScreenEntry entry)
    {
        yield return _stage.Begin(entry.Fixture);
        yield return entry.Open(_stage);
        yield return ScreenStage.Frames(entry.SettleFrames);
    }

    public void Dispose()
    {
        ClientState.Reset();
        Host.Dispose();
        _boot.Dispose();
        ClientState.Reset();
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A file still held open; the temporary folder is cleaned in time.
        }
    }
}
