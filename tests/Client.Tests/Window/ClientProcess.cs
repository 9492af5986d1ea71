/*
 * Runs the client as a child process under the dotnet host, waits with a time limit, and returns
 * its exit code with the collected output.
 */
using System.Diagnostics;

namespace Brigade.Client.Tests.Window;

/// <summary>Runs the real client (Brigade.dll next to the tests) and collects what it printed.</summary>
static class ClientProcess
{
    public static (int ExitCode, string Output) Run(IEnumerable<string> args, IDictionary<string, string?>? environment = null, int timeoutSeconds = 120)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet))
            dotnet = "dotnet";
        var start = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Brigade.dll"));
        foreach (var a in args)
            start.ArgumentList.Add(a);
        foreach (var (k, v) in environment ?? new Dictionary<string, string?>())
        {
            // A null value takes the variable away from what the child would inherit; another
            // value sets or replaces it.
            if (v is null)
                start.Environment.Remove(k);
            else
                start.Environment[k] = v;
        }
        using var process = Process.Start(start)!;
        // Both pipes are drained while the client runs: left unread, a full pipe would block the
        // client and the wait below would time out.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeoutSeconds * 1000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The client did not finish within {timeoutSeconds} s.");
        }
        // All of stdout comes first, then all of stderr, so positions in this text give no order
        // between the streams.
        return (process.ExitCode, stdout.Result + stderr.Result);
    }
}
