using System.Data.Common;

namespace Dunmarrow.Services.Storage;

/// <summary>Runs a unit of work on a pooled connection, optionally inside one transaction.</summary>
public sealed class Db(IStorage storage)
{
    public IStorage Storage => storage;

    public async Task<T> RunAsync<T>(Func<DbConnection, Task<T>> work, CancellationToken cancellationToken)
    {
        await using var connection = await storage.OpenAsync(cancellationToken);
        return await work(connection);
    }

    public async Task<T> InTransactionAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken cancellationToken)
    {
        await using var connection = await storage.OpenAsync(cancellationToken);
        // SQLite starts this as BEGIN IMMEDIATE: the write lock is taken up front, so a read
        // followed by a write cannot fail half-way on a lock upgrade.
        await using var transaction = await connection.BeginTransactionAsync(cancellationToken);
        T result = await work(connection, transaction);
        await transaction.CommitAsync(cancellationToken);
        return result;
    }
}
