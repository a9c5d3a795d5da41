using System.Data.Common;

namespace Dunmarrow.Services.Storage;

/// <summary>Runs a unit of work on a pooled connection, optionally inside one transaction.</summary>
public sealed class Db(IStorage storage)
{
    // Rows map snake_case columns onto the row records' PascalCase members.
    static Db() => Dapper.DefaultTypeMap.MatchNamesWithUnderscores = true;

    public IStorage Storage => storage;

    public async Task<T> RunAsync<T>(Func<DbConnection, Task<T>> work, CancellationToken cancellationToken)
    {
        await using var connection = await storage.OpenAsync(cancellationToken);
        return await work(connection);
    }

    /// <summary>One writing statement, queued with the other writes and committed with them.</summary>
    public Task<T> WriteAsync<T>(Func<DbConnection, Task<T>> work, CancellationToken cancellationToken) =>
        storage.WriteAsync(null, work, cancellationToken);

    /// <summary>One writing statement on the rows of <paramref name="key"/>, queued behind that key's other writes.</summary>
    public Task<T> WriteAsync<T>(string key, Func<DbConnection, Task<T>> work, CancellationToken cancellationToken) =>
        storage.WriteAsync(key, work, cancellationToken);

    /// <summary>
    /// A unit of work in one transaction, queued with the other writes. In SQLite it runs on the one writer, which
    /// took the write lock up front, so a read followed by a write cannot fail half-way on a lock upgrade.
    /// </summary>
    public Task<T> InTransactionAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken cancellationToken) =>
        storage.InTransactionAsync(null, work, cancellationToken);

    /// <summary>A unit of work in one transaction on the rows of <paramref name="key"/>, queued behind that key's other writes.</summary>
    public Task<T> InTransactionAsync<T>(string key, Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken cancellationToken) =>
        storage.InTransactionAsync(key, work, cancellationToken);
}
