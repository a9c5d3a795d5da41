using Dunmarrow.Netcode;

namespace Dunmarrow.Game.Health;

/// <summary>A player's host-written health record; the team it fights for lives here too.</summary>
public sealed class Health : NetworkBehaviour
{
    /// <summary>0 = no team (Free For All), 1 = red, 2 = green.</summary>
    public readonly NetworkVariable<byte> myTeam = new();

    [ServerRpc(Sender.Owner)]
    public void SetTeamServerRpc(byte team)
    {
        if (!RouteServerRpc(team)) return;
        myTeam.Value = team;
    }
}
