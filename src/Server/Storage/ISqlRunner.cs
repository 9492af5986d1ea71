using System.Data.Common;

namespace Brigade.Server.Storage;

/// <summary>
/// How a store runs one statement of the SQL both databases share: the text is common, the connection, its
/// transaction and the way writes are queued are the store's own.
/// </summary>
internal interface ISqlRunner
{
    /// <summary>A write; the number of rows it changed.</summary>
    Task<int> ExecuteAsync(string sql, SqlArg[] args, CancellationToken ct);

    /// <summary>A write that gives one value back (INSERT … RETURNING id).</summary>
    Task<object?> WriteScalarAsync(string sql, SqlArg[] args, CancellationToken ct);

    Task<List<T>> QueryAsync<T>(string sql, Func<DbDataReader, T> read, SqlArg[] args, CancellationToken ct);

    /// <summary>The collation that orders text by its code points, as SQLite does by default.</summary>
    string CodePointOrder { get; }
}
