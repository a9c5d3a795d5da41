using System.Data;
using System.Data.Common;
using System.Diagnostics.CodeAnalysis;
using Microsoft.Data.Sqlite;

namespace Dunmarrow.Services.Storage;

/// <summary>
/// A command of a <see cref="PreparedSqliteConnection"/>: it gathers its text and parameters like any
/// command (Dapper may still rewrite the text after adding parameters, to expand a list), then runs them on
/// the connection's compiled statement for that text, which it holds until it is disposed.
/// </summary>
public sealed class PreparedSqliteCommand(PreparedSqliteConnection connection) : DbCommand
{
    private readonly SqliteCommand parameterHolder = new();
    private SqliteCommand? rented;
    private bool rentedCached;

    [AllowNull]
    public override string CommandText { get; set; } = "";

    public override int CommandTimeout { get; set; } = 30;

    public override CommandType CommandType
    {
        get => CommandType.Text;
        set
        {
            if (value != CommandType.Text)
                throw new NotSupportedException("SQLite runs text commands only.");
        }
    }

    public override bool DesignTimeVisible { get; set; }

    public override UpdateRowSource UpdatedRowSource { get; set; }

    protected override DbConnection? DbConnection
    {
        get => connection;
        set => throw new NotSupportedException("A prepared command stays on its connection.");
    }

    protected override DbParameterCollection DbParameterCollection => parameterHolder.Parameters;

    protected override DbTransaction? DbTransaction { get; set; }

    public override void Cancel() => rented?.Cancel();

    protected override DbParameter CreateDbParameter() => new SqliteParameter();

    public override void Prepare()
    {
        // Compiled on first use and kept.
    }

    public override int ExecuteNonQuery() => Ready().ExecuteNonQuery();

    public override object? ExecuteScalar() => Ready().ExecuteScalar();

    protected override DbDataReader ExecuteDbDataReader(CommandBehavior behavior) => Ready().ExecuteReader(behavior);

    /// <summary>The compiled statement for the current text, with this command's parameters and transaction.</summary>
    private SqliteCommand Ready()
    {
        if (rented is not null && rented.CommandText != CommandText)
            GiveBack();
        rented ??= connection.Rent(CommandText, out rentedCached);
        rented.Parameters.Clear();
        foreach (SqliteParameter parameter in parameterHolder.Parameters)
            rented.Parameters.Add(parameter);
        rented.Transaction = (SqliteTransaction?)DbTransaction ?? connection.CurrentTransaction;
        rented.CommandTimeout = CommandTimeout;
        return rented;
    }

    private void GiveBack()
    {
        if (rented is null)
            return;
        if (rentedCached)
            connection.Return(rented);
        else
            rented.Dispose();
        rented = null;
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            GiveBack();
            parameterHolder.Dispose();
        }
        base.Dispose(disposing);
    }
}
