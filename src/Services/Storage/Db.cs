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

    /// <summary>One writing statement, outside a transaction.</summary>
    public async Task<T> WriteAsync<T>(Func<DbConnection, Task<T>> work, CancellationToken cancellationToken)
    {
        using var gate = await EnterAsync(cancellationToken);
        return await RunAsync(work, cancellationToken);
    }

    public async Task<T> InTransactionAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken cancellationToken)
    {
        using var gate = await EnterAsync(cancellationToken);
        await using var connection = await storage.OpenAsync(cancellationToken);
        // SQLite starts this as BEGIN IMMEDIATE: the write lock is taken up front, so a read
        // followed by a write cannot fail half-way on a lock upgrade.
        await using var transaction = await connection.BeginTransactionAsync(cancellationToken);
        T result = await work(connection, transaction);
        await transaction.CommitAsync(cancellationToken);
        return result;
    }

    private async Task<Gate> EnterAsync(CancellationToken cancellationToken)
    {
        if (storage.WriteGate is { } gate)
            await gate.WaitAsync(cancellationToken);
        return new Gate(storage.WriteGate);
    }

    private readonly struct Gate(SemaphoreSlim? gate) : IDisposable
    {
        public void Dispose() => gate?.Release();
    }
}
