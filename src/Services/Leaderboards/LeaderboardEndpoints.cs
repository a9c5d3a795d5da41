/*
 * Maps three routes onto ScoreStore. Each handler first asks Caller for the player's id, then lets
 * BoardCatalog resolve the board, and only then reaches the store. The boards come from
 * BackEndBoard, so a platform board's id is answered as not found here.
 */
using Dunmarrow.Contracts.Errors;
using Dunmarrow.Contracts.Leaderboards;
using Dunmarrow.Services.Http;

namespace Dunmarrow.Services.Leaderboards;

/// <summary>The back end's boards: add a score, read a page, read the caller's own entry.</summary>
public static class LeaderboardEndpoints
{
    public static void MapLeaderboards(this IEndpointRouteBuilder app)
    {
        app.MapPost("/v1/leaderboards/{boardId}/scores", Add);
        app.MapGet("/v1/leaderboards/{boardId}/scores", Page);
        app.MapGet("/v1/leaderboards/{boardId}/scores/me", Mine);
    }

    private static Task<LeaderboardEntry> Add(HttpContext context, string boardId, AddScoreRequest request, BoardCatalog boards,
        ScoreStore scores, CancellationToken ct)
    {
        // The owner of the score is taken from the session and not from the request, so a player
        // cannot name somebody else.
        string playerId = Caller.PlayerId(context);
        return scores.AddAsync(boards.BackEndBoard(boardId), playerId, request.Score, ct);
    }

    private static Task<LeaderboardPage> Page(HttpContext context, string boardId, int? offset, int? limit, BoardCatalog boards,
        ScoreStore scores, CancellationToken ct)
    {
        // The result is dropped because a page does not depend on who reads it; the call matters
        // for refusing a request without a player.
        Caller.PlayerId(context);
        return scores.PageAsync(boards.BackEndBoard(boardId), offset, limit, ct);
    }

    private static async Task<LeaderboardEntry> Mine(HttpContext context, string boardId, BoardCatalog boards, ScoreStore scores,
        CancellationToken ct)
    {
        string playerId = Caller.PlayerId(context);
        // The store answers null for a player without a score, which becomes a 404 here.
        return await scores.EntryAsync(boards.BackEndBoard(boardId), playerId, ct)
            ?? throw Fail.NotFound(Reasons.EntryNotFound, "The player has no score on this board.");
    }
}
