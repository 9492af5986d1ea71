using System.Text;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Brigade.Server.Storage;

/// <summary>
/// A connection of its own with the read of one player's row prepared on it once: the most frequent read of
/// the game ("hello", and every request that looks at the player) skips SQLite's parse and plan, and the
/// open of a pooled connection. Each read is its own statement run, so it sees every change committed
/// before it, by this process or another on the same file.
/// </summary>
internal sealed class PlayerRowReader : IDisposable
{
    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _read;
    private readonly SqliteParameter _id;

    public PlayerRowReader(string connectionString)
    {
        _connection = new SqliteConnection(connectionString);
        try
        {
            _connection.Open();
            _read = _connection.CreateCommand();
            _read.CommandText = $"SELECT {SharedStatements.PlayerColumns} FROM players WHERE id = $id";
            _id = _read.Parameters.Add("$id", SqliteType.Integer);
            _read.Prepare();
        }
        catch
        {
            _connection.Dispose();
            throw;
        }
    }

    public PlayerRecord? Read(long id)
    {
        _id.Value = id;
        // Disposing the reader resets the statement: no read transaction stays open to hold back checkpoints.
        using var r = _read.ExecuteReader();
        return r.Read() ? SharedStatements.ReadPlayer(r) : null;
    }

    // The same read straight on SQLite's statement, whose columns can be compared in place, as stored.
    private sqlite3_stmt? _direct;

    // Where each text of KnownPlayerRow is among the columns read.
    private static readonly int[] TextColumns = [1, 2, 3, 4, 8, 9];

    /// <summary>
    /// As <see cref="Read(long)"/>, giving <paramref name="known"/>'s own record when the row is still exactly
    /// that one: no string is made for an unchanged row.
    /// </summary>
    public PlayerRecord? Read(long id, KnownPlayerRow known)
    {
        if (known.Record.Id != id)
            return Read(id);
        if (_direct is null && raw.sqlite3_prepare_v2(_connection.Handle, _read.CommandText, out _direct) != raw.SQLITE_OK)
        {
            _direct?.Dispose();
            _direct = null;
            return Read(id);
        }
        var stmt = _direct!;
        try
        {
            raw.sqlite3_bind_int64(stmt, 1, id);
            var step = raw.sqlite3_step(stmt);
            if (step == raw.SQLITE_DONE)
                return null;
            // Busy, locked or anything else: the command's read waits and reports as every other read does.
            if (step != raw.SQLITE_ROW)
                return ReadAfterReset(stmt, id);
            return Same(stmt, known) ? known.Record : Read(stmt);
        }
        finally
        {
            // No read transaction stays open between reads.
            raw.sqlite3_reset(stmt);
        }
    }

    private PlayerRecord? ReadAfterReset(sqlite3_stmt stmt, long id)
    {
        raw.sqlite3_reset(stmt);
        return Read(id);
    }

    private static bool Same(sqlite3_stmt stmt, KnownPlayerRow known)
    {
        var record = known.Record;
        if (raw.sqlite3_column_int64(stmt, 0) != record.Id
            || raw.sqlite3_column_double(stmt, 5) != record.Rating
            || raw.sqlite3_column_int64(stmt, 6) != record.Level
            || raw.sqlite3_column_int64(stmt, 7) != record.Created)
            return false;
        for (var i = 0; i < TextColumns.Length; i++)
        {
            var column = TextColumns[i];
            var expected = known.Text(i);
            if (raw.sqlite3_column_type(stmt, column) == raw.SQLITE_NULL)
            {
                if (expected is not null)
                    return false;
                continue;
            }
            if (expected is null || !raw.sqlite3_column_blob(stmt, column).SequenceEqual(expected))
                return false;
        }
        return true;
    }

    private static string? Text(sqlite3_stmt stmt, int column) =>
        raw.sqlite3_column_type(stmt, column) == raw.SQLITE_NULL ? null : Encoding.UTF8.GetString(raw.sqlite3_column_blob(stmt, column));

    /// <summary>The row the statement stands on, as <see cref="SharedStatements.ReadPlayer"/> makes it.</summary>
    private static PlayerRecord Read(sqlite3_stmt stmt) => new()
    {
        Id = raw.sqlite3_column_int64(stmt, 0),
        DeviceId = Text(stmt, 1),
        Email = Text(stmt, 2),
        PasswordHash = Text(stmt, 3),
        Name = Text(stmt, 4) ?? "",
        Rating = raw.sqlite3_column_double(stmt, 5),
        Level = (int)raw.sqlite3_column_int64(stmt, 6),
        Created = raw.sqlite3_column_int64(stmt, 7),
        UserJson = Text(stmt, 8) ?? "",
        ServerJson = Text(stmt, 9) ?? "",
    };

    public void Dispose()
    {
        _direct?.Dispose();
        _read.Dispose();
        _connection.Dispose();
    }
}
