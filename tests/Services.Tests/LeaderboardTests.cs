/*
 * Exercises the TOP_RANKS board over HTTP: ranking, ties, paging, replaced scores, renamed players
 * and refusals. Each test starts a service on a fresh database, so the board begins empty and
 * exact ranks and totals can be asserted. The tests that take a storage must give the same answers
 * on SQLite and PostgreSQL.
 */
using System.Net;
using System.Text;
using Dunmarrow.Contracts.Errors;
using Dunmarrow.Contracts.Leaderboards;
using Dunmarrow.Services.Tests.Fixtures;

namespace Dunmarrow.Services.Tests;

public sealed class LeaderboardTests
{
    private const string Board = "/v1/leaderboards/TOP_RANKS/scores";

    /// <summary>
    /// CreateAsync skips the PostgreSQL run when no server is set; a plain Theory would report that
    /// skip as a failure.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Storages), MemberType = typeof(TestDatabase))]
    public async Task Scores_rank_from_zero_high_to_low_with_ties_in_the_order_they_were_reached(string storage)
    {
        await using var service = await TestService.StartAsync(storage);
        var players = new List<Api>();
        // Players 0 to 4 score 200, 500, 0, 500 and 300, so the expected order is 1, 3, 4, 0, 2:
        // player 1 reached 500 before player 3, and a score of 0 still counts as an entry.
        foreach (double score in new[] { 200, 500, 0, 500, 300 })
        {
            var player = await service.NewPlayerAsync();
            (await player.PostAsync(Board, new AddScoreRequest(score))).Succeeds();
            players.Add(player);
            // The clock stands still by itself; without this step both scores of 500 would carry
            // the same time and the tie would have no defined order.
            service.Clock.Advance(TimeSpan.FromSeconds(1));
        }

        var page = (await players[0].GetAsync(Board + "?offset=0&limit=100")).As<LeaderboardPage>();
        Assert.Equal([players[1].PlayerId, players[3].PlayerId, players[4].PlayerId, players[0].PlayerId, players[2].PlayerId],
            page.Results.Select(e => e.PlayerId));
        Assert.Equal([0, 1, 2, 3, 4], page.Results.Select(e => e.Rank));
        Assert.Equal(players[1].PlayerName, page.Results[0].PlayerName);
        Assert.Equal(5, page.Total);

        var second = (await players[0].GetAsync(Board + "?offset=1&limit=2")).As<LeaderboardPage>();
        // Ranks count from the top of the board and not of the page, so offset 1 starts at rank 1
        // with player 3.
        Assert.Equal([(1, players[3].PlayerId), (2, players[4].PlayerId)], second.Results.Select(e => (e.Rank, e.PlayerId)));
        var mine = (await players[3].GetAsync(Board + "/me")).As<LeaderboardEntry>();
        Assert.Equal((1, 500.0), (mine.Rank, mine.Score));
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Storages), MemberType = typeof(TestDatabase))]
    public async Task A_board_nobody_has_scored_on_yet_answers_an_empty_page(string storage)
    {
        await using var service = await TestService.StartAsync(storage);
        var player = await service.NewPlayerAsync();

        var page = (await player.GetAsync(Board + "?offset=0&limit=100")).As<LeaderboardPage>();

        Assert.Empty(page.Results);
        // An empty page still reports the offset and limit that were asked for.
        Assert.Equal((0, 100, 0), (page.Offset, page.Limit, page.Total));
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Storages), MemberType = typeof(TestDatabase))]
    public async Task The_top_ranks_board_keeps_the_latest_score_and_the_new_name(string storage)
    {
        await using var service = await TestService.StartAsync(storage);
        var player = await service.NewPlayerAsync();
        (await player.PostAsync(Board, new AddScoreRequest(900))).Succeeds();
        // 450 is lower than 900 and still replaces it: this board holds the latest score, not the
        // best.
        var latest = (await player.PostAsync(Board, new AddScoreRequest(450))).As<LeaderboardEntry>();
        (await player.PutAsync("/v1/players/me/name", new Contracts.Auth.RenameRequest("Sniper"))).Succeeds();

        Assert.Equal(450, latest.Score);
        // No score is posted after the rename, so the existing entry itself must show the new
        // name. The check covers the start of the name because a "#" and more follow it.
        Assert.StartsWith("Sniper#", (await player.GetAsync(Board + "/me")).As<LeaderboardEntry>().PlayerName);
    }

    [Fact]
    public async Task Missing_boards_entries_and_bad_pages_have_reasons()
    {
        await using var service = await TestService.StartAsync("sqlite");
        // A limit of 100 is accepted in the tests above, so 101 is the first value past the range.
        // "NaN" sent as text must be refused too, because it could not be ranked against other
        // scores.
        var player = await service.NewPlayerAsync();

        (await player.GetAsync(Board + "/me")).Fails(HttpStatusCode.NotFound, Reasons.EntryNotFound);
        (await player.PostAsync("/v1/leaderboards/NOPE/scores", new AddScoreRequest(1))).Fails(HttpStatusCode.NotFound, Reasons.LeaderboardNotFound);
        (await player.GetAsync(Board + "?offset=-1")).Fails(HttpStatusCode.BadRequest, Reasons.InvalidRequest);
        (await player.GetAsync(Board + "?limit=101")).Fails(HttpStatusCode.BadRequest, Reasons.InvalidRequest);
        (await player.GetAsync(Board + "?limit=abc")).Fails(HttpStatusCode.BadRequest, Reasons.InvalidRequest);
        (await player.PostAsync(Board, new StringContent("{\"score\":\"NaN\"}", Encoding.UTF8, "application/json")))
            .Fails(HttpStatusCode.BadRequest, Reasons.InvalidRequest);
        (await service.Anonymous.PostAsync(Board, new AddScoreRequest(1))).Fails(HttpStatusCode.Unauthorized, Reasons.InvalidSession);
    }
}
