using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Brigade.Server.Tests.Crash;

/// <summary>
/// The standalone server as a process of its own (the built Brigade.Server.dll run by dotnet), on
/// 127.0.0.1 with ports chosen by the system; it can be killed outright like a crashed machine's server.
/// </summary>
internal sealed partial class ServerProcess : IAsyncDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private readonly Process _process;
    private readonly List<string> _output = [];

    private ServerProcess(Process process, int port)
    {
        _process = process;
        Port = port;
    }

    public int Port { get; }

    [GeneratedRegex(@"Game protocol on 127\.0\.0\.1:(\d+)")]
    private static partial Regex Listening();

    public static async Task<ServerProcess> StartAsync(string dataDir, string? database)
    {
        var dll = typeof(ServerHost).Assembly.Location;
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = Path.GetDirectoryName(dll)!,
        };
        // The load comes from loopback as fast as it is answered; the rate limit is for strangers, not for it.
        foreach (var a in new[] { dll, "--port", "0", "--http-port", "0", "--bind", "127.0.0.1", "--data-dir", dataDir,
                     "--requests-per-second", "100000", "--request-burst", "100000" })
            start.ArgumentList.Add(a);
        if (database is not null)
        {
            start.ArgumentList.Add("--db");
            start.ArgumentList.Add(database);
        }
        // Only the command line speaks: settings of the test's own environment stay out.
        foreach (var key in start.Environment.Keys.Where(k => k.StartsWith("BRIGADE_", StringComparison.Ordinal)).ToList())
            start.Environment.Remove(key);

        var process = Process.Start(start) ?? throw new InvalidOperationException("dotnet could not be started");
        var lines = new List<string>();
        var port = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        void Read(string? line)
        {
            if (line is null)
            {
                port.TrySetException(new InvalidOperationException("the server ended before it listened:\n" + Joined(lines)));
                return;
            }
            lock (lines)
                lines.Add(line);
            if (Listening().Match(line) is { Success: true } m)
                port.TrySetResult(int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
        }
        process.OutputDataReceived += (_, e) => Read(e.Data);
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) Read(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            var server = new ServerProcess(process, await port.Task.WaitAsync(Patience));
            lock (lines)
                server._output.AddRange(lines);
            return server;
        }
        catch
        {
            process.Kill(entireProcessTree: true);
            process.Dispose();
            throw;
        }
    }

    private static string Joined(List<string> lines)
    {
        lock (lines)
            return string.Join('\n', lines);
    }

    /// <summary>SIGKILL: no shutdown code of the server runs.</summary>
    public async Task KillAsync()
    {
        if (_process.HasExited)
            throw new InvalidOperationException("the server had ended before it was killed:\n" + string.Join('\n', _output));
        _process.Kill(entireProcessTree: true);
        using var cts = new CancellationTokenSource(Patience);
        await _process.WaitForExitAsync(cts.Token);
    }

    public async ValueTask DisposeAsync()
    {
        if (!_process.HasExited)
            await KillAsync();
        _process.Dispose();
    }
}
