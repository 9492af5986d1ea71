using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using RL = Raylib_cs.Raylib;

namespace Brigade.Benchmarks;

/// <summary>
/// A measured run of start-up under the display in DISPLAY, not a BenchmarkDotNet suite (a start is a
/// process): a bare window that opens and draws one frame, and the game to its home screen with a
/// fresh data folder (nothing cached) and again with the same folder. Each run is a new process; the
/// game is ended with SIGTERM once home shows. Prints the median of each step over the runs.
/// <c>dotnet run -c Release --project bench/Brigade.Benchmarks -- startup [runs] [path/to/Brigade.dll]</c>
/// </summary>
public static partial class StartupRun
{
    const string BareArgument = "bare-window";

    /// <summary>The preloader's own pause before it loads home.</summary>
    const double PreloaderPause = 1000;

    public static bool Handles(string[] args) => args.Length > 0 && (args[0] == "startup" || args[0] == BareArgument);

    public static int Run(string[] args)
    {
        if (args[0] == BareArgument)
            return BareWindow();
        int runs = args.Length > 1 && int.TryParse(args[1], out var n) ? n : 5;
        // A third argument names another build of the client (a ReadyToRun publish, say).
        var client = args.Length > 2 ? Path.GetFullPath(args[2]) : Path.Combine(RepositoryRoot(), "src", "Client", "bin", "Release", "net10.0", "Brigade.dll");
        if (!File.Exists(client))
        {
            Console.Error.WriteLine($"build the client first (dotnet build -c Release): {client} is missing");
            return 1;
        }
        var bare = new List<Dictionary<string, double>>();
        var cold = new List<Dictionary<string, double>>();
        var warm = new List<Dictionary<string, double>>();
        for (int i = 0; i < runs; i++)
        {
            bare.Add(Launch(Self(), untilStep: null));
            var folder = Directory.CreateTempSubdirectory("brigade-startup-").FullName;
            try
            {
                cold.Add(Launch([Dotnet(), client, "--data-dir", folder], untilStep: "home"));
                warm.Add(Launch([Dotnet(), client, "--data-dir", folder], untilStep: "home"));
            }
            finally
            {
                Directory.Delete(folder, recursive: true);
            }
        }
        double bareFrame = Median(bare, "first frame");
        Console.WriteLine($"start-up, median of {runs} runs, ms from the launch of the process (machine shared, expect noise)");
        Console.WriteLine($"{"step",-34}{"bare window",12}{"cold",10}{"warm",10}");
        foreach (var step in new[] { "main", "window", "fonts", "audio", "first scene", "the embedded server", "first frame", "pause", "pause over", "server ready", "player's record", "home built", "home" })
            Console.WriteLine($"{step,-34}{Shown(bare, step),12}{Shown(cold, step),10}{Shown(warm, step),10}");
        foreach (var (name, set) in new[] { ("cold", cold), ("warm", warm) })
        {
            var beyond = Median(set, "home") - PreloaderPause;
            Console.WriteLine($"{name}: home {beyond:0} ms beyond the preloader's pause = {beyond / bareFrame:0.00} x the bare window's first frame ({bareFrame:0} ms); goal 1.5");
        }
        return 0;
    }

    /// <summary>This program again with the bare window's argument: through its own launcher, or through dotnet with its assembly.</summary>
    static string[] Self()
    {
        var path = Environment.ProcessPath!;
        return Path.GetFileNameWithoutExtension(path) == "dotnet"
            ? [path, typeof(StartupRun).Assembly.Location, BareArgument]
            : [path, BareArgument];
    }

    static string Shown(List<Dictionary<string, double>> runs, string step)
    {
        var m = Median(runs, step);
        return double.IsNaN(m) ? "" : m.ToString("0", CultureInfo.InvariantCulture);
    }

    static double Median(List<Dictionary<string, double>> runs, string step)
    {
        var values = runs.Where(r => r.ContainsKey(step)).Select(r => r[step]).Order().ToArray();
        return values.Length == 0 ? double.NaN : values[values.Length / 2];
    }

    static string Dotnet()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return string.IsNullOrEmpty(host) || !File.Exists(host) ? "dotnet" : host;
    }

    [GeneratedRegex(@"start-up: (?<step>.+?) (at|took) (?<ms>\d+) ms")]
    private static partial Regex StepLine();

    /// <summary>Runs a process, reads its "start-up:" lines, and ends it with SIGTERM once <paramref name="untilStep"/> is reached.</summary>
    static Dictionary<string, double> Launch(string[] command, string? untilStep)
    {
        var start = new ProcessStartInfo(command[0]) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in command.Skip(1))
            start.ArgumentList.Add(a);
        var steps = new Dictionary<string, double>();
        using var done = new ManualResetEventSlim();
        using var process = Process.Start(start)!;
        process.OutputDataReceived += (_, e) => Read(e.Data);
        process.BeginOutputReadLine();
        void Read(string? line)
        {
            if (line is null || StepLine().Match(line) is not { Success: true } m)
                return;
            lock (steps)
                steps[m.Groups["step"].Value] = double.Parse(m.Groups["ms"].Value, CultureInfo.InvariantCulture);
            if (m.Groups["step"].Value == untilStep)
                done.Set();
        }
        process.ErrorDataReceived += (_, e) => Read(e.Data);
        process.BeginErrorReadLine();
        if (untilStep is not null)
        {
            if (!done.Wait(TimeSpan.FromSeconds(60)))
                Console.Error.WriteLine($"{command[1]} did not reach \"{untilStep}\"");
            using var term = Process.Start("kill", ["-TERM", process.Id.ToString(CultureInfo.InvariantCulture)]);
            term.WaitForExit();
        }
        if (!process.WaitForExit(30_000))
            process.Kill(entireProcessTree: true);
        process.WaitForExit();
        lock (steps)
            return new Dictionary<string, double>(steps);
    }

    /// <summary>The baseline: a Raylib window as the game opens it, cleared and shown once.</summary>
    static int BareWindow()
    {
        var launched = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        void Mark(string step) => Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"start-up: {step} at {(DateTime.UtcNow - launched).TotalMilliseconds:0} ms"));
        Mark("main");
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        RL.SetConfigFlags(Raylib_cs.ConfigFlags.ResizableWindow | Raylib_cs.ConfigFlags.HighDpiWindow | Raylib_cs.ConfigFlags.Msaa4xHint | Raylib_cs.ConfigFlags.VSyncHint);
        RL.InitWindow(1280, 720, "Brigade");
        Mark("window");
        RL.BeginDrawing();
        RL.ClearBackground(new Raylib_cs.Color(13, 18, 31, 255));
        RL.EndDrawing();
        Mark("first frame");
        RL.CloseWindow();
        return 0;
    }

    static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Brigade.slnx")))
                return dir.FullName;
        }
        throw new InvalidOperationException("the repository (Brigade.slnx) was not found above " + AppContext.BaseDirectory);
    }
}
