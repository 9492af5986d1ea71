using Microsoft.Data.Sqlite;

namespace Brigade.Server.Storage;

/// <summary>The embedded store: one SQLite file in write-ahead-log mode.</summary>
public sealed class SqliteGameStore : IGameStore
{
    // Changes of one player are serialized here before SQLite's own write lock, so that two requests of
    // the same player never both read the old record; striping keeps the lock table bounded.
    private readonly SemaphoreSlim[] _stripes = Enumerable.Range(0, 64).Select(_ => new SemaphoreSlim(1, 1)).ToArray();
    private readonly string _connectionString;

    private readonly SqliteWriteQueue _writes;

    public SqliteGameStore(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir))
            Directory.CreateDirectory(dir);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        _writes = new SqliteWriteQueue(OpenWriterAsync);
    }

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
    ];

    private async Task<SqliteConnection> OpenAsync(CancellationToken ct)
    {
        var c = new SqliteConnection(_connectionString);
        await c.OpenAsync(ct).ConfigureAwait(false);
        return c;
    }

    /// <summary>The connection that writes: the settings below concern writes only, so readers skip them.</summary>
    private async Task<SqliteConnection> OpenWriterAsync(CancellationToken ct)
    {
        var c = await OpenAsync(ct).ConfigureAwait(false);
        using var cmd = c.CreateCommand();
        // WAL keeps every committed change through a killed process; NORMAL syncs at checkpoints only.
        cmd.CommandText = "PRAGMA synchronous=NORMAL; PRAGMA foreign_keys=ON;";
        await cmd.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
        return c;
    }

    public async Task MigrateAsync(CancellationToken ct)
    {
        await using var c = await OpenWriterAsync(ct).ConfigureAwait(false);
        using (var wal = c.CreateCommand())
        {
            wal.CommandText = "PRAGMA journal_mode=WAL;";
            await wal.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
        }
        using (var meta = c.CreateCommand())
        {
            meta.CommandText = "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)";
            await meta.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
        }
        long version;
        using (var read = c.CreateCommand())
        {
            read.CommandText = "SELECT COALESCE(MAX(version), 0) FROM schema_version";
            version = (long)(await read.ExecuteScalarAsync(ct).ConfigureAwait(false) ?? 0L);
        }
        for (var v = (int)version; v < Migrations.Length; v++)
        {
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
                mark.Parameters.AddWithValue("$v", v + 1);
                await mark.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
            }
            await tx.CommitAsync(ct).ConfigureAwait(false);
        }
    }

    private const string PlayerColumns = "id, device_id, email, password_hash, name, rating, level, created, user_json, server_json";

    private static PlayerRecord ReadPlayer(SqliteDataReader r) => new()
    {
        Id = r.GetInt64(0),
        DeviceId = r.IsDBNull(1) ? null : r.GetString(1),
        Email = r.IsDBNull(2) ? null : r.GetString(2),
        PasswordHash = r.IsDBNull(3) ? null : r.GetString(3),
        Name = r.GetString(4),
        Rating = r.GetDouble(5),
        Level = r.GetInt32(6),
        Created = r.GetInt64(7),
        UserJson = r.GetString(8),
        ServerJson = r.GetString(9),
    };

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

    private static bool IsUniqueViolation(SqliteException e) => e.SqliteErrorCode == 19; // SQLITE_CONSTRAINT

    public async Task<PlayerRecord?> GetPlayerAsync(long id, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct).ConfigureAwait(false);
        return await GetPlayerAsync(c, null, id, ct).ConfigureAwait(false);
    }

    private static async Task<PlayerRecord?> GetPlayerAsync(SqliteConnection c, SqliteTransaction? tx, long id, CancellationToken ct)
    {
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = $"SELECT {PlayerColumns} FROM players WHERE id = $id";
        cmd.Parameters.AddWithValue("$id", id);
        using var r = await cmd.ExecuteReaderAsync(ct).ConfigureAwait(false);
        return await r.ReadAsync(ct).ConfigureAwait(false) ? ReadPlayer(r) : null;
    }

    private async Task<long?> ScalarIdAsync(string sql, string name, string value, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct).ConfigureAwait(false);
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Parameters.AddWithValue(name, value);
        var v = await cmd.ExecuteScalarAsync(ct).ConfigureAwait(false);
        return v is long l ? l : null;
    }

    public Task<long?> FindPlayerByDeviceAsync(string deviceId, CancellationToken ct) =>
        ScalarIdAsync("SELECT id FROM players WHERE device_id = $v", "$v", deviceId, ct);

    public Task<long?> FindPlayerByTokenAsync(string tokenHash, CancellationToken ct) =>
        ScalarIdAsync("SELECT player_id FROM tokens WHERE token_hash = $v", "$v", tokenHash, ct);

    public async Task<PlayerRecord?> FindPlayerByEmailAsync(string email, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct).ConfigureAwait(false);
        using var cmd = c.CreateCommand();
        cmd.CommandText = $"SELECT {PlayerColumns} FROM players WHERE email = $email";
        cmd.Parameters.AddWithValue("$email", email);
        using var r = await cmd.ExecuteReaderAsync(ct).ConfigureAwait(false);
        return await r.ReadAsync(ct).ConfigureAwait(false) ? ReadPlayer(r) : null;
    }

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
            if (v is long id)
                return id;
        }
        catch (SqliteException e) when (IsUniqueViolation(e))
        {
            throw new DuplicateKeyException("player already exists", e);
        }
        if (record.DeviceId is not null && await FindPlayerByDeviceAsync(record.DeviceId, ct).ConfigureAwait(false) is { } existing)
            return existing;
        throw new DuplicateKeyException("player already exists");
    }

    public async Task<PlayerChange<T>?> ChangePlayerAsync<T>(long id, Func<PlayerRecord, PlayerChange<T>> change, CancellationToken ct)
    {
        var stripe = _stripes[(int)((ulong)id % (ulong)_stripes.Length)];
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
                using (var read = c.CreateCommand())
                {
                    read.CommandText = $"SELECT {PlayerColumns}, version FROM players WHERE id = $id";
                    read.Parameters.AddWithValue("$id", id);
                    using var r = await read.ExecuteReaderAsync(ct).ConfigureAwait(false);
                    if (!await r.ReadAsync(ct).ConfigureAwait(false))
                        return null;
                    record = ReadPlayer(r);
                    version = r.GetInt64(10);
                }
                var outcome = change(record);
                if (!outcome.Write)
                    return outcome;
                try
                {
                    var rows = await _writes.RunAsync(async (w, tx) =>
                    {
                        using var cmd = w.CreateCommand();
                        cmd.Transaction = tx;
                        cmd.CommandText = """
                            UPDATE players SET device_id = $device, email = $email, password_hash = $hash, name = $name,
                                rating = $rating, level = $level, created = $created, user_json = $user, server_json = $server,
                                version = version + 1
                            WHERE id = $id AND version = $version
                            """;
                        BindPlayer(cmd, record);
                        cmd.Parameters.AddWithValue("$id", id);
                        cmd.Parameters.AddWithValue("$version", version);
                        return await cmd.ExecuteNonQueryAsync().ConfigureAwait(false);
                    }, ct).ConfigureAwait(false);
                    if (rows == 1)
                        return outcome;
                }
                catch (SqliteException e) when (IsUniqueViolation(e))
                {
                    throw new DuplicateKeyException("another player holds that key", e);
                }
            }
        }
        finally
        {
            stripe.Release();
        }
    }

    public async Task AddTokenAsync(string tokenHash, long playerId, long created, CancellationToken ct)
    {
        await _writes.RunAsync(async (c, tx) =>
        {
            using var cmd = c.CreateCommand();
            cmd.Transaction = tx;
            cmd.CommandText = "INSERT INTO tokens (token_hash, player_id, created) VALUES ($t, $p, $c)";
            cmd.Parameters.AddWithValue("$t", tokenHash);
            cmd.Parameters.AddWithValue("$p", playerId);
            cmd.Parameters.AddWithValue("$c", created);
            return await cmd.ExecuteNonQueryAsync().ConfigureAwait(false);
        }, ct).ConfigureAwait(false);
    }

    public async Task<IReadOnlyList<RatedPlayer>> FindOpponentsAsync(long excludeId, double rating, int count, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct).ConfigureAwait(false);
        var list = new List<RatedPlayer>();
        // Nearest above and nearest below through the rating index, then the closest of both halves.
        foreach (var sql in new[]
                 {
                     "SELECT id, rating FROM players WHERE id <> $id AND rating >= $r ORDER BY rating ASC LIMIT $n",
                     "SELECT id, rating FROM players WHERE id <> $id AND rating < $r ORDER BY rating DESC LIMIT $n",
                 })
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = sql;
            cmd.Parameters.AddWithValue("$id", excludeId);
            cmd.Parameters.AddWithValue("$r", rating);
            cmd.Parameters.AddWithValue("$n", count);
            using var r = await cmd.ExecuteReaderAsync(ct).ConfigureAwait(false);
            while (await r.ReadAsync(ct).ConfigureAwait(false))
                list.Add(new RatedPlayer(r.GetInt64(0), r.GetDouble(1)));
        }
        return list.OrderBy(p => Math.Abs(p.Rating - rating)).ThenBy(p => p.Id).Take(count).ToList();
    }

    public async Task<int> CountRatedAboveAsync(double rating, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct).ConfigureAwait(false);
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT COUNT(*) FROM players WHERE rating > $r";
        cmd.Parameters.AddWithValue("$r", rating);
        return (int)(long)(await cmd.ExecuteScalarAsync(ct).ConfigureAwait(false) ?? 0L);
    }

    public async Task<string?> GetContentAsync(string key, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct).ConfigureAwait(false);
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT json FROM content WHERE key = $k";
        cmd.Parameters.AddWithValue("$k", key);
        return await cmd.ExecuteScalarAsync(ct).ConfigureAwait(false) as string;
    }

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

    public async ValueTask DisposeAsync()
    {
        await _writes.DisposeAsync().ConfigureAwait(false);
        using (var c = new SqliteConnection(_connectionString))
            SqliteConnection.ClearPool(c);
        foreach (var s in _stripes)
            s.Dispose();
    }
}
