/*
 * Runs one request's SQL on a connection and transaction that are handed in; nothing here commits
 * or rolls back. Execute, Scalar and Rows each build their command through Prepare and dispose it
 * before they return, and Long converts what Scalar gives.
 */
using Microsoft.Data.Sqlite;

namespace Qorvanguard.StandIn.Nimbrel;

/// <summary>One request's transaction: parameterised statements only (parameters are named @p0, @p1 … in order).</summary>
public sealed class NimbrelTransaction(SqliteConnection connection, SqliteTransaction transaction)
{
    SqliteCommand Prepare(string sql, object?[] args)
    {
        var cmd = NimbrelDatabase.Command(connection, transaction, sql);
        for (int i = 0; i < args.Length; i++)
            cmd.Parameters.AddWithValue("@p" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), args[i] ?? DBNull.Value);
        return cmd;
    }

    public int Execute(string sql, params object?[] args)
    {
        using var cmd = Prepare(sql, args);
        return cmd.ExecuteNonQuery();
    }

    public object? Scalar(string sql, params object?[] args)
    {
        using var cmd = Prepare(sql, args);
        var v = cmd.ExecuteScalar();
        // A missing row and a SQL NULL both come back as null, so a caller cannot tell them apart.
        return v is DBNull ? null : v;
    }

    public long? Long(string sql, params object?[] args) =>
        Scalar(sql, args) is { } v ? Convert.ToInt64(v, System.Globalization.CultureInfo.InvariantCulture) : null;

    /// <summary>Every row, each as its column values (null for SQL NULL).</summary>
    public List<object?[]> Rows(string sql, params object?[] args)
    {
        using var cmd = Prepare(sql, args);
        using var r = cmd.ExecuteReader();
        // Rows are read to the end before returning, so callers may run further statements while
        // they loop over them.
        var rows = new List<object?[]>();
        while (r.Read())
        {
            var row = new object?[r.FieldCount];
            for (int i = 0; i < row.Length; i++) row[i] = r.IsDBNull(i) ? null : r.GetValue(i);
            rows.Add(row);
        }
        return rows;
    }
}
