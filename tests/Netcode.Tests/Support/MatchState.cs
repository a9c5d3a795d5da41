/*
 * Gives tests an object that exists in the scene before any connection, with variables to
 * replicate and a call that goes from client to host and out again. BroadcastServerRpc turns an id
 * into text, such as 2 into "player 2", and BroadcastClientRpc adds it to Announced wherever its
 * body runs.
 */
namespace Dunmarrow.Netcode.Tests.Support;

/// <summary>A scene-placed networked object, like the match clock every phone has in its scene.</summary>
public sealed class MatchState : NetworkBehaviour
{
    public readonly NetworkVariable<bool> IsGameStarted = new();
    public readonly NetworkVariable<byte> GameMode = new();
    public readonly NetworkVariable<short> TargetScore = new();
    public readonly NetworkVariable<FixedString32> Headline = new();

    public readonly List<string> Announced = [];

    [ServerRpc(Sender.Anyone)]
    public void BroadcastServerRpc(byte clientId)
    {
        if (!RouteServerRpc(clientId)) return;
        BroadcastClientRpc($"player {clientId}");
    }

    [ClientRpc]
    public void BroadcastClientRpc(FixedString32 player)
    {
        if (!RouteClientRpc(player)) return;
        Announced.Add(player.ToString());
    }
}
