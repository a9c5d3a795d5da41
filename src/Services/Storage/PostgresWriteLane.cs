using System.Data;
using System.Data.Common;
using System.Threading.Channels;
using Npgsql;

namespace Dunmarrow.Services.Storage;

/// <summary>
/// One queue of writes with a connection of its own, which takes the waiting units in batches and commits
/// each batch as one transaction, so one flush of the log answers the whole batch instead of one flush per
/// write. A unit is answered only after the commit that holds it.
/// <para>
/// A batch first runs its units straight through. If one fails, that attempt is rolled back and the batch
/// runs again with a savepoint around each unit, so the failing unit undoes only itself and the others
/// commit. A unit that lost a deadlock or a serialisation race to another instance is not answered with
/// that loss, which only sharing a batch with others made likely: it runs once more in a transaction of
/// its own, as it would have without the queue. Row locks and unique constraints still settle races
/// between queues and between instances.
/// </para>
/// </summary>
internal sealed class PostgresWriteLane : IAsyncDisposable
{
    private const int MaxBatch = 64;
    private const string Savepoint = "unit";

    private readonly NpgsqlDataSource dataSource;
    private readonly Channel<WriteUnit> queue = Channel.CreateUnbounded<WriteUnit>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task loop;
    private int pending;

    public PostgresWriteLane(NpgsqlDataSource dataSource)
    {
        this.dataSource = dataSource;
        loop = Task.Run(RunAsync);
    }

    /// <summary>Units queued or running, not yet answered.</summary>
    public int Pending => Volatile.Read(ref pending);

    public async Task<T> EnqueueAsync<T>(WriteUnit<T> unit)
    {
        if (!queue.Writer.TryWrite(unit))
            throw new ObjectDisposedException(nameof(PostgresWriteLane));
        Interlocked.Increment(ref pending);
        try
        {
            return await unit.Answer.Task;
        }
        finally
        {
            Interlocked.Decrement(ref pending);
        }
    }

    private async Task RunAsync()
    {
        NpgsqlConnection? connection = null;
        var batch = new List<WriteUnit>(MaxBatch);
        while (await queue.Reader.WaitToReadAsync())
        {
            while (batch.Count < MaxBatch && queue.Reader.TryRead(out var unit))
            {
                if (!unit.CancelIfAsked())
                    batch.Add(unit);
            }
            if (batch.Count == 0)
                continue;
            try
            {
                connection ??= await dataSource.OpenConnectionAsync();
                await RunBatchAsync(connection, batch);
            }
            catch (Exception e)
            {
                // The connection or the transaction itself failed: no unit of the batch committed, every one
                // not yet answered fails, and the next batch starts on a fresh connection.
                foreach (var unit in batch)
                    unit.Fail(e);
                if (connection is not null)
                    await connection.DisposeAsync();
                connection = null;
            }
            batch.Clear();
        }
        if (connection is not null)
            await connection.DisposeAsync();
    }

    private static async Task RunBatchAsync(NpgsqlConnection connection, List<WriteUnit> batch)
    {
        if (batch.Count == 1 || !await TryAllAtOnceAsync(connection, batch))
        {
            var lost = batch.Count == 1 ? batch : await RunInSavepointsAsync(connection, batch);
            foreach (var unit in lost)
                await RunAloneAsync(connection, unit);
        }
    }

    /// <summary>The batch without savepoints; false (rolled back, nothing answered) when a unit failed.</summary>
    private static async Task<bool> TryAllAtOnceAsync(NpgsqlConnection connection, List<WriteUnit> batch)
    {
        await using var transaction = await connection.BeginTransactionAsync();
        foreach (var unit in batch)
        {
            try
            {
                await unit.RunAsync(connection, transaction);
            }
            catch (Exception) when (connection.State == ConnectionState.Open)
            {
                await transaction.RollbackAsync();
                return false;
            }
        }
        await transaction.CommitAsync();
        foreach (var unit in batch)
            unit.Complete();
        return true;
    }

    /// <summary>Each unit in a savepoint of one transaction; answers the rest and gives back the units that lost a race.</summary>
    private static async Task<List<WriteUnit>> RunInSavepointsAsync(NpgsqlConnection connection, List<WriteUnit> batch)
    {
        var done = new List<WriteUnit>(batch.Count);
        var lost = new List<WriteUnit>();
        await using var transaction = await connection.BeginTransactionAsync();
        foreach (var unit in batch)
        {
            await transaction.SaveAsync(Savepoint);
            try
            {
                await unit.RunAsync(connection, transaction);
                await transaction.ReleaseAsync(Savepoint);
                done.Add(unit);
            }
            catch (Exception e) when (connection.State == ConnectionState.Open)
            {
                await transaction.RollbackAsync(Savepoint);
                if (LostRace(e))
                    lost.Add(unit);
                else
                    unit.Fail(e);
            }
        }
        await transaction.CommitAsync();
        foreach (var unit in done)
            unit.Complete();
        return lost;
    }

    /// <summary>A unit in a transaction of its own: it commits, or fails with what it threw.</summary>
    private static async Task RunAloneAsync(NpgsqlConnection connection, WriteUnit unit)
    {
        await using var transaction = await connection.BeginTransactionAsync();
        try
        {
            await unit.RunAsync(connection, transaction);
        }
        catch (Exception e) when (connection.State == ConnectionState.Open)
        {
            await transaction.RollbackAsync();
            unit.Fail(e);
            return;
        }
        await transaction.CommitAsync();
        unit.Complete();
    }

    /// <summary>A deadlock or a serialisation failure: the database chose this transaction to give way.</summary>
    private static bool LostRace(Exception e) => e is PostgresException { SqlState: PostgresErrorCodes.DeadlockDetected or PostgresErrorCodes.SerializationFailure };

    public async ValueTask DisposeAsync()
    {
        queue.Writer.TryComplete();
        await loop;
    }
}
