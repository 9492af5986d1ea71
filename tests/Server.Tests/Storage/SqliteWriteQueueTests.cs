using Brigade.Server.Storage;
using Microsoft.Data.Sqlite;

namespace Brigade.Server.Tests.Storage;

/// <summary>
/// The single writer's group commit: writes queued while the writer is busy go out in one transaction, each
/// answered only once that transaction is committed, and a write that fails takes none of the others with it.
/// </summary>
public sealed class SqliteWriteQueueTests : IAsyncLifetime
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brigade-queue-tests", Guid.NewGuid().ToString("N"));
    private string _connectionString = "";
    private SqliteWriteQueue _queue = null!;
    private readonly List<TaskCompletionSource> _gates = [];

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(_dir);
        _connectionString = new SqliteConnectionStringBuilder { DataSource = Path.Combine(_dir, "q.db"), Pooling = false }.ToString();
        await using (var c = await OpenAsync(CancellationToken.None))
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = """
                PRAGMA journal_mode=WAL;
                CREATE TABLE rows (k INTEGER PRIMARY KEY, v TEXT NOT NULL);
                CREATE TABLE parents (id INTEGER PRIMARY KEY);
                CREATE TABLE children (k INTEGER PRIMARY KEY, parent INTEGER REFERENCES parents(id) DEFERRABLE INITIALLY DEFERRED);
                """;
            await cmd.ExecuteNonQueryAsync();
        }
        _queue = new SqliteWriteQueue(OpenAsync);
    }

    public async Task DisposeAsync()
    {
        // A test that failed half-way must not leave the writer held for ever.
        foreach (var g in _gates)
            g.TrySetResult();
        await _queue.DisposeAsync();
        SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private async Task<SqliteConnection> OpenAsync(CancellationToken ct)
    {
        var c = new SqliteConnection(_connectionString);
        await c.OpenAsync(ct);
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA foreign_keys=ON;";
        await cmd.ExecuteNonQueryAsync(ct);
        return c;
    }

    private static async Task<int> ExecAsync(SqliteConnection c, SqliteTransaction tx, string sql, long k)
    {
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        cmd.Parameters.AddWithValue("$k", k);
        return await cmd.ExecuteNonQueryAsync();
    }

    private static Task<int> Insert(SqliteConnection c, SqliteTransaction tx, long k) =>
        ExecAsync(c, tx, "INSERT INTO rows (k, v) VALUES ($k, 'row ' || $k)", k);

    /// <summary>The keys in the table as another connection sees them: only what is committed.</summary>
    private List<long> Committed()
    {
        using var c = new SqliteConnection(_connectionString);
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT k FROM rows ORDER BY k";
        using var r = cmd.ExecuteReader();
        var keys = new List<long>();
        while (r.Read())
            keys.Add(r.GetInt64(0));
        return keys;
    }

    private TaskCompletionSource Gate()
    {
        var gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _gates.Add(gate);
        return gate;
    }

    /// <summary>Queues a write that holds the writer inside its work until the returned gate opens.</summary>
    private async Task<(Task<int> Write, TaskCompletionSource Gate)> HoldWriterAsync(long k)
    {
        var started = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var gate = Gate();
        var write = _queue.RunAsync(async (c, tx) =>
        {
            started.SetResult();
            await gate.Task;
            return await Insert(c, tx, k);
        }, CancellationToken.None);
        await started.Task.WaitAsync(TimeSpan.FromSeconds(10));
        return (write, gate);
    }

    [Fact]
    public async Task Writes_queued_together_share_one_commit_and_all_land()
    {
        var (first, gate) = await HoldWriterAsync(0);
        var transactions = new List<SqliteTransaction>();
        var writes = Enumerable.Range(1, 50).Select(i => _queue.RunAsync(async (c, tx) =>
        {
            lock (transactions)
                transactions.Add(tx);
            return await Insert(c, tx, i);
        }, CancellationToken.None)).ToList();
        gate.SetResult();

        Assert.Equal(1, await first);
        Assert.All(await Task.WhenAll(writes), rows => Assert.Equal(1, rows));
        Assert.Equal(Enumerable.Range(0, 51).Select(i => (long)i), Committed());
        Assert.Single(transactions.Distinct());
    }

    public enum Fault
    {
        /// <summary>The work itself throws, after it has written.</summary>
        Thrown,

        /// <summary>The work breaks a constraint that only the commit checks, so the whole transaction is refused.</summary>
        AtCommit,
    }

    [Theory]
    [InlineData(Fault.Thrown)]
    [InlineData(Fault.AtCommit)]
    public async Task A_failing_write_fails_alone_and_leaves_nothing_of_itself(Fault fault)
    {
        const int bad = 7;
        var (first, gate) = await HoldWriterAsync(0);
        var writes = Enumerable.Range(1, 20).Select(i => _queue.RunAsync(async (c, tx) =>
        {
            var rows = await Insert(c, tx, i);
            if (i != bad)
                return rows;
            if (fault == Fault.Thrown)
                throw new InvalidOperationException("refused by the write");
            return rows + await ExecAsync(c, tx, "INSERT INTO children (k, parent) VALUES ($k, 999)", i);
        }, CancellationToken.None)).ToList();
        gate.SetResult();

        Assert.Equal(1, await first);
        for (var i = 1; i <= writes.Count; i++)
        {
            if (i == bad && fault == Fault.Thrown)
                await Assert.ThrowsAsync<InvalidOperationException>(() => writes[i - 1]);
            else if (i == bad)
                Assert.Equal(19, (await Assert.ThrowsAsync<SqliteException>(() => writes[i - 1])).SqliteErrorCode);
            else
                Assert.Equal(1, await writes[i - 1]);
        }
        Assert.Equal(Enumerable.Range(0, 21).Where(i => i != bad).Select(i => (long)i), Committed());
        // The writer goes on after the fault.
        Assert.Equal(1, await _queue.RunAsync((c, tx) => Insert(c, tx, 100), CancellationToken.None));
        Assert.Contains(100L, Committed());

        // A write alone in its batch that fails leaves nothing of itself either, and the next one lands.
        var lone = _queue.RunAsync(async (c, tx) =>
        {
            var rows = await Insert(c, tx, 200);
            return fault == Fault.Thrown
                ? throw new InvalidOperationException("refused by the write")
                : rows + await ExecAsync(c, tx, "INSERT INTO children (k, parent) VALUES ($k, 999)", 200);
        }, CancellationToken.None);
        if (fault == Fault.Thrown)
            await Assert.ThrowsAsync<InvalidOperationException>(() => lone);
        else
            Assert.Equal(19, (await Assert.ThrowsAsync<SqliteException>(() => lone)).SqliteErrorCode);
        Assert.Equal(1, await _queue.RunAsync((c, tx) => Insert(c, tx, 201), CancellationToken.None));
        Assert.DoesNotContain(200L, Committed());
        Assert.Contains(201L, Committed());
    }

    [Fact]
    public async Task A_write_is_answered_only_once_its_commit_is_done()
    {
        var (first, gate) = await HoldWriterAsync(0);
        // Both go into the next batch: the first finishes its work while the second still holds the transaction open.
        var early = _queue.RunAsync((c, tx) => Insert(c, tx, 1), CancellationToken.None);
        var lateStarted = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var lateGate = Gate();
        var late = _queue.RunAsync(async (c, tx) =>
        {
            lateStarted.SetResult();
            await lateGate.Task;
            return await Insert(c, tx, 2);
        }, CancellationToken.None);
        gate.SetResult();
        await first;
        await lateStarted.Task.WaitAsync(TimeSpan.FromSeconds(10));

        // The early write's work is done and its savepoint released, but its transaction is not committed yet.
        await Task.Delay(200);
        Assert.False(early.IsCompleted);
        Assert.DoesNotContain(1L, Committed());

        // Whoever hears that a write is done finds it committed, at once, from any other connection.
        var seenWhenAnswered = early.ContinueWith(_ => Committed(), TaskScheduler.Default);
        lateGate.SetResult();
        Assert.Contains(1L, await seenWhenAnswered);
        Assert.Equal(1, await late);

        var answered = await Task.WhenAll(Enumerable.Range(10, 100).Select(async i =>
        {
            await _queue.RunAsync((c, tx) => Insert(c, tx, i), CancellationToken.None);
            return Committed().Contains(i);
        }));
        Assert.All(answered, Assert.True);
    }
}
