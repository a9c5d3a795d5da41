using System.Data;
using System.Data.Common;
using System.Diagnostics.CodeAnalysis;
using Microsoft.Data.Sqlite;

namespace Dunmarrow.Services.Storage;

/// <summary>
/// An open SQLite connection that keeps every statement it has run compiled for the next time. SQLite
/// otherwise parses and plans each statement anew on every command, which is most of the cost of the
/// service's short statements. The service runs a few dozen distinct statements, so the cache stays small;
/// past <see cref="MaxStatements"/> further ones run uncached.
/// </summary>
public sealed class PreparedSqliteConnection : DbConnection
{
    private const int MaxStatements = 256;

    private readonly Dictionary<string, SqliteCommand> statements = new(StringComparer.Ordinal);
    private readonly Action<PreparedSqliteConnection>? onClose;
    private SqliteTransaction? current;

    /// <param name="inner">An open connection, owned from now on.</param>
    /// <param name="onClose">Where <see cref="Close"/> hands the connection instead of closing it (a pool), or null.</param>
    public PreparedSqliteConnection(SqliteConnection inner, Action<PreparedSqliteConnection>? onClose = null)
    {
        Inner = inner;
        this.onClose = onClose;
    }

    public SqliteConnection Inner { get; }

    /// <summary>Open, with no transaction left running on it.</summary>
    public bool IsIdle => Inner.State == ConnectionState.Open && !InTransaction;

    /// <summary>Whether SQLite has a transaction running on it (it ends one by itself on some failures).</summary>
    public bool InTransaction => Inner.Handle is { } handle && SQLitePCL.raw.sqlite3_get_autocommit(handle) == 0;

    [AllowNull]
    public override string ConnectionString
    {
        get => Inner.ConnectionString;
        set => throw new NotSupportedException("The connection is open.");
    }

    public override string Database => Inner.Database;

    public override string DataSource => Inner.DataSource;

    public override string ServerVersion => Inner.ServerVersion;

    public override ConnectionState State => Inner.State;

    public override void ChangeDatabase(string databaseName) => Inner.ChangeDatabase(databaseName);

    public override void Open()
    {
        // Open from the start and for its whole life.
    }

    public override Task OpenAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    /// <summary>Back to the pool that lent it, or really closed when it has none.</summary>
    public override void Close()
    {
        if (onClose is null)
            CloseForGood();
        else
            onClose(this);
    }

    public void CloseForGood()
    {
        foreach (var statement in statements.Values)
            statement.Dispose();
        statements.Clear();
        Inner.Dispose();
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
            Close();
    }

    public override ValueTask DisposeAsync()
    {
        Close();
        return ValueTask.CompletedTask;
    }

    protected override DbTransaction BeginDbTransaction(IsolationLevel isolationLevel) => current = Inner.BeginTransaction(isolationLevel);

    /// <summary>The transaction still running, which a command given none joins, as SQLite's own commands do.</summary>
    internal SqliteTransaction? CurrentTransaction => current?.Connection is null ? null : current;

    protected override DbCommand CreateDbCommand() => new PreparedSqliteCommand(this);

    /// <summary>The compiled command for a statement, unless it is in use (a reader still open on it) or the cache is full.</summary>
    internal SqliteCommand Rent(string sql, out bool cached)
    {
        if (statements.Remove(sql, out var command))
        {
            cached = true;
            return command;
        }
        cached = statements.Count < MaxStatements;
        command = Inner.CreateCommand();
        command.CommandText = sql;
        return command;
    }

    internal void Return(SqliteCommand command)
    {
        command.Parameters.Clear();
        command.Transaction = null;
        if (!statements.TryAdd(command.CommandText, command))
            command.Dispose();
    }
}
