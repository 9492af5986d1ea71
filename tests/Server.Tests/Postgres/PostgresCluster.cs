/*
 * Finds or starts one PostgreSQL server per test process and hands out databases on it.
 * ConnectionStringAsync leads to the server, CreateDatabaseAsync adds a database and returns its
 * connection string, and DropDatabaseAsync takes that string back to remove it. The lazily started
 * task is the only shared state, and whoever creates a database must also drop it.
 */
using System.Diagnostics;
using Npgsql;

namespace Brigade.Server.Tests.Postgres;

/// <summary>
/// The PostgreSQL server of the test run: the one named by BRIGADE_TEST_POSTGRES, or else a private
/// cluster started here with tools/postgres.sh and stopped when the test process ends. Every test takes
/// a database of its own, so tests never see each other's players.
/// </summary>
internal static class PostgresCluster
{
    public const string Variable = "BRIGADE_TEST_POSTGRES";

    /// <summary>
    /// The lock in Lazy lets one caller start the search while the others await the same task. A
    /// failure is kept too, so later tests get the same error at once instead of trying to start
    /// again.
    /// </summary>
    private static readonly Lazy<Task<string>> Server = new(FindOrStartAsync, LazyThreadSafetyMode.ExecutionAndPublication);

    public static Task<string> ConnectionStringAsync() => Server.Value;

    /// <summary>The repository's folder, found upwards from the test assembly.</summary>
    public static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "tools", "postgres.sh")))
                return dir.FullName;
        }
        throw new InvalidOperationException($"tools/postgres.sh was not found above {AppContext.BaseDirectory}");
    }

    private static async Task<string> FindOrStartAsync()
    {
        // Unset and empty both fall through to a private cluster. A given server is never stopped
        // from here, because the stop handler is added only after a start below.
        if (Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } given)
            return given;

        string script;
        try
        {
            script = Path.Combine(RepositoryRoot(), "tools", "postgres.sh");
        }
        catch (InvalidOperationException e)
        {
            throw Missing(e.Message);
        }
        // The process id keeps two test runs on one machine apart; the stop must get this same
        // folder.
        var state = Path.Combine(Path.GetTempPath(), $"brigade-test-postgres-{Environment.ProcessId}");
        var (code, output, errors) = await RunAsync(script, "start", state);
        // Exit code 0 is not enough, since the whole trimmed output is used as the connection
        // string.
        if (code != 0 || !output.Contains("Host=", StringComparison.Ordinal))
            throw Missing($"tools/postgres.sh start failed ({code}): {errors.Trim()}");
        // The handler blocks until the script ends, because the process would not wait for an
        // unfinished task.
        AppDomain.CurrentDomain.ProcessExit += (_, _) => RunAsync(script, "stop", state).GetAwaiter().GetResult();
        return output.Trim();
    }

    private static InvalidOperationException Missing(string why) => new(
        $"PostgreSQL tests need a PostgreSQL server: {Variable} is unset and {why}. " +
        "Install PostgreSQL (apt-get install postgresql) or set " + Variable + " to a connection string.");

    private static async Task<(int Code, string Output, string Errors)> RunAsync(string script, string verb, string state)
    {
        var start = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(script);
        start.ArgumentList.Add(verb);
        start.Environment["BRIGADE_POSTGRES_STATE"] = state;
        Process? started;
        try
        {
            started = Process.Start(start);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw Missing($"bash could not be started ({e.Message})");
        }
        using var process = started ?? throw Missing("bash could not be started");
        // Both streams are read before waiting; otherwise a full pipe would stall the script while
        // this code waits for its exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        // A script that hangs ends in a cancellation exception after two minutes.
        using var patience = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        await process.WaitForExitAsync(patience.Token);
        return (process.ExitCode, await output, await errors);
    }

    /// <summary>A new empty database; its connection string.</summary>
    public static async Task<string> CreateDatabaseAsync()
    {
        var server = await ConnectionStringAsync();
        // The name is made here, never taken from input.
        var name = "brigade_" + Guid.NewGuid().ToString("N");
        await using (var c = new NpgsqlConnection(server))
        {
            await c.OpenAsync();
            // PostgreSQL takes no parameter for a database name, so it is written into the
            // statement.
            await using var cmd = new NpgsqlCommand($"CREATE DATABASE \"{name}\"", c);
            await cmd.ExecuteNonQueryAsync();
        }
        return new NpgsqlConnectionStringBuilder(server) { Database = name }.ConnectionString;
    }

    public static async Task DropDatabaseAsync(string connectionString)
    {
        var name = new NpgsqlConnectionStringBuilder(connectionString).Database;
        // Only names with the prefix given by CreateDatabaseAsync are dropped; any other string is
        // passed over silently.
        if (name is null || !name.StartsWith("brigade_", StringComparison.Ordinal))
            return;
        // PostgreSQL cannot drop the database a connection is using, so this connects with the
        // server's own string.
        await using var c = new NpgsqlConnection(await ConnectionStringAsync());
        await c.OpenAsync();
        // FORCE ends sessions still open, such as idle pooled ones, which would otherwise make the
        // drop fail.
        await using var cmd = new NpgsqlCommand($"DROP DATABASE IF EXISTS \"{name}\" WITH (FORCE)", c);
        await cmd.ExecuteNonQueryAsync();
    }
}
