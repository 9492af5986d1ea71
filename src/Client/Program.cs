using System.Runtime.InteropServices;
using Brigade.Engine;
using Brigade.Engine.Raylib.Hosting;

/// <summary>The game client: reads its command line, opens the window and runs the first scene.</summary>
public static class Program
{
    public const int ExitUsage = 64;
    public const int ExitStartFailed = 1;
    const int GalleryBuildIndex = 100;

    public static int Main(string[] args)
    {
        var options = ClientOptions.Parse(args, Environment.GetEnvironmentVariables(), out var error);
        if (options is null)
        {
            Console.Error.WriteLine($"Brigade: {error}");
            Console.Error.WriteLine(ClientOptions.Usage);
            return ExitUsage;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(ClientOptions.Usage);
            return 0;
        }
        if (options.SceneName is { } scene && ScreenTable.Find(scene) is null)
        {
            Console.Error.WriteLine($"Brigade: --scene: no screen \"{scene}\"; the screens are: {string.Join(", ", ScreenTable.Entries.Select(e => e.Name))}");
            return ExitUsage;
        }

        string? script = null;
        if (options.ScriptFile is not null)
        {
            try
            {
                script = File.ReadAllText(options.ScriptFile);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Console.Error.WriteLine($"Brigade: cannot read the script {options.ScriptFile}: {e.Message}");
                return ExitUsage;
            }
        }

        if (WindowHost.MissingDisplay() is { } missing)
        {
            Console.Error.WriteLine($"Brigade: {missing}");
            return WindowHost.ExitNoDisplay;
        }

        // The screen browser's players and server live in a folder of their own, removed afterwards.
        string? throwAway = options.BrowseScreens ? Directory.CreateTempSubdirectory("brigade-screens-").FullName : null;
        try
        {
            return Run(throwAway is null ? options : options.WithDataDir(Path.Combine(throwAway, "client")), script, throwAway);
        }
        finally
        {
            if (throwAway is not null)
                TryDelete(throwAway);
        }
    }

    static int Run(ClientOptions options, string? script, string? throwAway)
    {
        var launched = System.Diagnostics.Process.GetCurrentProcess().StartTime.ToUniversalTime();
        // A signal to end (a desktop logging out, a service manager, Ctrl+C) ends the game as closing its
        // window does: the window loop stops after its frame, the player's state is saved, then the
        // embedded server stops. Without these the process would end, or its server would stop, first.
        using var stop = new CancellationTokenSource();
        void Stop(PosixSignalContext context)
        {
            context.Cancel = true;
            stop.Cancel();
        }
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);

        var loop = new EngineLoop(new EngineLoopOptions
        {
            DataFolder = options.DataDir,
            ScreenWidth = options.Width,
            ScreenHeight = options.Height,
        });
        loop.MakeCurrent();
        Action<string> log = line =>
        {
            Console.Error.WriteLine($"Brigade: {line}");
            loop.Log.Log(line);
        };

        // Where start-up spends its time, one line a step, measured from the launch of the process.
        void Mark(string step) => log(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"start-up: {step} at {(DateTime.UtcNow - launched).TotalMilliseconds:0} ms"));
        Mark("main");
        bool homeLoaded = false, homeShown = false;
        loop.Scenes.Loaded += scene =>
        {
            if (scene.Name == SceneTable.Home && !homeLoaded)
                Mark("home built");
            homeLoaded |= scene.Name == SceneTable.Home;
        };
        PreloaderScene.milestone = Mark;

        // The throw-away server's administrator: a fresh password each run, never shown or kept.
        var adminPassword = ScreenFixtures.NewAdminPassword();
        GameBoot boot;
        try
        {
            // The screen browser makes its players on the server before the window opens; the game starts
            // its server alongside the window, and the preloader waits for it.
            boot = throwAway is null
                ? GameBoot.PrepareAlongsideWindow(options, loop, log)
                : GameBoot.Prepare(options, loop, log, (ScreenFixtures.AdminEmail, adminPassword));
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine($"Brigade: {e.Message}");
            return ExitStartFailed;
        }
        // The gallery sits beside the game's own scenes, past their build indices.
        loop.Scenes.Register(GalleryScene.SceneName, GalleryBuildIndex, GalleryLayout.Build);

        using (boot)
        {
            ScreenBrowser? browser = null;
            if (throwAway is not null)
            {
                try
                {
                    var fixtures = ScreenFixtures.Make(Path.Combine(throwAway, "players"), "127.0.0.1", boot.Server!.GamePort, options.Language, options.FixtureFile, adminPassword);
                    var entries = options.SceneName is { } name ? [ScreenTable.Find(name)!] : ScreenTable.Entries;
                    browser = new ScreenBrowser(entries, options.ScreensFolder, new ScreenStage(loop, fixtures), log);
                }
                catch (Exception e) when (e is IOException or InvalidOperationException or System.Net.Sockets.SocketException or UnauthorizedAccessException)
                {
                    Console.Error.WriteLine($"Brigade: the screen browser's players could not be made: {e.Message}");
                    return ExitStartFailed;
                }
            }
            // The screen browser shows its screens at the size asked for, with the given settings and never writes them.
            var settings = options.SettingsFile is { } file
                ? DesktopSettings.Use(loop, file, readOnly: throwAway is not null)
                : DesktopSettings.Of(loop);
            var kept = settings.Values;
            bool ownGeometry = throwAway is null && !options.SizeGiven;
            bool ownMode = throwAway is null && !options.ModeGiven;
            var host = new WindowHost(new WindowOptions
            {
                Width = ownGeometry ? kept.WindowWidth : options.Width,
                Height = ownGeometry ? kept.WindowHeight : options.Height,
                Position = ownGeometry && kept.WindowX is { } x && kept.WindowY is { } y ? (x, y) : null,
                Fullscreen = options.Fullscreen,
                Mode = ownMode ? kept.WindowMode : WindowMode.Windowed,
                VSync = kept.VSync,
                ScreenshotFile = options.ScreenshotFile,
                Frames = options.Frames,
                Script = script,
                Director = browser,
                Background = Theme.Night,
                Log = log,
                Stop = stop.Token,
                ArtCacheFolder = Path.Combine(loop.DataFolder, "cache", "art"),
                Milestone = Mark,
                FrameShown = () =>
                {
                    if (homeLoaded && !homeShown)
                    {
                        homeShown = true;
                        Mark("home");
                    }
                },
            });
            var exit = host.Run(loop, l =>
            {
                GameSounds.Start(l);
                // A window the command line opened its own way is not the player's choice to keep.
                DesktopSettingsKeeper.Start(l, keepsWindow: ownMode && ownGeometry);
                if (browser is not null)
                    MasterVolume.Of(l);
                else if (options.Gallery)
                    l.Scenes.Load(GalleryScene.SceneName);
                else
                    boot.Start(l);
            });
            if (stop.IsCancellationRequested)
                log("ending on a signal");
            boot.End();
            return boot.StartFailed ? ExitStartFailed : exit;
        }
    }

    static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A file still held open; the system's temporary folder is cleaned in time.
        }
    }
}
