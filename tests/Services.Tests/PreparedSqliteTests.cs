/*
 * Checks how SqliteStorage reuses connections and statements, against a real database file with
 * ten known rows. Each test opens connections from the storage and runs Dapper queries on them;
 * disposing a connection gives it back, and a later open may lend it again. The tests make sure
 * that no old values, open reader or unfinished transaction carries over into the next use.
 */
using Dapper;
using Dunmarrow.Services.Storage;

namespace Dunmarrow.Services.Tests;

public sealed class PreparedSqliteTests : IAsyncLifetime
{
    private readonly string dir = Directory.CreateTempSubdirectory("dunmarrow-prepared-").FullName;
    /// <summary>
    /// Set in InitializeAsync, which xUnit runs before each test, so no test sees it null.
    /// </summary>
    private SqliteStorage storage = null!;

    public async Task InitializeAsync()
    {
        storage = new SqliteStorage(Path.Combine(dir, "service.db"));
        // The migrations create the scores table, so they must run before the insert.
        await MigrationRunner.ApplyAsync(storage, TimeProvider.System, CancellationToken.None);
        // Dapper runs the insert once for each item, all in one transaction, giving p0 to p9 the
        // scores 0 to 9. The expected values in the tests rest on these rows.
        await storage.InTransactionAsync((c, t) => c.ExecuteAsync(
            "INSERT INTO scores (board_id, owner_id, score, updated_at) VALUES ('b', @owner, @score, 0)",
            Enumerable.Range(0, 10).Select(i => new { owner = "p" + i, score = i }), t), CancellationToken.None);
    }

    public async Task DisposeAsync()
    {
        // The storage goes first, so that its file is closed before the folder is deleted.
        await storage.DisposeAsync();
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public async Task A_statement_run_again_binds_its_new_values_and_expanded_lists_of_any_length()
    {
        for (int round = 0; round < 3; round++)
        {
            await using var c = await storage.OpenAsync(CancellationToken.None);
            // Length 4 comes twice, with other lengths between, and each round shifts the owners
            // by one. In round 2, four owners are p2 to p5 and must give 2, 3, 4, 5; values left
            // from an earlier run would give other scores.
            foreach (int n in new[] { 1, 4, 2, 4 })
            {
                var owners = Enumerable.Range(0, n).Select(i => "p" + (i + round)).ToArray();
                var scores = await c.QueryAsync<double>($"SELECT score FROM scores WHERE {storage.InList("owner_id", "owners")} ORDER BY score", new { owners });
                Assert.Equal(Enumerable.Range(round, n).Select(i => (double)i), scores);
            }
        }
    }

    [Fact]
    public async Task The_same_statement_runs_inside_itself_while_its_reader_is_open()
    {
        const string sql = "SELECT owner_id FROM scores WHERE score >= @min ORDER BY score";
        await using var c = await storage.OpenAsync(CancellationToken.None);
        var pairs = new List<(string, int)>();
        // Unbuffered, so the outer reader stays open while the same text runs inside the loop. The
        // outer query gives p8 and p9, and the inner one counts the five rows from 5 to 9. Sharing
        // one statement would disturb the outer reader's place.
        foreach (string owner in c.Query<string>(sql, new { min = 8 }, buffered: false))
            pairs.Add((owner, c.Query<string>(sql, new { min = 5 }).Count()));
        Assert.Equal([("p8", 5), ("p9", 5)], pairs);
    }

    [Fact]
    public async Task A_reader_given_back_with_its_transaction_still_open_is_not_lent_again()
    {
        var left = await storage.OpenAsync(CancellationToken.None);
        var transaction = await left.BeginTransactionAsync();
        await left.ExecuteAsync("DELETE FROM scores"); // joins the running transaction, as SQLite's own commands do
        await left.DisposeAsync(); // the transaction never committed

        await using var next = await storage.OpenAsync(CancellationToken.None);
        Assert.NotSame(left, next);
        // All ten rows are back, so giving the connection back undid the delete.
        Assert.Equal(10, await next.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM scores"));
        // and the write lock it held went with it
        await storage.InTransactionAsync((c, t) => c.ExecuteAsync("DELETE FROM scores WHERE owner_id = 'p0'", transaction: t), CancellationToken.None);
        Assert.Equal(9, await next.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM scores"));
        // Keeps the transaction reachable until here, so the garbage collector can play no part in
        // undoing it.
        GC.KeepAlive(transaction);
    }

    [Fact]
    public async Task A_reader_lent_again_after_a_committed_transaction_runs_outside_it()
    {
        var first = await storage.OpenAsync(CancellationToken.None);
        await using (var transaction = await first.BeginTransactionAsync())
        {
            Assert.Equal(10, await first.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM scores", transaction: transaction));
            await transaction.CommitAsync();
        }
        await first.DisposeAsync();

        // More at once than the pool holds idle, so one of them is the first again.
        var lent = new List<System.Data.Common.DbConnection>();
        for (int i = 0; i < 3; i++)
            lent.Add(await storage.OpenAsync(CancellationToken.None));
        Assert.Contains(first, lent);
        foreach (var c in lent)
        {
            // The same text ran on the first connection inside a transaction that has since ended.
            // A statement kept from then must not still be tied to it.
            Assert.Equal(10, await c.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM scores"));
            await c.DisposeAsync();
        }
    }

    [Fact]
    public async Task SQLite_keeps_no_allocation_count_under_its_process_wide_lock()
    {
        await using var c = await storage.OpenAsync(CancellationToken.None);
        // A query runs first, so SQLite has certainly allocated memory and the zero below means it
        // is not being counted.
        Assert.Equal(10, await c.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM scores"));
        Assert.True(SqliteStorage.MemoryStatisticsOff);
        Assert.Equal(0, SQLitePCL.raw.sqlite3_memory_used()); // counted only while statistics are on
    }
}
