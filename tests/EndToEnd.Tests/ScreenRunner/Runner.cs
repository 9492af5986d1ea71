/*
 * Runs the game in a window from command-line options and returns the window host's exit code.
 * Each check returns before later steps create anything: bad options end with 64, a missing
 * display with WindowHost.ExitNoDisplay.
 */
using Brigade.Engine;
using Brigade.Engine.Raylib.Hosting;

// The program's start-up with the game's scenes: the same calls the client makes, with a session script.
var options = ClientOptions.Parse(args, Environment.GetEnvironmentVariables(), out var error);
if (options is null)
{
    Console.Error.WriteLine(error);
    return 64;
}
var script = options.ScriptFile is null ? null : File.ReadAllText(options.ScriptFile);
if (WindowHost.MissingDisplay() is { } missing)
{
    Console.Error.WriteLine(missing);
    return WindowHost.ExitNoDisplay;
}
var loop = new EngineLoop(new EngineLoopOptions { DataFolder = options.DataDir, ScreenWidth = options.Width, ScreenHeight = options.Height });
// Engine objects can only be created while a loop is current, so this comes before the boot is
// prepared.
loop.MakeCurrent();
using var boot = GameBoot.Prepare(options, loop, line => Console.Error.WriteLine(line));
var host = new WindowHost(new WindowOptions
{
    Width = options.Width,
    Height = options.Height,
    Fullscreen = options.Fullscreen,
    ScreenshotFile = options.ScreenshotFile,
    Frames = options.Frames,
    Script = script,
    Background = Theme.Night,
    ArtFolder = Path.Combine(AppContext.BaseDirectory, "assets", "art"),
    Log = line => Console.Error.WriteLine(line),
});
// The host calls back with the loop, and sounds are started on it before the boot.
return host.Run(loop, l =>
{
    GameSounds.Start(l);
    boot.Start(l);
});
