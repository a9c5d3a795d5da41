using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Dunmarrow.Services.Storage;

/// <summary>One SQLite file in write-ahead-log mode: readers never wait for the writer.</summary>
public sealed class SqliteStorage : IStorage
{
    private readonly string connectionString;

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
    }

    public string Provider => "sqlite";

    public SemaphoreSlim? WriteGate { get; } = new(1, 1);

    public string? MigrationLockSql => null;

    public async ValueTask<DbConnection> OpenAsync(CancellationToken cancellationToken)
    {
        var connection = new SqliteConnection(connectionString);
        await connection.OpenAsync(cancellationToken);
        using var command = connection.CreateCommand();
        // WAL with NORMAL survives a killed process; only a power cut can lose the last commits.
        // busy_timeout covers another process writing to the same file (a second instance, a backup).
        command.CommandText = "PRAGMA synchronous=NORMAL; PRAGMA busy_timeout=10000;";
        await command.ExecuteNonQueryAsync(cancellationToken);
        return connection;
    }

    public string InList(string column, string parameter) => $"{column} IN @{parameter}";

    public bool IsUnavailable(Exception exception) => exception is SqliteException sqlite
        && sqlite.SqliteErrorCode is 5 or 6 or 10 or 13 or 14; // busy, locked, I/O, full, cannot open
}
