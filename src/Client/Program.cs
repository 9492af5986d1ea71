using System.Collections;
using Brigade.Engine;
using Brigade.Engine.Raylib.Hosting;

/// <summary>The game client: reads its command line, opens the window and runs the first scene.</summary>
public static class Program
{
    public const int ExitUsage = 64;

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
        RegisterScenes(loop);

        var host = new WindowHost(new WindowOptions
        {
            Width = options.Width,
            Height = options.Height,
            Fullscreen = options.Fullscreen,
            ScreenshotFile = options.ScreenshotFile,
            Frames = options.Frames,
            Script = script,
            Background = Theme.Night,
            Log = line =>
            {
                Console.Error.WriteLine($"Brigade: {line}");
                loop.Log.Log(line);
            },
        });
        return host.Run(loop, l =>
        {
            GameSounds.Start(l);
            l.Scenes.Load(options.Gallery ? GalleryScene.SceneName : GalleryTitleScreen.SceneName);
        });
    }

    static void RegisterScenes(EngineLoop loop)
    {
        loop.Scenes.Register(GalleryTitleScreen.SceneName, 0, GalleryTitleScreen.Build);
        loop.Scenes.Register(GalleryScene.SceneName, 1, GalleryLayout.Build);
    }
}
