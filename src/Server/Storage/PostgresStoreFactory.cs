using Npgsql;

namespace Brigade.Server.Storage;

/// <summary>
/// Picks the store from the database setting: a PostgreSQL connection string ("Host=…;Database=…")
/// opens PostgreSQL, anything else is the path of a SQLite file.
/// </summary>
public static class PostgresStoreFactory
{
    /// <summary>True when the setting is a connection string rather than a file path.</summary>
    public static bool IsConnectionString(string? database) =>
        database is not null && database.Contains('=') &&
        (database.Contains("Host", StringComparison.OrdinalIgnoreCase) || database.Contains("Server", StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// The store for <paramref name="database"/> as given in the settings; <paramref name="sqlitePath"/>
    /// is where the SQLite file lies when the setting is not a connection string.
    /// </summary>
    public static IGameStore Open(string? database, string sqlitePath) =>
        IsConnectionString(database) ? new PostgresGameStore(database!) : new SqliteGameStore(sqlitePath);

    /// <summary>The database named for logs and messages: server, port, database and user, never the password.</summary>
    public static string Describe(string connectionString)
    {
        NpgsqlConnectionStringBuilder b;
        try
        {
            b = new NpgsqlConnectionStringBuilder(connectionString);
        }
        catch (ArgumentException)
        {
            return "PostgreSQL (unreadable connection string)";
        }
        return $"PostgreSQL {b.Host}:{b.Port}/{b.Database} as {b.Username}";
    }
}
