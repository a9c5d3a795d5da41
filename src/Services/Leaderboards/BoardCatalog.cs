/*
 * Builds two lookup tables of boards once, from the options, and serves them by id. Platform
 * boards and back-end boards are kept apart, so asking for a board through the wrong method gives
 * the same not-found failure as an unknown id.
 */
using Dunmarrow.Contracts.Errors;
using Dunmarrow.Services.Http;
using Microsoft.Extensions.Options;

namespace Dunmarrow.Services.Leaderboards;

/// <summary>A configured board and where its entries' names come from.</summary>
public sealed record Board(string Id, string Name, ScorePolicy Policy, bool IsPlatform);

/// <summary>The boards of the configuration: the back end's and the platform account's.</summary>
public sealed class BoardCatalog
{
    private readonly Dictionary<string, Board> backEnd;
    private readonly Dictionary<string, Board> platform;

    public BoardCatalog(IOptions<ServiceOptions> options)
    {
        var o = options.Value;
        // Defaults stand in for an empty list and are not merged with a configured one. A
        // duplicate id within a list makes ToDictionary throw, so the catalog cannot be built.
        backEnd = (o.Leaderboards.Count > 0 ? o.Leaderboards : ServiceOptions.DefaultLeaderboards())
            .ToDictionary(b => b.Id, b => new Board(b.Id, b.Name, b.Policy, false), StringComparer.Ordinal);
        platform = (o.PlatformLeaderboards.Count > 0 ? o.PlatformLeaderboards : ServiceOptions.DefaultPlatformLeaderboards())
            .ToDictionary(b => b.Id, b => new Board(b.Id, b.Name, b.Policy, true), StringComparer.Ordinal);
        // Scores are stored under the board id alone, so two boards sharing an id would mix their
        // entries in one ranking.
        if (backEnd.Keys.Intersect(platform.Keys).Any())
            throw new InvalidOperationException("A back-end board and a platform board share an id.");
    }

    public IReadOnlyCollection<Board> Platform => platform.Values;

    /// <summary>
    /// Ids are compared ordinally, so their case matters.
    /// </summary>
    public Board BackEndBoard(string id) => backEnd.GetValueOrDefault(id) ?? throw Missing(id);

    public Board PlatformBoard(string id) => platform.GetValueOrDefault(id) ?? throw Missing(id);

    private static ServiceException Missing(string id) =>
        Fail.NotFound(Reasons.LeaderboardNotFound, "There is no leaderboard with that id.");
}
