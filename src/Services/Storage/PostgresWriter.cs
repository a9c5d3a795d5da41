using System.Data.Common;
using Npgsql;

namespace Dunmarrow.Services.Storage;

/// <summary>
/// Group commit for PostgreSQL: this instance's writes go through a few queues, each committing its units in
/// batches on a connection of its own (<see cref="PostgresWriteLane"/>). Units that name the same key (a
/// lobby, an allocation) always take the same queue, so the rows everybody writes at once are locked by one
/// batch at a time and two batches of this instance never wait for each other's locks in a circle.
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

    private PostgresWriteLane LaneOf(string? key)
    {
        int index = key is null
            ? (int)((uint)Interlocked.Increment(ref nextLane) % (uint)lanes.Length)
            : (int)((uint)StringComparer.Ordinal.GetHashCode(key) % (uint)lanes.Length);
        return lanes[index];
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var lane in lanes)
            await lane.DisposeAsync();
    }
}
