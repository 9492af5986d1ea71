using Microsoft.Data.Sqlite;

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

    public void Dispose()
    {
        _read.Dispose();
        _connection.Dispose();
    }
}
