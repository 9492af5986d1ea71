using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Brigade.Server.Storage;

/// <summary>
/// The one writer of a SQLite file in this process. Writes that arrive together are committed in one
/// transaction, each inside its own savepoint, so one commit carries many players' changes while each
/// change still lands whole or not at all. A write is reported done only after its commit.
/// </summary>
internal sealed class SqliteWriteQueue : IAsyncDisposable
{
    private const int MaxBatch = 128;

    private sealed class Pending(Func<SqliteConnection, SqliteTransaction, Task<object?>> work)
    {
        public readonly Func<SqliteConnection, SqliteTransaction, Task<object?>> Work = work;
        public readonly TaskCompletionSource<object?> Done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public object? Result;
        public Exception? Error;
    }

    private readonly Channel<Pending> _queue = Channel.CreateUnbounded<Pending>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Func<CancellationToken, Task<SqliteConnection>> _open;
    private readonly Task _loop;

    public SqliteWriteQueue(Func<CancellationToken, Task<SqliteConnection>> open)
    {
        _open = open;
        _loop = Task.Run(RunAsync);
    }

    /// <summary>
    /// Runs <paramref name="work"/> in the next batch; the work must not observe the caller's cancellation, and
    /// it must touch nothing but the database, since a batch that fails at its commit runs its writes again.
    /// </summary>
    public async Task<T> RunAsync<T>(Func<SqliteConnection, SqliteTransaction, Task<T>> work, CancellationToken ct)
    {
        var pending = new Pending(async (c, tx) => await work(c, tx).ConfigureAwait(false));
        if (!_queue.Writer.TryWrite(pending))
            throw new ObjectDisposedException(nameof(SqliteWriteQueue));
        // The write goes on even when its request is cancelled: a half-known outcome is worse than a late one.
        return (T)(await pending.Done.Task.WaitAsync(ct).ConfigureAwait(false))!;
    }

    /// <summary>Answers the writes of a committed batch: only now is each of them durable.</summary>
    private static void Settle(List<Pending> batch)
    {
        foreach (var p in batch)
        {
            if (p.Error is null)
                p.Done.TrySetResult(p.Result);
            else
                p.Done.TrySetException(p.Error);
        }
    }

    private async Task RunAsync()
    {
        var batch = new List<Pending>(MaxBatch);
        SqliteConnection? connection = null;
        try
        {
            while (await _queue.Reader.WaitToReadAsync().ConfigureAwait(false))
            {
                batch.Clear();
                while (batch.Count < MaxBatch && _queue.Reader.TryRead(out var next))
                    batch.Add(next);
                try
                {
                    connection ??= await _open(CancellationToken.None).ConfigureAwait(false);
                    await CommitAsync(connection, batch).ConfigureAwait(false);
                    Settle(batch);
                }
                catch (Exception e)
                {
                    if (connection is not null)
                        await connection.DisposeAsync().ConfigureAwait(false);
                    connection = null;
                    if (batch.Count == 1)
                    {
                        batch[0].Done.TrySetException(e);
                        continue;
                    }
                    // Nothing of the batch is written. The fault may be one write's own that only the commit
                    // found (a deferred constraint, say), so each is tried again alone: the others still land
                    // and only the faulty one hears of it; a fault of the file fails each write in turn.
                    foreach (var p in batch)
                    {
                        p.Result = null;
                        p.Error = null;
                        try
                        {
                            connection ??= await _open(CancellationToken.None).ConfigureAwait(false);
                            await CommitAsync(connection, [p]).ConfigureAwait(false);
                            Settle([p]);
                        }
                        catch (Exception alone)
                        {
                            p.Done.TrySetException(alone);
                            if (connection is not null)
                                await connection.DisposeAsync().ConfigureAwait(false);
                            connection = null;
                        }
                    }
                }
            }
        }
        finally
        {
            if (connection is not null)
                await connection.DisposeAsync().ConfigureAwait(false);
        }
    }

    // The savepoint statements run twice for every write: kept prepared on the writer's connection.
    private SqliteConnection? _preparedOn;
    private SqliteCommand? _savepoint;
    private SqliteCommand? _release;

    // The writes' own statements, kept prepared alike; their texts are the store's constants, so few.
    private readonly Dictionary<string, SqliteCommand> _statements = new(StringComparer.Ordinal);

    /// <summary>
    /// For a write's own use while it runs: the command of that text kept prepared on the writer's connection,
    /// in the running transaction, with no parameters. The write binds and runs it, and never disposes it.
    /// </summary>
    public SqliteCommand Statement(SqliteConnection c, SqliteTransaction tx, string sql)
    {
        if (!ReferenceEquals(_preparedOn, c))
            throw new InvalidOperationException("a kept statement is only for a write running on the writer's connection");
        if (!_statements.TryGetValue(sql, out var cmd))
        {
            cmd = c.CreateCommand();
            cmd.CommandText = sql;
            _statements[sql] = cmd;
        }
        cmd.Transaction = tx;
        cmd.Parameters.Clear();
        return cmd;
    }

    private async Task CommitAsync(SqliteConnection c, List<Pending> batch)
    {
        if (!ReferenceEquals(_preparedOn, c))
        {
            _savepoint?.Dispose();
            _release?.Dispose();
            _savepoint = c.CreateCommand();
            _savepoint.CommandText = "SAVEPOINT one";
            _release = c.CreateCommand();
            _release.CommandText = "RELEASE one";
            foreach (var kept in _statements.Values)
                kept.Dispose();
            _statements.Clear();
            _preparedOn = c;
        }
        await using var tx = c.BeginTransaction(deferred: false);
        if (batch.Count == 1)
        {
            // A write alone needs no savepoint: when it is refused, its transaction is undone whole.
            var alone = batch[0];
            try
            {
                alone.Result = await alone.Work(c, tx).ConfigureAwait(false);
            }
            catch (Exception e) when (e is not SqliteException { SqliteErrorCode: 5 or 6 })
            {
                alone.Error = e;
                await tx.RollbackAsync().ConfigureAwait(false);
                return;
            }
            await tx.CommitAsync().ConfigureAwait(false);
            return;
        }
        _savepoint!.Transaction = tx;
        _release!.Transaction = tx;
        foreach (var p in batch)
        {
            await _savepoint.ExecuteNonQueryAsync().ConfigureAwait(false);
            try
            {
                p.Result = await p.Work(c, tx).ConfigureAwait(false);
                await _release.ExecuteNonQueryAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is not SqliteException { SqliteErrorCode: 5 or 6 })
            {
                // This write is refused (a duplicate key, say); the others of the batch stand. A busy or
                // locked file is the batch's problem, not this write's, and goes up to fail them all.
                p.Error = e;
                await ExecAsync(c, tx, "ROLLBACK TO one").ConfigureAwait(false);
                await ExecAsync(c, tx, "RELEASE one").ConfigureAwait(false);
            }
        }
        await tx.CommitAsync().ConfigureAwait(false);
    }

    private static async Task ExecAsync(SqliteConnection c, SqliteTransaction tx, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        await cmd.ExecuteNonQueryAsync().ConfigureAwait(false);
    }

    public async ValueTask DisposeAsync()
    {
        _queue.Writer.TryComplete();
        await _loop.ConfigureAwait(false);
        _savepoint?.Dispose();
        _release?.Dispose();
        foreach (var kept in _statements.Values)
            kept.Dispose();
    }
}
