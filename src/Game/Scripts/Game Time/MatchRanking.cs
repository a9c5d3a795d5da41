/*
 * Turns the score rows of a match into a MatchResult, by one path for Free For All and another for
 * Team Deathmatch. Both rank players through SortFreeForAll, more kills first and then fewer
 * deaths, so full ties fall back on the collected order. Humans are marked by id in Winners and
 * Mvps, while each bot row goes into BotOutcomes with its place. No state is kept between calls,
 * and the collected list is left as it was.
 */
using Dunmarrow.Game.General;

namespace Dunmarrow.Game.GameTime;

/// <summary>The two end-of-match rankings, on rows collected humans first, then bots.</summary>
public static class MatchRanking
{
    public const string DrawHeadline = "GAME DRAW!";
    public const string RedHeadline = "TEAM RED MVP : ";
    public const string GreenHeadline = "TEAM GREEN MVP : ";

    /// <summary>Stable sort: among equal keys humans stay ahead of bots and keep their order.</summary>
    public static List<PlayersScore> SortFreeForAll(IEnumerable<PlayersScore> rows) =>
        [.. rows.OrderByDescending(r => r.PlayerKill).ThenBy(r => r.PlayerDeath)];

    public static MatchResult FreeForAll(IReadOnlyList<PlayersScore> collected)
    {
        var rows = SortFreeForAll(collected);
        var result = new MatchResult();
        for (int i = 0; i < rows.Count; i++)
        {
            int place = WinPlace(i, rows.Count);
            var row = rows[i];
            // A bot keeps its place even without a kill, while a human also needs at least one. A
            // human who fails that does not pass the place on: with 4 rows and 0 kills in the
            // second, the third still gets place 0.
            if (row.IsBot) result.BotOutcomes.Add((row, place));
            else if (place > 0 && row.PlayerKill >= 1)
            {
                result.Winners.Add(row.PlayerId);
                if (place == 1) result.Mvps.Add(row.PlayerId);
            }
        }
        // An empty match keeps the blank headline and zero counts, as rows[0] would throw.
        if (rows.Count > 0)
        {
            result.Headline = rows[0].PlayerName;
            result.Kills = rows[0].PlayerKill;
            result.Deaths = rows[0].PlayerDeath;
        }
        return result;
    }

    /// <summary>Row 1 always wins; row 2 with at least four soldiers; row 3 with at least six.</summary>
    public static int WinPlace(int index, int count) => index switch
    {
        0 => 1,
        1 when count >= 4 => 2,
        2 when count >= 6 => 3,
        _ => 0,
    };

    public static MatchResult TeamDeathmatch(IReadOnlyList<PlayersScore> collected)
    {
        var rows = collected.OrderBy(r => r.PlayerTeam).ThenByDescending(r => r.PlayerKill).ThenBy(r => r.PlayerDeath).ToList();
        var red = rows.Where(r => r.PlayerTeam == 1).ToList();
        var green = rows.Where(r => r.PlayerTeam == 2).ToList();
        short redKills = Sum(red, r => r.PlayerKill), redDeaths = Sum(red, r => r.PlayerDeath);
        short greenKills = Sum(green, r => r.PlayerKill), greenDeaths = Sum(green, r => r.PlayerDeath);
        var redMvp = SortFreeForAll(red).FirstOrDefault();
        var greenMvp = SortFreeForAll(green).FirstOrDefault();

        var result = new MatchResult();
        // Kills decide, then fewer deaths: 20 kills with 15 deaths beat 20 with 18. Equality in
        // both leaves both flags false, a draw, and red's totals then equal green's.
        bool redWins = redKills > greenKills || (redKills == greenKills && redDeaths < greenDeaths);
        bool greenWins = greenKills > redKills || (redKills == greenKills && greenDeaths < redDeaths);
        if (redWins) Set(result, 1, RedHeadline + (redMvp?.PlayerName ?? ""), redKills, redDeaths);
        else if (greenWins) Set(result, 2, GreenHeadline + (greenMvp?.PlayerName ?? ""), greenKills, greenDeaths);
        else Set(result, 0, DrawHeadline, redKills, redDeaths);

        short redId = redMvp?.PlayerId ?? -1, greenId = greenMvp?.PlayerId ?? -1;
        foreach (var row in rows)
        {
            if (row.IsBot)
            {
                // The test against 0, here and for humans below, keeps a draw without winners: a
                // row of team 0 would otherwise match WinningTeam 0.
                result.BotOutcomes.Add((row, result.WinningTeam != 0 && row.PlayerTeam == result.WinningTeam ? 1 : 0));
                continue;
            }
            if (row.PlayerTeam != result.WinningTeam || result.WinningTeam == 0) continue;
            result.Winners.Add(row.PlayerId);
            // Rows of the losing team were skipped above, so its best player gets no MVP mark.
            if (row.PlayerId == redId || row.PlayerId == greenId) result.Mvps.Add(row.PlayerId);
        }
        return result;
    }

    private static void Set(MatchResult r, byte team, string headline, short kills, short deaths)
    {
        r.WinningTeam = team;
        r.Headline = headline;
        r.Kills = kills;
        r.Deaths = deaths;
    }

    // Team totals are compared as signed 16-bit values, as the record carries them.
    private static short Sum(List<PlayersScore> rows, Func<PlayersScore, short> pick)
    {
        short total = 0;
        // The sum wraps instead of throwing: 20000 + 20000 gives -25536.
        foreach (var r in rows) total = unchecked((short)(total + pick(r)));
        return total;
    }
}
