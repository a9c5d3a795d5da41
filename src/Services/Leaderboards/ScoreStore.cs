/*
 * Keeps one row per board and owner and computes ranks when they are read. AddAsync upserts the
 * row and reads it back through EntryAsync; PageAsync takes ranks from the position in the sorted
 * page, EntryAsync from a count of the rows ahead. Both must use the same order, score descending,
 * then updated_at, then owner_id, or a player's own rank would disagree with the page.
 */
using Dapper;
using Dunmarrow.Contracts.Errors;
using Dunmarrow.Contracts.Leaderboards;
using Dunmarrow.Services.Http;
using Dunmarrow.Services.Storage;

namespace Dunmarrow.Services.Leaderboards;

/// <summary>
/// Scores of every board, sorted high to low. Equal scores keep the order in which they were reached,
/// then the owner's id, so a page never shuffles ties between two reads.
/// </summary>
public sealed class ScoreStore(Db db, TimeProvider clock)
{
    public const int MaxLimit = 100;

    /// <summary>
    /// Dapper fills the record through its constructor, so the parameters must match the selected
    /// columns in order, name and type.
    /// </summary>
    private sealed record EntryRow(string OwnerId, string? Name, double Score, long UpdatedAt, long Better);

    public async Task<LeaderboardEntry> AddAsync(Board board, string ownerId, double score, CancellationToken cancellationToken)
    {
        if (!double.IsFinite(score))
            throw Fail.Invalid("The score must be a finite number.");
        // Under Best, a stored 50 survives an incoming 40 or another 50: the strict comparison
        // leaves updated_at alone too, so repeating a score does not lose the place among ties.
        // Other policies overwrite the row whatever the new score is.
        string keep = board.Policy == ScorePolicy.Best ? "WHERE excluded.score > scores.score" : "";
        await db.WriteAsync(c => c.ExecuteAsync(
            $"""
            INSERT INTO scores (board_id, owner_id, score, updated_at) VALUES (@board, @ownerId, @score, @now)
            ON CONFLICT (board_id, owner_id) DO UPDATE SET score = excluded.score, updated_at = excluded.updated_at {keep}
            """, new { board = board.Id, ownerId, score, now = clock.NowMs() }), cancellationToken);
        // Returns what the row holds now, which under Best may be the older, higher score and not
        // the one just sent.
        return await EntryAsync(board, ownerId, cancellationToken)
            ?? throw Fail.NotFound(Reasons.EntryNotFound, "The score was not kept.");
    }

    public async Task<LeaderboardPage> PageAsync(Board board, int? offset, int? limit, CancellationToken cancellationToken)
    {
        int from = offset ?? 0;
        int count = limit ?? 10;
        if (from < 0 || count is < 1 or > MaxLimit)
            throw Fail.Invalid($"The offset must be 0 or more and the limit 1 to {MaxLimit}.");
        return await db.RunAsync(async c =>
        {
            int total = (int)await c.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM scores WHERE board_id = @board", new { board = board.Id });
            // SQLite gives the computed columns of an empty answer no types, which the row mapping refuses.
            if (total <= from)
                return new LeaderboardPage([], from, count, total);
            // The page does not need better, but the column has to be there, as a 64-bit integer,
            // for EntryRow to be filled.
            var rows = await c.QueryAsync<EntryRow>(
                $"""
                SELECT s.owner_id, {NameOf(board)} AS name, s.score, s.updated_at, CAST(0 AS BIGINT) AS better FROM scores s
                WHERE s.board_id = @board ORDER BY s.score DESC, s.updated_at, s.owner_id LIMIT @count OFFSET @from
                """, new { board = board.Id, count, from });
            // Ranks start at 0: with an offset of 20, the fourth row of the page has rank 23.
            var entries = rows.Select((r, i) => Entry(r, from + i)).ToList();
            return new LeaderboardPage(entries, from, count, total);
        }, cancellationToken);
    }

    /// <summary>
    /// Counts the rows that sort ahead of the owner's. With scores 90, 80 and a later 80, the last
    /// one has two rows ahead and gets rank 2. Gives null when the owner has no row.
    /// </summary>
    public Task<LeaderboardEntry?> EntryAsync(Board board, string ownerId, CancellationToken cancellationToken) =>
        db.RunAsync(async c =>
        {
            var row = await c.QuerySingleOrDefaultAsync<EntryRow>(
                $"""
                SELECT s.owner_id, {NameOf(board)} AS name, s.score, s.updated_at,
                    (SELECT COUNT(*) FROM scores o WHERE o.board_id = s.board_id AND (o.score > s.score
                        OR (o.score = s.score AND (o.updated_at < s.updated_at
                            OR (o.updated_at = s.updated_at AND o.owner_id < s.owner_id))))) AS better
                FROM scores s WHERE s.board_id = @board AND s.owner_id = @ownerId
                """, new { board = board.Id, ownerId });
            return row is null ? null : Entry(row, (int)row.Better);
        }, cancellationToken);

    private static LeaderboardEntry Entry(EntryRow row, int rank) =>
        new(row.OwnerId, row.Name ?? "", rank, row.Score, Clock.FromMs(row.UpdatedAt));

    /// <summary>
    /// The SQL refers to s.owner_id, so a query using it must call the scores table s.
    /// </summary>
    private static string NameOf(Board board) => board.IsPlatform
        ? "(SELECT a.display_name FROM platform_accounts a WHERE a.id = s.owner_id)"
        : Players.PlayerStore.NameSql("s.owner_id");
}
