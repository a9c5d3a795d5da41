/*
 * Runs 200 concurrent writes against a fresh SQLite file and checks that a failing one loses only
 * its own row. One test fails units by throwing from a transaction callback after the insert, the
 * other by a statement the primary key refuses. Both turn each failure into -1, so every write can
 * be awaited, then read the table back through a separately opened connection.
 */
using Dapper;
using Dunmarrow.Services.Storage;

namespace Dunmarrow.Services.Tests;

public sealed class SqliteWriterTests
{
    [Fact]
    public async Task A_failing_unit_rolls_back_alone_while_the_rest_of_its_batch_commits()
    {
        string dir = Directory.CreateTempSubdirectory("dunmarrow-writer-").FullName;
        await using var storage = new SqliteStorage(Path.Combine(dir, "service.db"));
        await MigrationRunner.ApplyAsync(storage, TimeProvider.System, CancellationToken.None);

        var units = Enumerable.Range(0, 200).Select(i => storage.InTransactionAsync(async (c, t) =>
        {
            await c.ExecuteAsync("INSERT INTO scores (board_id, owner_id, score, updated_at) VALUES ('b', @i, @i, 0)", new { i = i.ToString() }, t);
            // The throw comes after the insert, so the unit's row must be undone, not merely
            // skipped. It hits 0, 5, 10 up to 195, which gives the 40 failures counted below.
            return i % 5 == 0 ? throw new InvalidOperationException("unit " + i) : i;
        }, CancellationToken.None)).ToList();
        var outcomes = await Task.WhenAll(units.Select(async u => { try { return await u; } catch (InvalidOperationException) { return -1; } }));

        await using var reader = await storage.OpenAsync(CancellationToken.None);
        // Owners are stored as text, so they are parsed before sorting; as strings, "10" would
        // come before "2".
        var kept = (await reader.QueryAsync<string>("SELECT owner_id FROM scores")).Select(int.Parse).Order().ToList();
        Assert.Equal(Enumerable.Range(0, 200).Where(i => i % 5 != 0), kept);
        Assert.Equal(40, outcomes.Count(o => o == -1));
    }

    [Fact]
    public async Task A_single_statement_that_fails_undoes_only_itself_among_the_batch()
    {
        string dir = Directory.CreateTempSubdirectory("dunmarrow-writer-").FullName;
        await using var storage = new SqliteStorage(Path.Combine(dir, "service.db"));
        await MigrationRunner.ApplyAsync(storage, TimeProvider.System, CancellationToken.None);

        // Every fourth write repeats an owner already written, which the primary key refuses.
        var writes = Enumerable.Range(0, 200).Select(i => storage.WriteAsync(c => c.ExecuteAsync(
            "INSERT INTO scores (board_id, owner_id, score, updated_at) VALUES ('b', @owner, @i, 0)",
            new { owner = (i % 4 == 3 ? i - 1 : i).ToString(), i }), CancellationToken.None)).ToList();
        var outcomes = await Task.WhenAll(writes.Select(async w => { try { return await w; } catch (Microsoft.Data.Sqlite.SqliteException) { return -1; } }));

        await using var reader = await storage.OpenAsync(CancellationToken.None);
        var kept = (await reader.QueryAsync<(string Owner, double Score)>("SELECT owner_id, score FROM scores")).ToDictionary(r => int.Parse(r.Owner), r => r.Score);
        // Scores show which write of a pair won: writes 2 and 3 both use owner "2", and the kept
        // score must be 2.
        Assert.Equal(Enumerable.Range(0, 200).Where(i => i % 4 != 3).ToDictionary(i => i, i => (double)i), kept);
        Assert.Equal(50, outcomes.Count(o => o == -1));
    }
}
