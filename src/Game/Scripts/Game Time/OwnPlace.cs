using System.Globalization;
using Dunmarrow.Game.General;

namespace Dunmarrow.Game.GameTime;

/// <summary>Where the local player finished: among everyone in Free For All, within his team in Team Deathmatch.</summary>
public readonly record struct OwnPlace(int Place, int Count, byte Team)
{
    /// <summary>
    /// The player's row is the one with his name and his own counts (the rows a phone receives carry no
    /// ids), or failing that the first with his name; none found gives place 0.
    /// </summary>
    public static OwnPlace Of(IReadOnlyList<PlayersScore> rows, string name, short kills, short deaths)
    {
        var own = rows.FirstOrDefault(r => r.PlayerName == name && r.PlayerKill == kills && r.PlayerDeath == deaths)
            ?? rows.FirstOrDefault(r => r.PlayerName == name);
        if (own is null) return new OwnPlace(0, rows.Count, 0);
        var field = own.PlayerTeam == 0 ? rows : [.. rows.Where(r => r.PlayerTeam == own.PlayerTeam)];
        var ranked = MatchRanking.SortFreeForAll(field);
        return new OwnPlace(ranked.IndexOf(own) + 1, ranked.Count, own.PlayerTeam);
    }

    /// <summary>"5th of 8", "2nd of 4 in RED".</summary>
    public override string ToString()
    {
        if (Place <= 0) return "";
        string text = Ordinal(Place) + " of " + Count.ToString(CultureInfo.InvariantCulture);
        return Team switch
        {
            1 => text + " in RED",
            2 => text + " in GREEN",
            _ => text,
        };
    }

    public static string Ordinal(int n)
    {
        string suffix = (n % 100) is >= 11 and <= 13 ? "th" : (n % 10) switch { 1 => "st", 2 => "nd", 3 => "rd", _ => "th" };
        return n.ToString(CultureInfo.InvariantCulture) + suffix;
    }
}
