using System.Collections;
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

        GameBoot boot;
        try
        {
            boot = GameBoot.Prepare(options, loop, log);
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
            var host = new WindowHost(new WindowOptions
            {
                Width = options.Width,
                Height = options.Height,
                Fullscreen = options.Fullscreen,
                ScreenshotFile = options.ScreenshotFile,
                Frames = options.Frames,
                Script = script,
                Background = Theme.Night,
                Log = log,
            });
            return host.Run(loop, l =>
            {
                GameSounds.Start(l);
                if (options.Gallery)
                    l.Scenes.Load(GalleryScene.SceneName);
                else
                    boot.Start(l);
            });
        }
    }
}
