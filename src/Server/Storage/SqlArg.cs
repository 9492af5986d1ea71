using System.Data;
using System.Data.Common;

namespace Brigade.Server.Storage;

/// <summary>
/// One parameter of a shared statement, named "@name" as both databases read it. A value that may be null
/// carries its type, so PostgreSQL knows what an absent number is.
/// </summary>
internal readonly record struct SqlArg(string Name, object? Value, DbType? Type = null)
{
    public static void Bind(DbCommand command, SqlArg[] args)
    {
        foreach (var arg in args)
        {
            var p = command.CreateParameter();
            p.ParameterName = arg.Name;
            p.Value = arg.Value ?? DBNull.Value;
            if (arg.Type is { } type)
                p.DbType = type;
            command.Parameters.Add(p);
        }
    }
}
