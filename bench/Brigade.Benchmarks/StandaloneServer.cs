using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Brigade.Server;

namespace Brigade.Benchmarks;

/// <summary>
/// The standalone game server as a process of its own (the built Brigade.Server.dll run by dotnet), so that
/// the benchmark's client sockets and the server's count against two descriptor limits, as on two machines.
/// </summary>
public sealed partial class StandaloneServer : IDisposable
{
    private readonly Process _process;
    private readonly string? _dataDir;

    private StandaloneServer(Process process, int port, string? dataDir)
    {
        _process = process;
        Port = port;
        _dataDir = dataDir;
    }

    public int Port { get; }

    [GeneratedRegex(@"Game protocol on 127\.0\.0\.1:(\d+)")]
    private static partial Regex Listening();

    public static StandaloneServer Start(params string[] settings) => StartIn(null, null, settings);

    /// <summary>
    /// As <see cref="Start(string[])"/>, in <paramref name="dataDir"/> when given (kept afterwards) and, when
    /// <paramref name="cores"/> is given, pinned to those cores with taskset ("0-3", "4,5").
    /// </summary>
    public static StandaloneServer StartIn(string? dataDir, string? cores, params string[] settings) => StartBuild(null, dataDir, cores, settings);

    /// <summary>As <see cref="StartIn"/>, with the server built at <paramref name="serverDll"/> when given (another build to compare).</summary>
    public static StandaloneServer StartBuild(string? serverDll, string? dataDir, string? cores, params string[] settings)
    {
        var ownFolder = dataDir is null;
        dataDir ??= Path.Combine(Path.GetTempPath(), "brigade-bench-" + Guid.NewGuid().ToString("N"));
        var dll = serverDll ?? typeof(ServerHost).Assembly.Location;
        var start = new ProcessStartInfo(cores is null ? "dotnet" : "taskset")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = Path.GetDirectoryName(dll)!,
        };
        if (cores is not null)
        {
            start.ArgumentList.Add("-c");
            start.ArgumentList.Add(cores);
            start.ArgumentList.Add("dotnet");
        }
        foreach (var a in new[] { dll, "--port", "0", "--http-port", "0", "--bind", "127.0.0.1", "--data-dir", dataDir, "--tls", "false" }.Concat(settings))
            start.ArgumentList.Add(a);
        foreach (var key in start.Environment.Keys.Where(k => k.StartsWith("BRIGADE_", StringComparison.Ordinal)).ToList())
            start.Environment.Remove(key);
        var process = Process.Start(start) ?? throw new InvalidOperationException("dotnet could not be started");
        var port = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        var lines = new List<string>();
        void Read(string? line)
        {
            if (line is null)
            {
                lock (lines)
                    port.TrySetException(new InvalidOperationException("the server ended before it listened:\n" + string.Join('\n', lines)));
                return;
            }
            lock (lines)
                lines.Add(line);
            if (Listening().Match(line) is { Success: true } m)
                port.TrySetResult(int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
        }
        process.OutputDataReceived += (_, e) => Read(e.Data);
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) Read(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            return new StandaloneServer(process, port.Task.WaitAsync(TimeSpan.FromSeconds(60)).GetAwaiter().GetResult(), ownFolder ? dataDir : null);
        }
        catch
        {
            process.Kill(entireProcessTree: true);
            process.Dispose();
            throw;
        }
    }

    /// <summary>The server process's resident memory in bytes, as the system counts it.</summary>
    public long ResidentBytes
    {
        get
        {
            _process.Refresh();
            return _process.WorkingSet64;
        }
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit(30_000);
        }
        _process.Dispose();
        if (_dataDir is null)
            return;
        try
        {
            Directory.Delete(_dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
