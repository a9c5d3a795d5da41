using System.Data.Common;
using System.Net.Sockets;
using Npgsql;

namespace Dunmarrow.Services.Storage;

/// <summary>
/// PostgreSQL (or a compatible distributed database) shared by several instances of the service. Reads take
/// pooled connections; each instance's writes go through one queue that commits them in batches
/// (<see cref="PostgresWriter"/>).
/// </summary>
public sealed class PostgresStorage : IStorage, IAsyncDisposable, IDisposable
{
    private readonly NpgsqlDataSource dataSource;
    private readonly PostgresWriter writer;

    public PostgresStorage(string connectionString, int writeQueues = ServiceOptions.DefaultPostgresWriteQueues)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        if (builder.Timeout > 5)
            builder.Timeout = 5; // a dead database answers a request within seconds, not a minute
        // The service sends a few dozen statements over and over: prepared once per connection, each is
        // parsed and planned once. It sets no session state, so a pooled connection needs no reset.
        if (builder.MaxAutoPrepare == 0)
            builder.MaxAutoPrepare = 64;
        builder.NoResetOnClose = true;
        dataSource = NpgsqlDataSource.Create(builder.ConnectionString);
        writer = new PostgresWriter(dataSource, writeQueues);
    }

    public string Provider => "postgres";

    public Task<T> WriteAsync<T>(Func<DbConnection, Task<T>> work, CancellationToken cancellationToken) =>
        WriteAsync(null, work, cancellationToken);

    public Task<T> InTransactionAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken cancellationToken) =>
        InTransactionAsync(null, work, cancellationToken);

    public Task<T> WriteAsync<T>(string? key, Func<DbConnection, Task<T>> work, CancellationToken cancellationToken) =>
        writer.RunStatementAsync(key, work, cancellationToken);

    public Task<T> InTransactionAsync<T>(string? key, Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken cancellationToken) =>
        writer.RunAsync(key, work, cancellationToken);

    public string? MigrationLockSql => "SELECT pg_advisory_xact_lock(727016)";

    public async ValueTask<DbConnection> OpenAsync(CancellationToken cancellationToken) =>
        await dataSource.OpenConnectionAsync(cancellationToken);

    public string InList(string column, string parameter) => $"{column} = ANY(@{parameter})";

    public bool IsUnavailable(Exception exception) => exception switch
    {
        NpgsqlException { IsTransient: true } => true,
        PostgresException pg => pg.SqlState.StartsWith("08", StringComparison.Ordinal) || pg.SqlState.StartsWith("57P", StringComparison.Ordinal),
        NpgsqlException { InnerException: SocketException or IOException or TimeoutException } => true,
        _ => false,
    };

    public async ValueTask DisposeAsync()
    {
        await writer.DisposeAsync();
        await dataSource.DisposeAsync();
    }

    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();
}
