using Dunmarrow.Engine.Storage;

namespace Dunmarrow.Game;

/// <summary>
/// The identifiers of the four Dunmarrow ID boards. They are the service's configuration
/// (its PlatformLeaderboards setting), so a deployment that names them otherwise sets the same names in the
/// preferences under these keys' names.
/// </summary>
public static class GPGSIds
{
    public const string leaderboard_top_ranks = "did_top_ranks";
    public const string leaderboard_mvps = "did_mvps";
    public const string leaderboard_kills = "did_kills";
    public const string leaderboard_wins = "did_wins";

    public const string TopRanksKey = "LBTopRanksID";
    public const string MvpsKey = "LBMVPsID";
    public const string KillsKey = "LBKILLSID";
    public const string WinsKey = "LBWINsID";

    /// <summary>A board's identifier: the preference when one is set, else the default.</summary>
    public static string Of(Preferences prefs, string key, string fallback) =>
        prefs.GetString(key) is { Length: > 0 } set ? set : fallback;
}
