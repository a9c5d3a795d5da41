using System.Data.Common;

namespace Dunmarrow.Services.Storage;

/// <summary>
/// The database under the service. Both engines run the same SQL and the same numbered migrations;
/// only opening a connection and a few engine facts differ.
/// </summary>
public interface IStorage : IAsyncDisposable
{
    /// <summary>"sqlite" or "postgres".</summary>
    string Provider { get; }

    /// <summary>An open connection from the engine's pool.</summary>
    ValueTask<DbConnection> OpenAsync(CancellationToken cancellationToken);

    /// <summary>A statement that serialises migrations of several instances starting at once, or null.</summary>
    string? MigrationLockSql { get; }

    /// <summary>
    /// A unit whose one writing statement is atomic by itself (reads may follow it). It is queued with the other
    /// writes and committed with them; SQLite needs no savepoint for it, since a failing statement undoes only itself.
    /// </summary>
    Task<T> WriteAsync<T>(Func<DbConnection, Task<T>> work, CancellationToken cancellationToken);

    /// <summary>
    /// A one-statement unit that writes the rows of <paramref name="key"/> (a lobby's id, an allocation's): units of
    /// one key queue in order behind each other, so they never wait for one another's row locks in parallel.
    /// </summary>
    Task<T> WriteAsync<T>(string? key, Func<DbConnection, Task<T>> work, CancellationToken cancellationToken);

    /// <summary>
    /// Runs a unit of work in a transaction, possibly shared with other queued units, and answers once it has
    /// committed. A unit that throws undoes only its own writes. It may run more than once before it commits
    /// (PostgreSQL runs a failed batch again), so it does nothing outside the database.
    /// </summary>
    Task<T> InTransactionAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken cancellationToken);

    /// <summary>A unit of work in a transaction that writes the rows of <paramref name="key"/>, queued behind that key's other units.</summary>
    Task<T> InTransactionAsync<T>(string? key, Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken cancellationToken);

    /// <summary>"column IN list" for a list parameter: PostgreSQL takes the list as one array parameter.</summary>
    string InList(string column, string parameter);

    /// <summary>Whether an exception means the database cannot be reached (as opposed to a fault of the request).</summary>
    bool IsUnavailable(Exception exception);
}
