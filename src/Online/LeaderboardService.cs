using Dunmarrow.Contracts.Leaderboards;

namespace Dunmarrow.Online;

/// <summary>The leaderboard service: add the player's score, read a page of a board, read the player's own entry.</summary>
public sealed class LeaderboardService(ServiceConnection connection)
{
    private static OnlineException Fail(string reason, string message, int status, Exception? inner) =>
        new LeaderboardException(reason, message, status, inner);

    public Task<LeaderboardEntry> AddPlayerScoreAsync(string leaderboardId, double score, CancellationToken cancellationToken = default) =>
        Send<LeaderboardEntry>(HttpMethod.Post, $"{Board(leaderboardId)}/scores", new AddScoreRequest(score), cancellationToken);

    public Task<LeaderboardPage> GetScoresAsync(string leaderboardId, int offset = 0, int limit = 10, CancellationToken cancellationToken = default) =>
        Send<LeaderboardPage>(HttpMethod.Get, $"{Board(leaderboardId)}/scores?offset={offset}&limit={limit}", null, cancellationToken);

    /// <summary>The player's own entry; fails with "EntryNotFound" when he has no score.</summary>
    public Task<LeaderboardEntry> GetPlayerScoreAsync(string leaderboardId, CancellationToken cancellationToken = default) =>
        Send<LeaderboardEntry>(HttpMethod.Get, $"{Board(leaderboardId)}/scores/me", null, cancellationToken);

    private Task<T> Send<T>(HttpMethod method, string path, object? body, CancellationToken cancellationToken) =>
        connection.SendAsync<T>(method, path, body, connection.SessionToken, Fail, cancellationToken);

    private static string Board(string id) => "/v1/leaderboards/" + Uri.EscapeDataString(id);
}
