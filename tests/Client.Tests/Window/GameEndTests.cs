/*
 * Starts the client on an empty data folder, waits until the model file holds a registered player,
 * then sends SIGTERM and checks how the process ends. The model file is the link between test and
 * client: it is polled to learn that home was reached, deleted, and read again after the exit. The
 * client's printed lines then show the order of the shutdown steps.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Brigade.Client.Tests.Window;

/// <summary>The real client in a window, ended by a signal while a player is on the home screen.</summary>
public sealed class GameEndTests
{
    static readonly TimeSpan HomeLimit = TimeSpan.FromSeconds(90);
    static readonly TimeSpan EndLimit = TimeSpan.FromSeconds(20);

    [WindowFact]
    public void SIGTERM_saves_the_players_state_then_stops_the_embedded_server_and_ends_the_game()
    {
        var folder = Directory.CreateTempSubdirectory("brigade-end-").FullName;
        var model = Path.Combine(folder, "model.json");
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        // An unset or stale host path falls back to the dotnet found on the PATH.
        var start = new ProcessStartInfo(string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet) ? "dotnet" : dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Brigade.dll"), "--data-dir", folder, "--size", "800x450" })
            start.ArgumentList.Add(a);
        using var client = Process.Start(start)!;
        // Reading starts at once so that neither pipe fills up and blocks the client during the
        // polling.
        var stdout = client.StandardOutput.ReadToEndAsync();
        var stderr = client.StandardError.ReadToEndAsync();
        try
        {
            // Home has saved the player the server made (a fresh model's record has no registration time).
            var watch = Stopwatch.StartNew();
            while (Player(model) is null)
            {
                // An early exit fails at once with the output, instead of using up the whole home
                // limit; the streams end with the process, so Result can be read here.
                if (client.HasExited)
                    Assert.Fail($"the client ended before reaching home:\n{stdout.Result}{stderr.Result}");
                Assert.True(watch.Elapsed < HomeLimit, "the client did not reach home");
                Thread.Sleep(100);
            }
            // Kept for the comparison after the exit: without a new save Player gives null, which
            // does not equal this pair.
            var player = Player(model);
            // Only a save on the way out can bring the file back.
            File.Delete(model);

            using (var kill = Process.Start("kill", ["-TERM", client.Id.ToString()]))
                kill.WaitForExit();

            Assert.True(client.WaitForExit(EndLimit), "the client kept running after SIGTERM");
            var output = stdout.Result + stderr.Result;
            Assert.True(client.ExitCode == 0, $"the client ended with {client.ExitCode}:\n{output}");
            Assert.Equal(player, Player(model));
            int signal = output.IndexOf("ending on a signal", StringComparison.Ordinal);
            int saved = output.IndexOf("the player's state is saved", StringComparison.Ordinal);
            int stopped = output.IndexOf("embedded game server stopped", StringComparison.Ordinal);
            // IndexOf gives -1 for a missing line, so the chain also proves presence: with the
            // signal at 120 and no save, -1 > 120 fails.
            Assert.True(signal >= 0 && saved > signal && stopped > saved,
                $"expected the signal, then the save, then the server's stop:\n{output}");
        }
        finally
        {
            // After a failed assertion the client may still run; it is ended before its folder is
            // deleted.
            if (!client.HasExited)
                client.Kill(entireProcessTree: true);
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>The server's number and registration time of the model file's player, or null while there is no file or no such record yet.</summary>
    static (int Id, long Registered)? Player(string path)
    {
        // The client may be writing while this reads, so a missing, locked or half-written file
        // counts as "not yet" and the caller polls again.
        try
        {
            var user = JsonNode.Parse(File.ReadAllText(path))?["user"];
            // A missing regTime becomes 0, the same as a record not registered yet, and both give
            // null.
            var registered = user?["regTime"]?.GetValue<long>() ?? 0;
            return registered > 0 ? (user!["userID"]!.GetValue<int>(), registered) : null;
        }
        catch (Exception e) when (e is IOException or System.Text.Json.JsonException or InvalidOperationException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
