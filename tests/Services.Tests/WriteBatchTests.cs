/*
 * Checks how queued writes behave when they share a batch: failing units are undone alone, a
 * deadlock victim is run again, and a killed connection fails the whole batch. Each test opens a
 * migrated storage through OpenAsync, then blocks the writer with HoldWriterAsync so that the
 * units queued next pile up behind it. Calling release lets the writer take them, and awaiting
 * held confirms that the blocking unit has finished. The first test runs on each storage the
 * fixture supplies; the other two need Postgres.
 */
using System.Data.Common;
using Dapper;
using Dunmarrow.Services.Storage;
using Dunmarrow.Services.Tests.Fixtures;
using Npgsql;

namespace Dunmarrow.Services.Tests;

/// <summary>The queue of writes that commits them in batches, on both storages.</summary>
public sealed class WriteBatchTests
{
    /// <summary>
    /// The board is fixed at 'b', so the owner alone decides whether an insert collides with an
    /// existing row.
    /// </summary>
    private const string Insert = "INSERT INTO scores (board_id, owner_id, score, updated_at) VALUES ('b', @owner, @score, 0)";

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Storages), MemberType = typeof(TestDatabase))]
    public async Task Failing_units_undo_only_themselves_while_the_rest_of_their_batch_commits_and_is_answered(string storage)
    {
        await using var database = await TestDatabase.CreateAsync(storage);
        await using var store = await OpenAsync(database);
        // Committed before the batch, so units 3, 9, 15 and so on collide with it. Its score of -1
        // matches no unit's score, so the final read would show if one of them had replaced it.
        await store.WriteAsync(c => c.ExecuteAsync(Insert, new { owner = "taken", score = -1 }), CancellationToken.None);

        // Every unit waits behind one that holds the writer, so they are taken as one batch.
        var (held, release) = await HoldWriterAsync(store);
        // The 60 units split into 10 that throw after writing, 10 that hit the taken key and 40
        // that succeed. Failures are interleaved with successes, so good units come both before
        // and after bad ones.
        var units = Enumerable.Range(0, 60).Select(i => (i % 6) switch
        {
            // wrote its row, then refused: the row must go with it
            0 => store.InTransactionAsync<long>(async (c, t) =>
            {
                await c.ExecuteAsync(Insert, new { owner = "w" + i, score = i }, t);
                throw new InvalidOperationException("refused " + i);
            }, CancellationToken.None),
            // a statement the database refuses (the key is taken)
            3 => store.WriteAsync<long>(async c => await c.ExecuteAsync(Insert, new { owner = "taken", score = i }), CancellationToken.None),
            _ => store.InTransactionAsync(async (c, t) =>
            {
                await c.ExecuteAsync(Insert, new { owner = "w" + i, score = i }, t);
                // Returns the transaction's id as the unit's answer, which lets the last assertion
                // tell whether the successful units were committed together.
                return await TransactionIdAsync(c, t, storage);
            }, CancellationToken.None),
        }).ToList();
        release();
        await held;
        // Each outcome is caught as a value, since awaiting the units directly would surface only
        // the first exception. WhenAll keeps the input order, so an outcome's index is still its
        // unit's i.
        var outcomes = await Task.WhenAll(units.Select(async u =>
        {
            try
            {
                return (Ok: true, Value: await u, Error: (Exception?)null);
            }
            catch (Exception e)
            {
                return (Ok: false, Value: 0L, Error: e);
            }
        }));

        var expected = Enumerable.Range(0, 60).Where(i => i % 6 is not 0 and not 3).ToList();
        Assert.Equal(expected, outcomes.Select((o, i) => (o, i)).Where(x => x.o.Ok).Select(x => x.i));
        // The caller must get the exception its own callback threw, while a refused statement must
        // surface as a database error.
        Assert.All(outcomes.Where((_, i) => i % 6 == 0), o => Assert.IsType<InvalidOperationException>(o.Error));
        Assert.All(outcomes.Where((_, i) => i % 6 == 3), o => Assert.IsAssignableFrom<DbException>(o.Error));
        await using var reader = await store.OpenAsync(CancellationToken.None);
        var kept = (await reader.QueryAsync<(string Owner, double Score)>("SELECT owner_id, score FROM scores")).ToDictionary(r => r.Owner, r => r.Score);
        // Expects the 40 successful rows plus the earlier "taken" row with its score untouched.
        Assert.Equal(expected.Select(i => ("w" + i, (double)i)).Append(("taken", -1.0)).Order(), kept.Select(k => (k.Key, k.Value)).Order());
        // Checked only for Postgres, because TransactionIdAsync answers 0 for SQLite and the
        // comparison would prove nothing there.
        if (storage == "postgres")
            Assert.Single(outcomes.Where(o => o.Ok).Select(o => o.Value).Distinct()); // one transaction, one flush
    }

    [SkippableFact]
    public async Task A_unit_that_loses_a_deadlock_in_its_batch_runs_again_alone_and_commits()
    {
        await using var database = await TestDatabase.CreateAsync("postgres");
        await using var store = await OpenAsync(database);
        var (held, release) = await HoldWriterAsync(store);
        // Counts executions of the callback across retries. The first two throw the deadlock error
        // and the third returns 3, the value asserted below. Each run inserts the same key, so a
        // row left by an earlier attempt would make the next insert fail.
        int runs = 0;
        var unlucky = store.InTransactionAsync(async (c, t) =>
        {
            await c.ExecuteAsync(Insert, new { owner = "unlucky", score = 1 }, t);
            // The database picks this unit as the deadlock's victim while it shares a batch.
            return ++runs <= 2 ? throw new PostgresException("deadlock detected", "ERROR", "ERROR", PostgresErrorCodes.DeadlockDetected) : runs;
        }, CancellationToken.None);
        var others = Enumerable.Range(0, 5).Select(i => store.WriteAsync(c => c.ExecuteAsync(Insert, new { owner = "o" + i, score = i }), CancellationToken.None)).ToList();
        release();
        await held;

        Assert.Equal(3, await unlucky);
        Assert.All(await Task.WhenAll(others), n => Assert.Equal(1, n));
        await using var reader = await store.OpenAsync(CancellationToken.None);
        // One row from the retried unit and five from its neighbours; the two abandoned attempts
        // add nothing.
        Assert.Equal(6, await reader.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM scores"));
    }

    [SkippableFact]
    public async Task A_connection_killed_before_its_batch_commits_answers_every_unit_with_a_failure_and_keeps_none()
    {
        await using var database = await TestDatabase.CreateAsync("postgres");
        await using var store = await OpenAsync(database);
        var (held, release) = await HoldWriterAsync(store);
        // These two signals order the kill: unit 10 publishes its backend's process id, then waits
        // until the test has terminated that backend.
        var writerPid = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        var killed = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // Unit 10 stops in the middle of the queue, so the connection dies while the batch is
        // still open, with units queued on both sides of it.
        var units = Enumerable.Range(0, 20).Select(i => i == 10
            ? store.InTransactionAsync(async (c, t) =>
            {
                // TrySetResult tolerates the callback being run again, where SetResult would throw
                // on the second call.
                writerPid.TrySetResult(await c.ExecuteScalarAsync<int>("SELECT pg_backend_pid()", transaction: t));
                await killed.Task;
                return await c.ExecuteAsync(Insert, new { owner = "w" + i, score = i }, t);
            }, CancellationToken.None)
            : store.WriteAsync(c => c.ExecuteAsync(Insert, new { owner = "w" + i, score = i }), CancellationToken.None)).ToList();
        release();
        await held;

        // The kill needs its own connection, because the writer's is occupied by the waiting unit.
        await using (var admin = new NpgsqlConnection(database.Settings["Service:PostgresConnection"]))
        {
            await admin.OpenAsync();
            await admin.ExecuteAsync("SELECT pg_terminate_backend(@pid)", new { pid = await writerPid.Task });
        }
        // Set only after the terminate call has returned, so unit 10's insert is attempted after
        // the kill was requested.
        killed.SetResult();

        // Units are awaited one by one, so a single unit that wrongly reports success fails the
        // test.
        foreach (var unit in units)
            await Assert.ThrowsAnyAsync<Exception>(() => unit);
        // The next write starts on a fresh connection.
        Assert.Equal(1, await store.WriteAsync(c => c.ExecuteAsync(Insert, new { owner = "after", score = 0 }), CancellationToken.None));
        await using var reader = await store.OpenAsync(CancellationToken.None);
        // Only the later row may exist; any "w" row would mean that part of the killed batch was
        // committed.
        Assert.Equal(["after"], await reader.QueryAsync<string>("SELECT owner_id FROM scores"));
    }

    private static async Task<IStorage> OpenAsync(TestDatabase database)
    {
        IStorage storage = database.Storage == "sqlite"
            ? new SqliteStorage(Path.Combine(database.Settings["Service:DataDir"]!, "service.db"))
            : new PostgresStorage(database.Settings["Service:PostgresConnection"]!, writeQueues: 1); // one queue, so one batch
        // Migrations run before the storage is handed over, because the tests insert into scores
        // straight away.
        await MigrationRunner.ApplyAsync(storage, TimeProvider.System, CancellationToken.None);
        return storage;
    }

    /// <summary>A unit that keeps the writer busy until released; answers once the writer is holding it.</summary>
    private static async Task<(Task Held, Action Release)> HoldWriterAsync(IStorage storage)
    {
        // Continuations run asynchronously so that SetResult does not run the waiting code inline:
        // the test would otherwise continue inside the writer's callback, and the writer inside
        // the test's release call.
        var running = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var release = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var held = storage.WriteAsync(async _ =>
        {
            running.SetResult();
            await release.Task;
            return 0;
        }, CancellationToken.None);
        // Returning before the callback runs would let later units be queued while the writer is
        // still free, and they could share the holder's batch.
        await running.Task;
        // The caller must invoke Release exactly once: without it held never completes, and a
        // second SetResult throws.
        return (held, release.SetResult);
    }

    /// <summary>
    /// Units in the same Postgres transaction get the same id, so equal answers mean one shared
    /// commit.
    /// </summary>
    private static Task<long> TransactionIdAsync(DbConnection c, DbTransaction t, string storage) =>
        storage == "postgres" ? c.ExecuteScalarAsync<long>("SELECT txid_current()", transaction: t) : Task.FromResult(0L);
}
