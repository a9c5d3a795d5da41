using System.Collections.Concurrent;
using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Dunmarrow.Services.Storage;

/// <summary>
/// One SQLite file in write-ahead-log mode: readers never wait for the writer, and every write of this
/// process goes through one queue (<see cref="SqliteWriter"/>) instead of sleeping on a busy database.
/// Readers come from a pool of connections that keep their compiled statements between requests.
/// </summary>
public sealed class SqliteStorage : IStorage, IAsyncDisposable, IDisposable
{
    private const int MaxIdleReaders = 64;

    private readonly string connectionString;
    private readonly SqliteWriter writer;
    private readonly ConcurrentBag<PreparedSqliteConnection> idleReaders = [];
    private volatile bool disposed;

    // SQLite counts every allocation under one lock of the whole process unless told not to before its first
    // connection; with a reader on each of many threads, that lock rather than any work was the writer's
    // longest wait. Told too late (another SQLite user in the process came first) it keeps counting.
    static SqliteStorage()
    {
        using (new SqliteConnection())
        {
            // loads and registers the native library
        }
        MemoryStatisticsOff = SQLitePCL.raw.sqlite3_config(SQLitePCL.raw.SQLITE_CONFIG_MEMSTATUS, 0) == SQLitePCL.raw.SQLITE_OK;
    }

    /// <summary>Whether SQLite was told in time to stop counting its allocations.</summary>
    public static bool MemoryStatisticsOff { get; }

    public SqliteStorage(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false, // pooled here, with their statements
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

    public Task<T> WriteAsync<T>(Func<DbConnection, Task<T>> work, CancellationToken cancellationToken) =>
        WriteAsync(null, work, cancellationToken);

    public Task<T> InTransactionAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken cancellationToken) =>
        InTransactionAsync(null, work, cancellationToken);

    // One writer: every key shares its queue.
    public Task<T> WriteAsync<T>(string? key, Func<DbConnection, Task<T>> work, CancellationToken cancellationToken) =>
        writer.RunStatementAsync(work, cancellationToken);

    public Task<T> InTransactionAsync<T>(string? key, Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken cancellationToken) =>
        writer.RunAsync(work, cancellationToken);

    public async ValueTask DisposeAsync()
    {
        disposed = true;
        while (idleReaders.TryTake(out var reader))
            reader.CloseForGood();
        await writer.DisposeAsync();
    }

    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();

    public string? MigrationLockSql => null;

    /// <summary>A reader's connection: in WAL mode it never waits for the writer, so it needs no settings.</summary>
    public async ValueTask<DbConnection> OpenAsync(CancellationToken cancellationToken)
    {
        if (idleReaders.TryTake(out var idle))
            return idle;
        var connection = new SqliteConnection(connectionString);
        await connection.OpenAsync(cancellationToken);
        return new PreparedSqliteConnection(connection, GiveBack);
    }

    private void GiveBack(PreparedSqliteConnection reader)
    {
        // A unit of work that failed half-way may have left its transaction open; the next one starts clean.
        if (disposed || idleReaders.Count >= MaxIdleReaders || !reader.IsIdle)
        {
            reader.CloseForGood();
            return;
        }
        idleReaders.Add(reader);
    }

    public string InList(string column, string parameter) => $"{column} IN @{parameter}";

    public bool IsUnavailable(Exception exception) => exception is SqliteException sqlite
        && sqlite.SqliteErrorCode is 5 or 6 or 10 or 13 or 14; // busy, locked, I/O, full, cannot open
}
