using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Dunmarrow.Services.Storage;

/// <summary>
/// One SQLite file in write-ahead-log mode: readers never wait for the writer, and every write of this
/// process goes through one queue (<see cref="SqliteWriter"/>) instead of sleeping on a busy database.
/// </summary>
public sealed class SqliteStorage : IStorage, IAsyncDisposable, IDisposable
{
    private readonly string connectionString;
    private readonly SqliteWriter writer;

    public SqliteStorage(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            // Writers queue on the database lock for up to this long instead of failing at once.
            DefaultTimeout = 15,
        }.ToString();
        using var connection = new SqliteConnection(connectionString);
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA journal_mode=WAL;";
        command.ExecuteNonQuery();
        writer = new SqliteWriter(connectionString);
    }

    public string Provider => "sqlite";

    public bool QueuesWrites => true;

    public Task<T> InTransactionAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken cancellationToken) =>
        writer.RunAsync(work, cancellationToken);

    public ValueTask DisposeAsync() => writer.DisposeAsync();

    public void Dispose() => writer.DisposeAsync().AsTask().GetAwaiter().GetResult();

    public string? MigrationLockSql => null;

    /// <summary>A reader's connection: in WAL mode it never waits for the writer, so it needs no settings.</summary>
    public async ValueTask<DbConnection> OpenAsync(CancellationToken cancellationToken)
    {
        var connection = new SqliteConnection(connectionString);
        await connection.OpenAsync(cancellationToken);
        return connection;
    }

    public string InList(string column, string parameter) => $"{column} IN @{parameter}";

    public bool IsUnavailable(Exception exception) => exception is SqliteException sqlite
        && sqlite.SqliteErrorCode is 5 or 6 or 10 or 13 or 14; // busy, locked, I/O, full, cannot open
}
