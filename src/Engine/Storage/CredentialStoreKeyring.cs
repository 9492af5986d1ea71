/*
 * Runs an external program once per operation and reads the answer from its exit code and output.
 * TryOpen is the only way to get an instance: it finds the tool and sends a trial lookup first.
 * Get, Set and Remove then go through Run, which blocks the caller and returns null when the tool
 * cannot start or does not finish in time.
 */
using System.Diagnostics;

namespace Brigade.Engine;

/// <summary>
/// Secrets in the desktop keyring through libsecret's <c>secret-tool</c>, each under the attributes
/// application and key. Secrets go to the tool on its standard input, never on a command line.
/// </summary>
internal sealed class CredentialStoreKeyring : CredentialStore
{
    /// <summary>
    /// Applied separately to the exit and to the remaining output, so one Run can wait for about
    /// twice this long.
    /// </summary>
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(5);

    readonly string _application;
    readonly string _tool;

    CredentialStoreKeyring(string application, string tool)
    {
        _application = application;
        _tool = tool;
    }

    public override string Kind => "keyring";

    /// <summary>The keyring, or null when the tool is missing, no session bus is announced, or a lookup does not answer.</summary>
    public static CredentialStoreKeyring? TryOpen(string application, string? tool = null, bool requireBus = true)
    {
        if (OperatingSystem.IsWindows())
        {
            return null;
        }
        tool ??= FindOnPath("secret-tool");
        if (tool is null || !File.Exists(tool))
        {
            return null;
        }
        if (requireBus && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS")))
        {
            return null;
        }
        var store = new CredentialStoreKeyring(application, tool);
        // lookup exits 1 for "nothing stored" and higher (or hangs) when no keyring service answers.
        var probe = store.Run(null, "lookup", "application", application, "key", "probe");
        // A null result, from a failed start or a timeout, does not match the pattern either, so
        // it also yields no store.
        return probe is { ExitCode: 0 or 1 } ? store : null;
    }

    static string? FindOnPath(string name)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var folder in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(folder, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }

    public override string? Get(string key)
    {
        var result = Run(null, "lookup", "application", _application, "key", key);
        // Null covers both a missing secret and a failed run; callers cannot tell them apart.
        return result is { ExitCode: 0 } ? result.Output : null;
    }

    public override bool Set(string key, string value) =>
        Run(value, "store", "--label=" + _application + " " + key, "application", _application, "key", key) is { ExitCode: 0 };

    public override bool Remove(string key) =>
        Run(null, "clear", "application", _application, "key", key) is { ExitCode: 0 or 1 };

    sealed record Result(int ExitCode, string Output);

    Result? Run(string? input, params string[] arguments)
    {
        var start = new ProcessStartInfo(_tool)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in arguments)
        {
            // Each argument is passed as its own item, so spaces or quotes in a key need no
            // escaping.
            start.ArgumentList.Add(argument);
        }
        try
        {
            using var process = Process.Start(start);
            if (process is null)
            {
                return null;
            }
            // Both reads start before the wait, because a tool that fills an unread pipe would
            // block and never exit.
            var output = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            if (input is not null)
            {
                // Written without a line ending, which would otherwise be sent as part of the
                // secret.
                process.StandardInput.Write(input);
            }
            // Closing signals end of input, so a tool that reads to the end can go on.
            process.StandardInput.Close();
            if (!process.WaitForExit(Patience))
            {
                process.Kill(entireProcessTree: true);
                return null;
            }
            return output.Wait(Patience) ? new Result(process.ExitCode, output.Result) : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            return null;
        }
    }
}
