using System.Data.Common;
using System.Collections.Concurrent;
using Dapper;
using Microsoft.Data.Sqlite;

namespace Dunmarrow.Services.Storage;

/// <summary>
/// SQLite's one writer, as a queue: a single connection takes the waiting units of work in batches, each
/// in a savepoint of one transaction, and answers them when that transaction has committed. One unit that
/// fails rolls back alone; the others commit. Batching spares a lock hand-over and a commit per write, and
/// the writer has a thread of its own, so a busy thread pool never keeps it waiting. Checkpoints run
/// beside it (<see cref="SqliteCheckpointer"/>), never in the queue.
/// </summary>
public sealed class SqliteWriter : IAsyncDisposable
{
    private const int MaxBatch = 64;

    private readonly string connectionString;
    private readonly BlockingCollection<WriteUnit> queue = new();
    private readonly Thread thread;
    private readonly SqliteCheckpointer checkpointer;

    public SqliteWriter(string connectionString)
    {
        this.connectionString = connectionString;
        checkpointer = new SqliteCheckpointer(connectionString);
        thread = new Thread(Run) { IsBackground = true, Name = "SQLite writer" };
        thread.Start();
    }

    public Task<T> RunAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken cancellationToken) =>
        EnqueueAsync(new WriteUnit<T>(work, cancellationToken));

    /// <summary>A unit with one writing statement: a failing statement undoes only itself, so it runs without a savepoint.</summary>
    public Task<T> RunStatementAsync<T>(Func<DbConnection, Task<T>> work, CancellationToken cancellationToken) =>
        EnqueueAsync(new WriteUnit<T>((c, _) => work(c), cancellationToken) { OneStatement = true });

    private async Task<T> EnqueueAsync<T>(WriteUnit<T> unit)
    {
        var cancellationToken = unit.Token;
        try
        {
            queue.Add(unit, cancellationToken);
        }
        catch (InvalidOperationException)
        {
            throw new ObjectDisposedException(nameof(SqliteWriter));
        }
        return await unit.Answer.Task;
    }

    // SQLite answers its "async" calls synchronously, so waiting on them here blocks nothing but this thread.
    private void Run()
    {
        PreparedSqliteConnection? connection = null;
        var batch = new List<WriteUnit>(MaxBatch);
        foreach (var first in queue.GetConsumingEnumerable())
        {
            batch.Add(first);
            while (batch.Count < MaxBatch && queue.TryTake(out var work))
                batch.Add(work);
            try
            {
                connection ??= OpenAsync().GetAwaiter().GetResult();
                RunBatchAsync(connection, batch).GetAwaiter().GetResult();
                checkpointer.Committed();
                if (checkpointer.TakeRestart())
                    SqliteCheckpointer.Restart(connection.Inner);
            }
            catch (Exception e)
            {
                // The transaction itself failed (the disk, the file): every unit of it fails, and the next
                // batch starts on a fresh connection.
                foreach (var work in batch)
                    work.Fail(e);
                connection?.Dispose();
                connection = null;
            }
            batch.Clear();
        }
        connection?.Dispose();
    }

    private static async Task RunBatchAsync(PreparedSqliteConnection connection, List<WriteUnit> batch)
    {
        await using var transaction = (SqliteTransaction)await connection.BeginTransactionAsync();
        if (batch.Count == 1)
        {
            await RunAloneAsync(connection, transaction, batch[0]);
            return;
        }
        var done = new List<WriteUnit>(batch.Count);
        foreach (var work in batch)
        {
            if (work.Cancelled)
            {
                work.Cancel();
                continue;
            }
            if (work.OneStatement)
            {
                await RunStatementAsync(connection, transaction, work, done);
                continue;
            }
            await connection.ExecuteAsync("SAVEPOINT unit", transaction: transaction);
            try
            {
                await work.RunAsync(connection, transaction);
                await connection.ExecuteAsync("RELEASE unit", transaction: transaction);
                done.Add(work);
            }
            catch (Exception e)
            {
                await connection.ExecuteAsync("ROLLBACK TO unit; RELEASE unit", transaction: transaction);
                work.Fail(e);
            }
        }
        await transaction.CommitAsync();
        foreach (var work in done)
            work.Complete();
    }

    private static async Task RunStatementAsync(PreparedSqliteConnection connection, SqliteTransaction transaction, WriteUnit work, List<WriteUnit> done)
    {
        try
        {
            await work.RunAsync(connection, transaction);
            done.Add(work);
        }
        catch (Exception e) when (connection.InTransaction)
        {
            work.Fail(e);
        }
        // Otherwise SQLite gave up the whole transaction (the disk, memory): the batch fails as one.
    }

    /// <summary>A unit without company needs no savepoint: its failure rolls back the transaction.</summary>
    private static async Task RunAloneAsync(PreparedSqliteConnection connection, SqliteTransaction transaction, WriteUnit work)
    {
        if (work.Cancelled)
        {
            work.Cancel();
            return;
        }
        try
        {
            await work.RunAsync(connection, transaction);
        }
        catch (Exception e)
        {
            await transaction.RollbackAsync();
            work.Fail(e);
            return;
        }
        await transaction.CommitAsync();
        work.Complete();
    }

    private async Task<PreparedSqliteConnection> OpenAsync()
    {
        var inner = new SqliteConnection(connectionString);
        await inner.OpenAsync();
        var connection = new PreparedSqliteConnection(inner);
        // WAL with NORMAL survives a killed process; only a power cut can lose the last commits. busy_timeout
        // covers another process writing to the same file (a second instance, a backup). The checkpointer,
        // not this connection, copies the log back.
        await connection.ExecuteAsync("PRAGMA synchronous=NORMAL; PRAGMA busy_timeout=10000; PRAGMA wal_autocheckpoint=0;");
        return connection;
    }

    public ValueTask DisposeAsync()
    {
        queue.CompleteAdding();
        thread.Join();
        queue.Dispose();
        checkpointer.Dispose();
        return ValueTask.CompletedTask;
    }
}
