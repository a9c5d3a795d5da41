using System.Data.Common;
using Npgsql;

namespace Dunmarrow.Services.Storage;

/// <summary>
/// Group commit for PostgreSQL: this instance's writes go through a few queues, each committing its units in
/// batches on a connection of its own (<see cref="PostgresWriteLane"/>). Units that name the same key (a
/// lobby, an allocation) always take the same queue, so the rows everybody writes at once are locked by one
/// batch at a time and two batches of this instance never wait for each other's locks in a circle. Other
/// units take the queue with the least work waiting. Under a light load every write commits at once, as
/// without the queues; under a heavy one the batches grow and the log is flushed once for many writes, and
/// the writes never hold more than these few connections, so the reads always find one in the pool.
/// </summary>
public sealed class PostgresWriter : IAsyncDisposable
{
    private readonly PostgresWriteLane[] lanes;
    private int nextLane;

    public PostgresWriter(NpgsqlDataSource dataSource, int laneCount)
    {
        lanes = new PostgresWriteLane[Math.Max(1, laneCount)];
        for (int i = 0; i < lanes.Length; i++)
            lanes[i] = new PostgresWriteLane(dataSource);
    }

    public Task<T> RunAsync<T>(string? key, Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken cancellationToken) =>
        LaneOf(key).EnqueueAsync(new WriteUnit<T>(work, cancellationToken));

    public Task<T> RunStatementAsync<T>(string? key, Func<DbConnection, Task<T>> work, CancellationToken cancellationToken) =>
        LaneOf(key).EnqueueAsync(new WriteUnit<T>((c, _) => work(c), cancellationToken));

    private PostgresWriteLane LaneOf(string? key) =>
        key is null ? LeastBusy() : lanes[(int)((uint)StringComparer.Ordinal.GetHashCode(key) % (uint)lanes.Length)];

    private PostgresWriteLane LeastBusy()
    {
        // Start the scan at a different queue each time, so ties do not all land on the first.
        int start = (int)((uint)Interlocked.Increment(ref nextLane) % (uint)lanes.Length);
        var best = lanes[start];
        for (int i = 1; i < lanes.Length && best.Pending > 0; i++)
        {
            var lane = lanes[(start + i) % lanes.Length];
            if (lane.Pending < best.Pending)
                best = lane;
        }
        return best;
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var lane in lanes)
            await lane.DisposeAsync();
    }
}
