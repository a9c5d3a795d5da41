using Dunmarrow.Game.General;

namespace Dunmarrow.Game.GameTime;

/// <summary>What a ranking decided: the headline, the flags of human players and the bots' point moves.</summary>
public sealed class MatchResult
{
    public string Headline = "";
    public short Kills;
    public short Deaths;

    /// <summary>The winning team in Team Deathmatch, 0 for a draw or in Free For All.</summary>
    public byte WinningTeam;

    /// <summary>Human players (by client id) marked as winners, and the one marked MVP, if any.</summary>
    public List<short> Winners = [];
    public List<short> Mvps = [];

    /// <summary>Bot rows in ranked order with their win place (1 to 3) or 0 for a loss.</summary>
    public List<(PlayersScore Row, int WinPlace)> BotOutcomes = [];
}
