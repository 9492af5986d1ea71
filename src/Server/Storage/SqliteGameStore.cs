/*
 * Keeps the game's players, sessions, battles, coupons, chat and other records in one SQLite file.
 * Writes take turns on the connection behind _writes, while reads run beside them on pooled
 * connections or, for a single player, on a kept PlayerRowReader. A player's change goes through
 * ChangeAsync, which works it out before the writer's turn and stores it only if the row's version
 * has not moved. Statements common to both databases live in SharedStatements and come back here
 * through Runner. MigrateAsync must have run on a file before its tables can be used, and
 * DisposeAsync ends the background checkpoints.
 */
using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;

namespace Brigade.Server.Storage;

/// <summary>The embedded store: one SQLite file in write-ahead-log mode.</summary>
public sealed class SqliteGameStore : IGameStore
{
    // Changes of one player are serialized here before SQLite's own write lock, so that two requests of
    // the same player never both read the old record; striping keeps the lock table bounded.
    private readonly SemaphoreSlim[] _stripes = Enumerable.Range(0, 64).Select(_ => new SemaphoreSlim(1, 1)).ToArray();

    /// <summary>
    /// Each player's row as this store last wrote it, with the version it wrote, so the next change starts from it
    /// instead of reading the row again. The write lands only on that version: if anyone wrote the row since, the
    /// change finds no row to update, forgets the copy and runs again on the row read afresh.
    /// </summary>
    private readonly ConcurrentDictionary<long, (PlayerRecord Record, long Version)> _written = new();

    /// <summary>How many players' written rows are kept before the copies are let go all at once.</summary>
    private const int WrittenKept = 20_000;
    /// <summary>
    /// Readers, the writer, the kept row readers and the final pool clearing share this one string.
    /// Pools are kept per connection string, so a connection built from another string would not be
    /// cleared by DisposeAsync.
    /// </summary>
    private readonly string _connectionString;

    /// <summary>
    /// Hands a delegate the writer's connection and the transaction it must use. Work given to it
    /// holds up the writes behind it, so anything slow belongs before the call, as the packing in
    /// ChangeAsync does.
    /// </summary>
    private readonly SqliteWriteQueue _writes;

    /// <summary>
    /// The connection string must be set before the queue and the checkpoint loop exist, because
    /// both open connections from it. The loop starts here, before MigrateAsync has been called.
    /// </summary>
    public SqliteGameStore(string path)
    {
        // A bare file name such as "game.db" has an empty directory part, so the path is made
        // absolute first. A path that is itself a root gives null and creates nothing.
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir))
            Directory.CreateDirectory(dir);
        // Opening a connection per read is cheap only because of the pool. The private cache gives
        // each connection its own pages, which suits write-ahead logging, and the timeout lets a
        // command retry for up to 30 seconds while the file is locked.
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        _writes = new SqliteWriteQueue(OpenWriterAsync);
        _shared = new SharedStatements(new Runner(this));
        _checkpoints = Task.Run(CheckpointLoopAsync);
    }

    // The writer never checkpoints at a commit (it would stall every write queued behind that commit):
    // the log is copied into the file here instead, beside the writes, without blocking them.
    private static readonly TimeSpan CheckpointEvery = TimeSpan.FromMilliseconds(500);
    /// <summary>
    /// Ends the checkpoint loop, whether it is waiting for a tick or in the middle of a checkpoint.
    /// </summary>
    private readonly CancellationTokenSource _stopping = new();
    /// <summary>
    /// Kept so that DisposeAsync can wait for the loop to finish before it releases what the loop
    /// uses.
    /// </summary>
    private readonly Task _checkpoints;

    /// <summary>
    /// Each checkpoint is awaited before the next tick, so two never overlap here, and ticks missed
    /// during a long one collapse into a single tick. Cancellation is the normal end and is
    /// swallowed, so that awaiting _checkpoints in DisposeAsync does not throw for it.
    /// </summary>
    private async Task CheckpointLoopAsync()
    {
        using var timer = new PeriodicTimer(CheckpointEvery);
        try
        {
            while (await timer.WaitForNextTickAsync(_stopping.Token).ConfigureAwait(false))
                await CheckpointAsync(_stopping.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
        }
    }

    /// <summary>Copies the write-ahead log into the database file; a checkpoint that fails is tried again at the next tick.</summary>
    private async Task CheckpointAsync(CancellationToken ct)
    {
        try
        {
            await using var c = await OpenAsync(ct).ConfigureAwait(false);
            using var cmd = c.CreateCommand();
            // PASSIVE copies as much of the log as it can without waiting for readers or the
            // writer. Pages an open reader still holds back stay in the log for a later tick.
            cmd.CommandText = "PRAGMA wal_checkpoint(PASSIVE);";
            await cmd.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
        }
        catch (SqliteException)
        {
            // Busy or locked: the log only grows until the next tick gets through.
        }
    }

    /// <summary>
    /// Holds the SQL that both databases understand; this store gives it only a Runner to execute
    /// with.
    /// </summary>
    private readonly SharedStatements _shared;

    /// <summary>Shared statements on this file: writes through the one writer, reads on a connection of their own.</summary>
    private sealed class Runner(SqliteGameStore store) : ISqlRunner
    {
        /// <summary>
        /// Empty because SQLite compares text byte by byte unless told otherwise, and for UTF-8
        /// that already is code point order.
        /// </summary>
        public string CodePointOrder => "";

        /// <summary>
        /// The token is given to the queue but not to the statement, so ct does not interrupt the
        /// statement once it runs. The result is the number of rows affected.
        /// </summary>
        public Task<int> ExecuteAsync(string sql, SqlArg[] args, CancellationToken ct) =>
            store._writes.RunAsync(async (c, tx) =>
            {
                using var cmd = c.CreateCommand();
                cmd.Transaction = tx;
                cmd.CommandText = sql;
                SqlArg.Bind(cmd, args);
                return await cmd.ExecuteNonQueryAsync().ConfigureAwait(false);
            }, ct);

        /// <summary>
        /// Takes the writer's turn like ExecuteAsync, but returns the first column of the first
        /// row, as a RETURNING clause gives it, or null when the statement yields no row.
        /// </summary>
        public Task<object?> WriteScalarAsync(string sql, SqlArg[] args, CancellationToken ct) =>
            store._writes.RunAsync(async (c, tx) =>
            {
                using var cmd = c.CreateCommand();
                cmd.Transaction = tx;
                cmd.CommandText = sql;
                SqlArg.Bind(cmd, args);
                return await cmd.ExecuteScalarAsync().ConfigureAwait(false);
            }, ct);

        /// <summary>
        /// The list is filled before the connection goes back to the pool, so the caller holds
        /// nothing open. The read delegate is called while the reader stands on a row and must take
        /// its values out then; it must not advance the reader itself.
        /// </summary>
        public async Task<List<T>> QueryAsync<T>(string sql, Func<System.Data.Common.DbDataReader, T> read, SqlArg[] args, CancellationToken ct)
        {
            await using var c = await store.OpenAsync(ct).ConfigureAwait(false);
            using var cmd = c.CreateCommand();
            cmd.CommandText = sql;
            SqlArg.Bind(cmd, args);
            using var r = await cmd.ExecuteReaderAsync(ct).ConfigureAwait(false);
            var list = new List<T>();
            while (await r.ReadAsync(ct).ConfigureAwait(false))
                list.Add(read(r));
            return list;
        }
    }

    /// <summary>
    /// The entry at index i takes the schema from version i to i + 1. MigrateAsync goes by position
    /// alone, so new steps belong at the end: a file already past an entry will not run it again if
    /// it is edited, and reordering would skip or repeat steps. A file at version 4 runs the
    /// entries at indexes 4 and 5 and ends at 6.
    /// </summary>
    private static readonly string[] Migrations =
    [
        """
        CREATE TABLE players (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            device_id TEXT UNIQUE,
            email TEXT UNIQUE,
            password_hash TEXT,
            name TEXT NOT NULL DEFAULT '',
            rating REAL NOT NULL DEFAULT 1000,
            level INTEGER NOT NULL DEFAULT 1,
            created INTEGER NOT NULL DEFAULT 0,
            user_json TEXT NOT NULL,
            server_json TEXT NOT NULL
        );
        CREATE INDEX players_rating ON players(rating);
        CREATE TABLE tokens (
            token_hash TEXT PRIMARY KEY,
            player_id INTEGER NOT NULL REFERENCES players(id) ON DELETE CASCADE,
            created INTEGER NOT NULL
        );
        CREATE TABLE content (
            key TEXT PRIMARY KEY,
            json TEXT NOT NULL
        );
        """,
        // Every write of a player raises the version; a write that finds another version was overtaken.
        "ALTER TABLE players ADD COLUMN version INTEGER NOT NULL DEFAULT 0;",
        """
        CREATE TABLE award_periods (moment INTEGER PRIMARY KEY);
        CREATE TABLE award_places (
            moment INTEGER NOT NULL,
            player_id INTEGER NOT NULL,
            place INTEGER NOT NULL,
            PRIMARY KEY (moment, player_id)
        );
        CREATE TABLE receipts (
            receipt_id TEXT PRIMARY KEY,
            player_id INTEGER NOT NULL,
            good INTEGER NOT NULL,
            moment INTEGER NOT NULL
        );
        CREATE TABLE coupons (
            code TEXT PRIMARY KEY,
            type INTEGER NOT NULL,
            used INTEGER NOT NULL,
            start INTEGER NOT NULL,
            finish INTEGER NOT NULL,
            gold INTEGER NOT NULL
        );
        CREATE TABLE chat_lines (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            chat_id INTEGER NOT NULL,
            moment INTEGER NOT NULL,
            player_id INTEGER NOT NULL,
            author TEXT NOT NULL,
            text TEXT NOT NULL,
            role INTEGER NOT NULL
        );
        CREATE INDEX chat_lines_chat ON chat_lines(chat_id, id);
        CREATE TABLE announcements (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            player_id INTEGER,
            texts TEXT NOT NULL,
            important INTEGER NOT NULL,
            moment INTEGER NOT NULL
        );
        CREATE TABLE newsletter (
            email TEXT PRIMARY KEY,
            moment INTEGER NOT NULL
        );
        CREATE TABLE audit_log (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            moment INTEGER NOT NULL,
            actor_id INTEGER NOT NULL,
            target_id INTEGER,
            action TEXT NOT NULL,
            detail TEXT NOT NULL
        );
        CREATE INDEX audit_log_target ON audit_log(target_id, id);
        """,
        // Sessions end when unused for long: each token keeps the moment of its last use.
        """
        ALTER TABLE tokens ADD COLUMN last_used INTEGER NOT NULL DEFAULT 0;
        UPDATE tokens SET last_used = created;
        CREATE INDEX tokens_player ON tokens(player_id);
        """,
        // Each player's recent battles, to be listed and watched again.
        """
        CREATE TABLE battles (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            player_id INTEGER NOT NULL,
            moment INTEGER NOT NULL,
            arena INTEGER NOT NULL,
            opponent_id INTEGER,
            opponent TEXT NOT NULL,
            campaign INTEGER NOT NULL,
            city INTEGER NOT NULL,
            area INTEGER NOT NULL,
            won INTEGER NOT NULL,
            gold INTEGER NOT NULL,
            exp INTEGER NOT NULL,
            document TEXT NOT NULL
        );
        CREATE INDEX battles_player ON battles(player_id, id);
        """,
        // How many times each coupon paid, counted with each payment; the uses before the count began are the
        // players' own lists of the codes they used.
        """
        ALTER TABLE coupons ADD COLUMN uses INTEGER NOT NULL DEFAULT 0;
        UPDATE coupons SET uses = (
            SELECT COUNT(*) FROM players, json_each(players.user_json, '$.usedCoupons') AS u
            WHERE json_type(players.user_json, '$.usedCoupons') = 'array' AND u.value = coupons.code);
        """,
    ];

    /// <summary>
    /// The caller owns the connection and must dispose it, which returns it to the pool.
    /// </summary>
    private async Task<SqliteConnection> OpenAsync(CancellationToken ct)
    {
        var c = new SqliteConnection(_connectionString);
        await c.OpenAsync(ct).ConfigureAwait(false);
        return c;
    }

    /// <summary>The connection that writes: the settings below concern writes only, so readers skip them.</summary>
    private async Task<SqliteConnection> OpenWriterAsync(CancellationToken ct)
    {
        // These settings belong to a connection and are not stored in the file, so a writer has to
        // set them whenever it is opened. With foreign_keys on, a token cannot be added for a
        // player who does not exist.
        var c = await OpenAsync(ct).ConfigureAwait(false);
        using var cmd = c.CreateCommand();
        // WAL keeps every committed change through a killed process; NORMAL syncs at checkpoints only, which
        // are the store's own (CheckpointLoopAsync), never a commit's.
        cmd.CommandText = "PRAGMA synchronous=NORMAL; PRAGMA foreign_keys=ON; PRAGMA wal_autocheckpoint=0;";
        await cmd.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
        return c;
    }

    /// <summary>
    /// Can be called at every start: a file already at the last version passes the loop without
    /// running a step. It works on a writer connection of its own, outside the _writes queue.
    /// </summary>
    public async Task MigrateAsync(CancellationToken ct)
    {
        await using var c = await OpenWriterAsync(ct).ConfigureAwait(false);
        using (var wal = c.CreateCommand())
        {
            // Unlike the writer's settings, the journal mode is remembered by the file. SQLite
            // cannot switch to it inside a transaction, so it runs by itself before the steps.
            wal.CommandText = "PRAGMA journal_mode=WAL;";
            await wal.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
        }
        using (var meta = c.CreateCommand())
        {
            // Gains one row for each step applied; the highest number is the file's version.
            meta.CommandText = "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)";
            await meta.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
        }
        long version;
        using (var read = c.CreateCommand())
        {
            // MAX over an empty table is NULL, which becomes 0 here, so a new file starts at the
            // first migration.
            read.CommandText = "SELECT COALESCE(MAX(version), 0) FROM schema_version";
            version = (long)(await read.ExecuteScalarAsync(ct).ConfigureAwait(false) ?? 0L);
        }
        for (var v = (int)version; v < Migrations.Length; v++)
        {
            // The step and its mark commit together. If either fails, both are rolled back, table
            // changes included, and the next start repeats the whole step from a clean state.
            await using var tx = (SqliteTransaction)await c.BeginTransactionAsync(ct).ConfigureAwait(false);
            using (var step = c.CreateCommand())
            {
                step.Transaction = tx;
                step.CommandText = Migrations[v];
                await step.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
            }
            using (var mark = c.CreateCommand())
            {
                mark.Transaction = tx;
                mark.CommandText = "INSERT INTO schema_version (version) VALUES ($v)";
                // v is the index of the step and the mark is the version reached: after
                // Migrations[0] the file is at version 1.
                mark.Parameters.AddWithValue("$v", v + 1);
                await mark.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
            }
            await tx.CommitAsync(ct).ConfigureAwait(false);
        }
    }

    /// <summary>
    /// Serves both the INSERT and UpdatePlayerSql, so the names here must match the two statements.
    /// Absent keys are bound as DBNull because the provider refuses a plain null, and a UNIQUE
    /// column accepts many NULLs, so any number of players can lack a device or an e-mail.
    /// </summary>
    private static void BindPlayer(SqliteCommand cmd, PlayerRecord p)
    {
        cmd.Parameters.AddWithValue("$device", (object?)p.DeviceId ?? DBNull.Value);
        cmd.Parameters.AddWithValue("$email", (object?)p.Email ?? DBNull.Value);
        cmd.Parameters.AddWithValue("$hash", (object?)p.PasswordHash ?? DBNull.Value);
        cmd.Parameters.AddWithValue("$name", p.Name);
        cmd.Parameters.AddWithValue("$rating", p.Rating);
        cmd.Parameters.AddWithValue("$level", p.Level);
        cmd.Parameters.AddWithValue("$created", p.Created);
        cmd.Parameters.AddWithValue("$user", p.UserJson);
        cmd.Parameters.AddWithValue("$server", p.ServerJson);
    }

    /// <summary>The columns a change may move when the row's keys stay as they were.</summary>
    private static void BindDocuments(SqliteCommand cmd, PlayerRecord p)
    {
        // Fills UpdatePlayerDocumentsSql except for $id and $version, which ChangeAsync adds for
        // either update.
        cmd.Parameters.AddWithValue("$name", p.Name);
        cmd.Parameters.AddWithValue("$rating", p.Rating);
        cmd.Parameters.AddWithValue("$level", p.Level);
        cmd.Parameters.AddWithValue("$user", p.UserJson);
        cmd.Parameters.AddWithValue("$server", p.ServerJson);
    }

    /// <summary>
    /// The version in the WHERE clause detects a lost race. Two writers that both read version 7
    /// both ask for 7: the first leaves the row at 8, the second matches no row and gets 0 back. A
    /// deleted player gives 0 as well.
    /// </summary>
    private const string UpdatePlayerSql = """
        UPDATE players SET device_id = $device, email = $email, password_hash = $hash, name = $name,
            rating = $rating, level = $level, created = $created, user_json = $user, server_json = $server,
            version = version + 1
        WHERE id = $id AND version = $version
        """;

    // SQLite updates every index on a column the statement sets, changed or not: the device and e-mail
    // indexes (and their uniqueness probes) are left out of a change that keeps them.
    private const string UpdatePlayerDocumentsSql = """
        UPDATE players SET name = $name, rating = $rating, level = $level, user_json = $user, server_json = $server,
            version = version + 1
        WHERE id = $id AND version = $version
        """;

    /// <summary>
    /// 19 is SQLite's primary code for constraint failures in general, so a broken NOT NULL or
    /// foreign key rule passes this test as well as a duplicate key.
    /// </summary>
    private static bool IsUniqueViolation(SqliteException e) => e.SqliteErrorCode == 19; // SQLITE_CONSTRAINT

    private static async Task<PlayerRecord?> GetPlayerAsync(SqliteConnection c, SqliteTransaction? tx, long id, CancellationToken ct)
    {
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = $"SELECT {SharedStatements.PlayerColumns} FROM players WHERE id = $id";
        cmd.Parameters.AddWithValue("$id", id);
        using var r = await cmd.ExecuteReaderAsync(ct).ConfigureAwait(false);
        return await r.ReadAsync(ct).ConfigureAwait(false) ? SharedStatements.ReadPlayer(r) : null;
    }

    /// <summary>
    /// Calling this again for a device that already has a player returns that player's id and
    /// leaves the stored row as it is. An e-mail held by another player is not covered by the ON
    /// CONFLICT clause, so it fails the insert and comes out as DuplicateKeyException.
    /// </summary>
    public async Task<long> CreatePlayerAsync(PlayerRecord record, CancellationToken ct)
    {
        try
        {
            var v = await _writes.RunAsync(async (c, tx) =>
            {
                using var cmd = c.CreateCommand();
                cmd.Transaction = tx;
                cmd.CommandText = """
                    INSERT INTO players (device_id, email, password_hash, name, rating, level, created, user_json, server_json)
                    VALUES ($device, $email, $hash, $name, $rating, $level, $created, $user, $server)
                    ON CONFLICT(device_id) DO NOTHING
                    RETURNING id
                    """;
                BindPlayer(cmd, record);
                return await cmd.ExecuteScalarAsync().ConfigureAwait(false);
            }, ct).ConfigureAwait(false);
            // DO NOTHING produces no RETURNING row, so a device conflict arrives here as null and
            // falls through to the lookup below.
            if (v is long id)
                return id;
        }
        catch (SqliteException e) when (IsUniqueViolation(e))
        {
            throw new DuplicateKeyException("player already exists", e);
        }
        // This is a separate read after the insert, so the conflicting player may have been
        // deleted in between; then nothing is found and the duplicate is reported instead.
        if (record.DeviceId is not null && await FindPlayerByDeviceAsync(record.DeviceId, ct).ConfigureAwait(false) is { } existing)
            return existing;
        throw new DuplicateKeyException("player already exists");
    }

    /// <summary>
    /// Null means that there is no such player. The callback has to meet the conditions given at
    /// ChangeAsync.
    /// </summary>
    public async Task<PlayerChange<T>?> ChangePlayerAsync<T>(long id, Func<PlayerRecord, PlayerChange<T>> change, CancellationToken ct) =>
        (await ChangeAsync(id, null, change, ct).ConfigureAwait(false)).Change;

    /// <summary>
    /// Taken is true only when the player's change and the coupon were stored together. A null
    /// Change means that the player is missing or the coupon could not be taken; a Change with
    /// Taken false means that the callback asked for no write. With singleUse false the coupon is
    /// counted but not marked as used.
    /// </summary>
    public Task<(PlayerChange<T>? Change, bool Taken)> ChangePlayerTakingCouponAsync<T>(long id, string code, Func<PlayerRecord, PlayerChange<T>> change, CancellationToken ct,
        bool singleUse = true) =>
        ChangeAsync(id, code, change, ct, singleUse);

    /// <summary>Thrown inside a write to undo it whole when its coupon was taken by someone else first.</summary>
    private sealed class CouponGoneException : Exception;

    /// <summary>
    /// The callback edits the record in place and may run several times, each time on a fresh
    /// record, so it must have no effects beyond that record and its result. Each round reads,
    /// changes and tries to write, and only a write that met another version leads to a further
    /// round.
    /// </summary>
    private async Task<(PlayerChange<T>? Change, bool Taken)> ChangeAsync<T>(long id, string? coupon, Func<PlayerRecord, PlayerChange<T>> change, CancellationToken ct,
        bool singleUse = true)
    {
        // The cast to ulong keeps the index from being negative whatever the id. Player 130 gets
        // stripe 130 % 64 = 2, the same as players 2 and 66, who then merely wait for each other.
        var stripe = _stripes[(int)((ulong)id % (ulong)_stripes.Length)];
        // Stands before the try because a cancelled wait has not taken the stripe, and the finally
        // block would otherwise release one it does not hold.
        await stripe.WaitAsync(ct).ConfigureAwait(false);
        try
        {
            await using var c = await OpenAsync(ct).ConfigureAwait(false);
            // The change is worked out outside the database's write lock, so writes of different players
            // do not wait for each other's work; the write itself is one statement that only lands on the
            // version that was read. Within this process the stripe keeps a player's changes in line;
            // another process on the same file that got there first makes this change run again.
            while (true)
            {
                long version;
                PlayerRecord? record;
                // The copy is cloned because the callback edits what it is given. Without the
                // clone, a change that threw or chose not to write would leave its edits in the
                // kept copy, and the next change would store them.
                if (_written.TryGetValue(id, out var known))
                    (record, version) = (known.Record.Clone(), known.Version);
                else
                {
                    using var read = c.CreateCommand();
                    read.CommandText = $"SELECT {SharedStatements.PlayerColumns}, version FROM players WHERE id = $id";
                    read.Parameters.AddWithValue("$id", id);
                    using var r = await read.ExecuteReaderAsync(ct).ConfigureAwait(false);
                    if (!await r.ReadAsync(ct).ConfigureAwait(false))
                        return (null, false);
                    record = SharedStatements.ReadPlayer(r);
                    // PlayerColumns fills ordinals 0 to 9 and version follows as 10, so a column
                    // added to that list moves this index.
                    version = r.GetInt64(10);
                }
                // The row's keys seldom move; while they stay, the write leaves their unique indexes alone.
                var keys = (record.DeviceId, record.Email, record.PasswordHash, record.Created);
                var outcome = change(record);
                // Compared by value, so an e-mail set again to the same text counts as kept. The
                // password hash and creation moment have no unique index, but the short update
                // does not write them, so a change in either needs the full statement.
                var keysKept = keys == (record.DeviceId, record.Email, record.PasswordHash, record.Created);
                // Nothing is stored, the version stays and a coupon is left untaken. Edits the
                // callback made to the record are not kept for the next change.
                if (!outcome.Write)
                    return (outcome, false);
                // Deflated here, beside the other requests' work, not in the writer's turn.
                var document = outcome.Battle is { } fought ? BattleDocuments.Pack(fought.Document ?? "") : null;
                try
                {
                    // The player's row, the coupon and the battle are written in one transaction,
                    // so they are stored together or not at all.
                    var rows = await _writes.RunAsync(async (w, tx) =>
                    {
                        // The choice of statement and of binder must agree, since the short binder
                        // lacks the device, e-mail, hash and creation values that the full update
                        // names.
                        var cmd = _writes.Statement(w, tx, keysKept ? UpdatePlayerDocumentsSql : UpdatePlayerSql);
                        if (keysKept)
                            BindDocuments(cmd, record);
                        else
                            BindPlayer(cmd, record);
                        cmd.Parameters.AddWithValue("$id", id);
                        cmd.Parameters.AddWithValue("$version", version);
                        var written = await cmd.ExecuteNonQueryAsync().ConfigureAwait(false);
                        // With 0 rows written, the coupon and battle must be left alone: the
                        // transaction would still commit them without the player's change, and the
                        // next round would add them again.
                        if (written == 1 && coupon is not null)
                        {
                            using var take = w.CreateCommand();
                            take.Transaction = tx;
                            // The used = 0 condition settles a race over a single-use coupon: the
                            // first taker sets it to 1 and the second matches no row. A coupon for
                            // many uses fails only when its code no longer exists. In both cases
                            // the exception is needed, because the player's row has already been
                            // updated in this transaction and must be undone.
                            take.CommandText = singleUse
                                ? "UPDATE coupons SET used = 1, uses = uses + 1 WHERE code = $code AND used = 0"
                                : "UPDATE coupons SET uses = uses + 1 WHERE code = $code";
                            take.Parameters.AddWithValue("$code", coupon);
                            if (await take.ExecuteNonQueryAsync().ConfigureAwait(false) != 1)
                                throw new CouponGoneException();
                        }
                        if (written == 1 && outcome.Battle is { } battle)
                            await AddBattleAsync(_writes.Statement(w, tx, AddBattleSql), id, battle, document!).ConfigureAwait(false);
                        return written;
                    }, ct).ConfigureAwait(false);
                    if (rows == 1)
                    {
                        // Dropping the copies loses no data, as a player without one is simply
                        // read from the table at the next change.
                        if (_written.Count >= WrittenKept)
                            _written.Clear();
                        // The version + 1 mirrors what the update did to the row; if the two ever
                        // differed, the next change would miss its row and need a second round.
                        // The clone separates the kept copy from the record the callback has seen
                        // and may still hold.
                        _written[id] = (record.Clone(), version + 1);
                        return (outcome, coupon is not null);
                    }
                    // No row matched, so the copy is stale or the player is gone. Say the copy is
                    // at version 5 and SetRatingForAllAsync raised the row to 6: this round writes
                    // nothing, the next reads 6 and leaves 7. If the row was deleted, the next
                    // round finds none and returns null.
                    _written.TryRemove(id, out _);
                }
                catch (CouponGoneException)
                {
                    // The refused coupon is reported as a null Change, not as an exception, and
                    // the callback is not run again.
                    _written.TryRemove(id, out _);
                    return (null, false);
                }
                catch (SqliteException e) when (IsUniqueViolation(e))
                {
                    _written.TryRemove(id, out _);
                    throw new DuplicateKeyException("another player holds that key", e);
                }
                catch
                {
                    // Covers whatever else can fail, cancellation included; the next change then
                    // starts from the row itself and not from a copy.
                    _written.TryRemove(id, out _);
                    throw;
                }
            }
        }
        finally
        {
            stripe.Release();
        }
    }

    /// <summary>
    /// The stale token is deleted first, so the update then finds no row and the result is null, as
    /// for an unknown token. With usedSince 200, a token last used at 100 is removed, while one
    /// used at exactly 200 stays. MAX keeps the moment from moving back: last_used 300 with now 250
    /// remains 300. The DELETE returns no rows, so the scalar comes from the UPDATE.
    /// </summary>
    public async Task<long?> UseTokenAsync(string tokenHash, long now, long usedSince, CancellationToken ct) =>
        await _writes.RunAsync(async (c, tx) =>
        {
            using var cmd = c.CreateCommand();
            cmd.Transaction = tx;
            cmd.CommandText = """
                DELETE FROM tokens WHERE token_hash = $t AND last_used < $since;
                UPDATE tokens SET last_used = MAX(last_used, $now) WHERE token_hash = $t RETURNING player_id;
                """;
            cmd.Parameters.AddWithValue("$t", tokenHash);
            cmd.Parameters.AddWithValue("$now", now);
            cmd.Parameters.AddWithValue("$since", usedSince);
            return await cmd.ExecuteScalarAsync().ConfigureAwait(false) is long id ? id : (long?)null;
        }, ct).ConfigureAwait(false);

    /// <summary>
    /// Each half supplies up to count players, since all the nearest may lie on one side; equal
    /// ratings belong to the upper half only, so nobody appears twice. For rating 1000 and count 3,
    /// candidates 1010, 1050, 1200 and 995, 940, 900 give 995, 1010, 1050. Equal distances are
    /// ordered by the lower id.
    /// </summary>
    public async Task<IReadOnlyList<RatedPlayer>> FindOpponentsAsync(long excludeId, double rating, int count, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct).ConfigureAwait(false);
        using var cmd = c.CreateCommand();
        // Nearest above and nearest below through the rating index, in one statement, then the closest of both halves.
        cmd.CommandText = """
            SELECT * FROM (SELECT id, rating, version FROM players WHERE id <> $id AND rating >= $r ORDER BY rating ASC LIMIT $n)
            UNION ALL
            SELECT * FROM (SELECT id, rating, version FROM players WHERE id <> $id AND rating < $r ORDER BY rating DESC LIMIT $n)
            """;
        cmd.Parameters.AddWithValue("$id", excludeId);
        cmd.Parameters.AddWithValue("$r", rating);
        cmd.Parameters.AddWithValue("$n", count);
        var list = new List<RatedPlayer>();
        using var r = await cmd.ExecuteReaderAsync(ct).ConfigureAwait(false);
        while (await r.ReadAsync(ct).ConfigureAwait(false))
            list.Add(new RatedPlayer(r.GetInt64(0), r.GetDouble(1), r.GetInt64(2)));
        return list.OrderBy(p => Math.Abs(p.Rating - rating)).ThenBy(p => p.Id).Take(count).ToList();
    }

    /// <summary>
    /// Inserts the key or overwrites it whatever it held, so the last writer wins;
    /// ReplaceContentAsync is the call that checks the old value.
    /// </summary>
    public async Task SetContentAsync(string key, string json, CancellationToken ct)
    {
        await _writes.RunAsync(async (c, tx) =>
        {
            using var cmd = c.CreateCommand();
            cmd.Transaction = tx;
            cmd.CommandText = "INSERT INTO content (key, json) VALUES ($k, $j) ON CONFLICT(key) DO UPDATE SET json = excluded.json";
            cmd.Parameters.AddWithValue("$k", key);
            cmd.Parameters.AddWithValue("$j", json);
            return await cmd.ExecuteNonQueryAsync().ConfigureAwait(false);
        }, ct).ConfigureAwait(false);
    }

    /// <summary>
    /// Stores the text only if nobody changed it first, and returns whether it did. A null expected
    /// means that the key must not exist yet. Otherwise the stored text must equal expected
    /// exactly, so the same JSON with other spacing does not match.
    /// </summary>
    public async Task<bool> ReplaceContentAsync(string key, string? expected, string json, CancellationToken ct) =>
        await _writes.RunAsync(async (c, tx) =>
        {
            using var cmd = c.CreateCommand();
            cmd.Transaction = tx;
            cmd.CommandText = expected is null
                ? "INSERT INTO content (key, json) VALUES ($k, $j) ON CONFLICT(key) DO NOTHING"
                : "UPDATE content SET json = $j WHERE key = $k AND json = $old";
            cmd.Parameters.AddWithValue("$k", key);
            cmd.Parameters.AddWithValue("$j", json);
            if (expected is not null)
                cmd.Parameters.AddWithValue("$old", expected);
            return await cmd.ExecuteNonQueryAsync().ConfigureAwait(false);
        }, ct).ConfigureAwait(false) == 1;

    // ---- small helpers for the statements below ----

    private static void Bind(SqliteCommand cmd, (string Name, object? Value)[] args)
    {
        // Takes SQLite's own "$name" parameters, where the shared statements use SqlArg. Null
        // becomes DBNull, because the provider refuses a parameter whose value is a plain null.
        foreach (var (name, value) in args)
            cmd.Parameters.AddWithValue(name, value ?? DBNull.Value);
    }

    /// <summary>
    /// For statements written only for SQLite; Runner.ExecuteAsync does the same for the shared
    /// ones. Returns the number of rows affected.
    /// </summary>
    private Task<int> ExecuteAsync(string sql, CancellationToken ct, params (string, object?)[] args) =>
        _writes.RunAsync(async (c, tx) =>
        {
            using var cmd = c.CreateCommand();
            cmd.Transaction = tx;
            cmd.CommandText = sql;
            Bind(cmd, args);
            return await cmd.ExecuteNonQueryAsync().ConfigureAwait(false);
        }, ct);

    /// <summary>
    /// Reads every row into the list before the connection is given back, so the result outlives
    /// it.
    /// </summary>
    private async Task<List<T>> QueryAsync<T>(string sql, Func<SqliteDataReader, T> read, CancellationToken ct, params (string, object?)[] args)
    {
        await using var c = await OpenAsync(ct).ConfigureAwait(false);
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        Bind(cmd, args);
        using var r = await cmd.ExecuteReaderAsync(ct).ConfigureAwait(false);
        var list = new List<T>();
        while (await r.ReadAsync(ct).ConfigureAwait(false))
            list.Add(read(r));
        return list;
    }

    /// <summary>
    /// The backslash is escaped before the wildcards; in the other order, the backslashes added for
    /// them would be doubled and the wildcards would work again. A search for a_b becomes %a\_b%.
    /// An empty text matches every name, so it lists the first count players by id.
    /// </summary>
    public async Task<IReadOnlyList<PlayerSummary>> FindPlayersByTextAsync(string text, int count, CancellationToken ct)
    {
        // The text is matched literally: LIKE's own wildcards in it are escaped.
        var pattern = "%" + text.Replace("\\", "\\\\").Replace("%", "\\%").Replace("_", "\\_") + "%";
        // Only plain digits count as an id: "42" also finds player 42, while "-1" or " 42" gives
        // null. Comparing an id with NULL is not true for any row, so that condition then drops
        // out.
        long? id = long.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : null;
        return await QueryAsync(
            $"SELECT id, name, email, rating FROM players WHERE name LIKE $p ESCAPE '\\' OR email LIKE $p ESCAPE '\\' OR id = $id ORDER BY id LIMIT $n",
            SharedStatements.ReadSummary, ct, ("$p", pattern), ("$id", id), ("$n", count)).ConfigureAwait(false);
    }

    /// <summary>
    /// Raising every version makes changes in progress, and the copies in _written, miss their row
    /// and run again on the new rating. Without it they would write the old rating back.
    /// </summary>
    public Task<int> SetRatingForAllAsync(double rating, CancellationToken ct) =>
        ExecuteAsync("UPDATE players SET rating = $r, version = version + 1", ct, ("$r", rating));

    public async Task<bool> DeletePlayerAsync(long id, CancellationToken ct)
    {
        // A change under way may put a copy back after this. Its next update matches no row and
        // the copy is dropped, and AUTOINCREMENT does not give the id to another player.
        _written.TryRemove(id, out _);
        return await _writes.RunAsync(async (c, tx) =>
        {
            using var cmd = c.CreateCommand();
            cmd.Transaction = tx;
            // Battles have no foreign key to players, so they need a DELETE of their own. The
            // player's row goes last because changes(), asked below, reports only the latest
            // statement.
            cmd.CommandText = "DELETE FROM tokens WHERE player_id = $id; DELETE FROM battles WHERE player_id = $id; DELETE FROM players WHERE id = $id;";
            cmd.Parameters.AddWithValue("$id", id);
            await cmd.ExecuteNonQueryAsync().ConfigureAwait(false);
            // The count from ExecuteNonQueryAsync covers all three deletes: 2 tokens, 10 battles
            // and 1 player make 13, which would not tell whether the player existed. changes()
            // gives 1 or 0 for the player alone, and must be asked on the same connection.
            using var changes = c.CreateCommand();
            changes.Transaction = tx;
            changes.CommandText = "SELECT changes()";
            return (long)(await changes.ExecuteScalarAsync().ConfigureAwait(false) ?? 0L) > 0;
        }, ct).ConfigureAwait(false);
    }

    /// <summary>
    /// The row in award_periods lets a moment be recorded once: a second call inserts nothing there
    /// and returns false, leaving the places as they were. The mark and the places share a
    /// transaction, so a failure while filling removes the mark and the call can be repeated.
    /// </summary>
    public async Task<bool> RecordAwardPlacesAsync(int moment, int places, CancellationToken ct) =>
        await _writes.RunAsync(async (c, tx) =>
        {
            using var mark = c.CreateCommand();
            mark.Transaction = tx;
            mark.CommandText = "INSERT INTO award_periods (moment) VALUES ($m) ON CONFLICT(moment) DO NOTHING";
            mark.Parameters.AddWithValue("$m", moment);
            if (await mark.ExecuteNonQueryAsync().ConfigureAwait(false) == 0)
                return false;
            using var fill = c.CreateCommand();
            fill.Transaction = tx;
            // Equal ratings are placed by the lower id, so no place is shared. Players 7, 9 and 3
            // rated 1500, 1400 and 1400 get places 1, 3 and 2.
            fill.CommandText = """
                INSERT INTO award_places (moment, player_id, place)
                SELECT $m, id, ROW_NUMBER() OVER (ORDER BY rating DESC, id ASC) FROM players ORDER BY rating DESC, id ASC LIMIT $n
                """;
            fill.Parameters.AddWithValue("$m", moment);
            fill.Parameters.AddWithValue("$n", places);
            await fill.ExecuteNonQueryAsync().ConfigureAwait(false);
            return true;
        }, ct).ConfigureAwait(false);

    /// <summary>
    /// The first claim of a receipt stays, and every later one gets that first claim back. If
    /// player 5 claims a receipt for good 2 and player 8 then sends the same receipt, player 8's
    /// call returns player 5 and good 2. The caller must compare the result with its own player and
    /// good.
    /// </summary>
    public async Task<ReceiptClaim> ClaimReceiptAsync(string receiptId, long playerId, int good, int moment, CancellationToken ct) =>
        await _writes.RunAsync(async (c, tx) =>
        {
            using var cmd = c.CreateCommand();
            cmd.Transaction = tx;
            cmd.CommandText = """
                INSERT INTO receipts (receipt_id, player_id, good, moment) VALUES ($r, $p, $g, $m) ON CONFLICT(receipt_id) DO NOTHING;
                SELECT player_id, good FROM receipts WHERE receipt_id = $r;
                """;
            cmd.Parameters.AddWithValue("$r", receiptId);
            cmd.Parameters.AddWithValue("$p", playerId);
            cmd.Parameters.AddWithValue("$g", good);
            cmd.Parameters.AddWithValue("$m", moment);
            // The INSERT has no result set, so the reader opens on the SELECT. That row is there
            // whether this call inserted it or an earlier one did.
            using var r = await cmd.ExecuteReaderAsync().ConfigureAwait(false);
            if (!await r.ReadAsync().ConfigureAwait(false))
                throw new InvalidOperationException("receipt claim not stored");
            return new ReceiptClaim(r.GetInt64(0), r.GetInt32(1));
        }, ct).ConfigureAwait(false);

    // ---- coupons, chat, announcements, newsletter and audit log: the statements both databases share ----
    // Readers of players' rows, each with its statement prepared, taken by one read at a time. As many are kept
    // as reads ran at once, up to the cap; a reader over it is closed after its read.
    private const int KeptRowReaders = 64;
    /// <summary>
    /// A reader is either in the bag or in the hands of one read, so its prepared statement is not
    /// used by two threads at once.
    /// </summary>
    private readonly System.Collections.Concurrent.ConcurrentBag<PlayerRowReader> _rowReaders = [];
    /// <summary>
    /// Volatile because DisposeAsync may set it while reads run on other threads. It is set before
    /// the sweep, and GetPlayerAsync looks at it again after returning a reader, so a reader that
    /// comes back late is still closed by one side or the other.
    /// </summary>
    private volatile bool _closed;

    public Task<PlayerRecord?> GetPlayerAsync(long id, CancellationToken ct) => GetPlayerAsync(id, null, ct);

    /// <summary>
    /// The read runs on the calling thread and comes back as a completed task. The method is not
    /// async, so cancellation and read errors are thrown by the call itself; ct is looked at only
    /// once, before the read.
    /// </summary>
    public Task<PlayerRecord?> GetPlayerAsync(long id, KnownPlayerRow? known, CancellationToken ct)
    {
        ct.ThrowIfCancellationRequested();
        // An empty bag means a new reader, not a wait, so reads of players do not queue for one
        // another.
        var reader = _rowReaders.TryTake(out var kept) ? kept : new PlayerRowReader(_connectionString);
        PlayerRecord? row;
        try
        {
            row = known is null ? reader.Read(id) : reader.Read(id, known);
        }
        catch
        {
            // A reader whose read failed is not trusted again.
            reader.Dispose();
            throw;
        }
        if (_closed || _rowReaders.Count >= KeptRowReaders)
        {
            reader.Dispose();
        }
        else
        {
            _rowReaders.Add(reader);
            // Closed meanwhile: the store's own sweep may have run before this reader went back.
            if (_closed)
                CloseRowReaders();
        }
        return Task.FromResult(row);
    }

    /// <summary>
    /// TryTake gives a reader to one caller only, so this may run from DisposeAsync and a late read
    /// at the same time without closing a reader twice.
    /// </summary>
    private void CloseRowReaders()
    {
        while (_rowReaders.TryTake(out var reader))
            reader.Dispose();
    }

    /// <summary>
    /// From here on, most calls pass straight to _shared, whose statements return through Runner:
    /// queries on a pooled connection, changes in the writer's turn.
    /// </summary>
    public Task<PlayerRecord?> FindPlayerByEmailAsync(string email, CancellationToken ct) => _shared.FindPlayerByEmailAsync(email, ct);

    public Task<long?> FindPlayerByDeviceAsync(string deviceId, CancellationToken ct) => _shared.FindPlayerByDeviceAsync(deviceId, ct);

    public Task<long?> FindPlayerByTokenAsync(string tokenHash, CancellationToken ct) => _shared.FindPlayerByTokenAsync(tokenHash, ct);

    public Task<string?> GetContentAsync(string key, CancellationToken ct) => _shared.GetContentAsync(key, ct);

    public Task AddTokenAsync(string tokenHash, long playerId, long created, CancellationToken ct) => _shared.AddTokenAsync(tokenHash, playerId, created, ct);

    public Task RemoveTokenAsync(string tokenHash, CancellationToken ct) => _shared.RemoveTokenAsync(tokenHash, ct);

    public Task<int> RemoveTokensAsync(long playerId, string? keepTokenHash, CancellationToken ct) => _shared.RemoveTokensAsync(playerId, keepTokenHash, ct);

    public Task<IReadOnlyList<PlayerSummary>> TopRatedAsync(int count, CancellationToken ct) => _shared.TopRatedAsync(count, ct);

    public Task<int> CountRatedAboveAsync(double rating, CancellationToken ct) => _shared.CountRatedAboveAsync(rating, ct);

    public Task<int?> GetAwardPlaceAsync(int moment, long playerId, CancellationToken ct) => _shared.GetAwardPlaceAsync(moment, playerId, ct);

    public Task<int?> GetLatestAwardMomentAsync(CancellationToken ct) => _shared.GetLatestAwardMomentAsync(ct);

    /// <summary>
    /// Reads only; battles are stored by ChangeAsync together with the player's change that they
    /// belong to.
    /// </summary>
    public Task<IReadOnlyList<BattleEntry>> GetBattlesAsync(long playerId, int count, CancellationToken ct) => _shared.GetBattlesAsync(playerId, count, ct);

    public Task<BattleEntry?> GetBattleAsync(long playerId, long battleId, CancellationToken ct) => _shared.GetBattleAsync(playerId, battleId, ct);


    public Task<IReadOnlyList<GameModel.Coupon>> GetCouponsAsync(CancellationToken ct) => _shared.GetCouponsAsync(ct);

    public Task<GameModel.Coupon?> GetCouponAsync(string code, CancellationToken ct) => _shared.GetCouponAsync(code, ct);

    public Task<bool> CreateCouponAsync(GameModel.Coupon coupon, CancellationToken ct) => _shared.CreateCouponAsync(coupon, ct);

    public Task<bool> UpdateCouponAsync(GameModel.Coupon coupon, CancellationToken ct) => _shared.UpdateCouponAsync(coupon, ct);

    public Task<bool> RemoveCouponAsync(string code, CancellationToken ct) => _shared.RemoveCouponAsync(code, ct);

    /// <summary>
    /// Stands apart from any change of a player. Where the coupon and its payment must succeed or
    /// fail together, ChangePlayerTakingCouponAsync does both in one transaction.
    /// </summary>
    public Task<bool> TakeCouponAsync(string code, CancellationToken ct) => _shared.TakeCouponAsync(code, ct);

    public Task ReleaseCouponAsync(string code, CancellationToken ct) => _shared.ReleaseCouponAsync(code, ct);

    public Task<ChatLine> AddChatLineAsync(ChatLine line, CancellationToken ct) => _shared.AddChatLineAsync(line, ct);

    public Task<IReadOnlyList<ChatLine>> GetChatLinesAsync(int chatId, int count, CancellationToken ct) => _shared.GetChatLinesAsync(chatId, count, ct);

    public Task<int> RemoveChatLinesAsync(int chatId, long playerId, int moment, CancellationToken ct) =>
        _shared.RemoveChatLinesAsync(chatId, playerId, moment, ct);

    public Task<int> RemoveChatLineAsync(int chatId, long lineId, long playerId, CancellationToken ct) =>
        _shared.RemoveChatLineAsync(chatId, lineId, playerId, ct);

    public Task<IReadOnlyList<Announcement>> RecentAnnouncementsAsync(int count, CancellationToken ct) => _shared.RecentAnnouncementsAsync(count, ct);

    public Task<BattleEntry?> GetArenaBattleAsync(long battleId, CancellationToken ct) => _shared.GetArenaBattleAsync(battleId, ct);

    public Task TrimChatAsync(int chatId, int keep, CancellationToken ct) => _shared.TrimChatAsync(chatId, keep, ct);

    public Task<Announcement> AddAnnouncementAsync(Announcement announcement, CancellationToken ct) => _shared.AddAnnouncementAsync(announcement, ct);

    public Task<Announcement?> NextAnnouncementAsync(long playerId, long afterId, CancellationToken ct) =>
        _shared.NextAnnouncementAsync(playerId, afterId, ct);

    public Task<Announcement?> LatestAnnouncementAsync(CancellationToken ct) => _shared.LatestAnnouncementAsync(ct);

    public Task<bool> AddNewsletterAddressAsync(string email, int moment, CancellationToken ct) => _shared.AddNewsletterAddressAsync(email, moment, ct);

    public Task AddAuditAsync(AuditEntry entry, CancellationToken ct) => _shared.AddAuditAsync(entry, ct);

    public Task<IReadOnlyList<AuditEntry>> GetAuditAsync(long? targetId, int count, CancellationToken ct) => _shared.GetAuditAsync(targetId, count, ct);

    /// <summary>Stores a battle inside the change's transaction and drops that player's battles past the kept number.</summary>
    private const string AddBattleSql = """
        INSERT INTO battles (player_id, moment, arena, opponent_id, opponent, campaign, city, area, won, gold, exp, document)
        VALUES ($p, $m, $a, $oid, $o, $c, $ci, $ar, $w, $g, $x, $d);
        DELETE FROM battles WHERE player_id = $p AND id <= COALESCE(
            (SELECT id FROM battles WHERE player_id = $p ORDER BY id DESC LIMIT 1 OFFSET $k), -1);
        """;

    /// <summary>Stores a battle inside the change's transaction and drops that player's battles past the kept number.</summary>
    private static async Task AddBattleAsync(SqliteCommand cmd, long playerId, BattleEntry b, byte[] document)
    {
        // $k is the number of battles to keep. Were it 3, with ids 1 to 5 for the player, skipping
        // the newest three lands on id 2, and ids up to 2 are deleted. With three or fewer the
        // subquery finds nothing, and the -1 in its place deletes nothing.
        Bind(cmd, [("$p", playerId), ("$m", b.Moment), ("$a", b.Arena ? 1 : 0), ("$oid", b.OpponentId), ("$o", b.Opponent), ("$c", b.Campaign),
            ("$ci", b.City), ("$ar", b.Area), ("$w", b.Won ? 1 : 0), ("$g", b.Gold), ("$x", b.Exp), ("$d", document), ("$k", BattleEntry.Kept)]);
        await cmd.ExecuteNonQueryAsync().ConfigureAwait(false);
    }

    /// <summary>
    /// The order matters. The flag goes up before the sweep so that reads still running close their
    /// own readers. The loop is cancelled and awaited before its token source is disposed and
    /// before the pool is cleared, because it uses the token and opens pooled connections until it
    /// ends.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        _closed = true;
        CloseRowReaders();
        await _writes.DisposeAsync().ConfigureAwait(false);
        await _stopping.CancelAsync().ConfigureAwait(false);
        await _checkpoints.ConfigureAwait(false);
        _stopping.Dispose();
        // The connection is not opened; it only names the pool by its string. Clearing the pool
        // closes the idle connections, which would otherwise keep the database file open after the
        // store is gone.
        using (var c = new SqliteConnection(_connectionString))
            SqliteConnection.ClearPool(c);
        foreach (var s in _stripes)
            s.Dispose();
    }
}
