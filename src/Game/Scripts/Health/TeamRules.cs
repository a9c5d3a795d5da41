using Dunmarrow.Game.GameTime;
using Dunmarrow.Netcode;

namespace Dunmarrow.Game.Health;

/// <summary>
/// Which team a soldier's phone may put him in: red or green, in Team Deathmatch only, once per match. The
/// host's own draws at its start (it draws twice) come from the host's own code and only need a team the
/// mode has.
/// </summary>
public static class TeamRules
{
    public static bool Allows(Health soldier, byte team)
    {
        byte mode = GameTimer.Instance?.GameMode.Value ?? 0;
        if (mode == 0 || team is not (1 or 2)) return false;
        if (NetworkManager.Singleton?.CurrentRpcSender == NetworkManager.ServerClientId) return true;
        if (soldier.TeamChosen) return false;
        soldier.TeamChosen = true;
        return true;
    }

    public static void NewMatch(Health soldier) => soldier.TeamChosen = false;
}
