using Dunmarrow.Netcode;

namespace Dunmarrow.Game.Player;

/// <summary>Footfalls: the owner's stride decides them, the host passes them to every phone.</summary>
public sealed partial class PlayerMovement
{
    public readonly FootstepCadence footsteps = new();

    /// <summary>Called after each physics step on the owner with the feet's gait.</summary>
    private void StepFeet(int gait, float dt)
    {
        int previous = footsteps.Gait;
        bool footfall = footsteps.Step(gait, dt);
        if (gait == 0 && previous == 2) StopRunSfxServerRpc();
        if (!footfall) return;
        if (gait == 2) PlayMovementRunSfxServerRpc();
        else PlayMovementWalkSfxServerRpc();
    }

    // Footfalls come a few times a second; each is heard on every phone.
    [ServerRpc(Sender.Owner, PerSecond = 20)]
    public void PlayMovementRunSfxServerRpc()
    {
        if (!RouteServerRpc()) return;
        PlayMovementRunSfxClientRpc();
    }

    [ClientRpc]
    public void PlayMovementRunSfxClientRpc()
    {
        if (!RouteClientRpc()) return;
        if (sfx is null || sfx.PlayerRunEffect is { IsPlaying: true }) return;
        sfx.PlayRunSFX();
    }

    [ServerRpc(Sender.Owner, PerSecond = 20)]
    public void PlayMovementWalkSfxServerRpc()
    {
        if (!RouteServerRpc()) return;
        PlayMovementWalkSfxClientRpc();
    }

    [ClientRpc]
    public void PlayMovementWalkSfxClientRpc()
    {
        if (!RouteClientRpc()) return;
        if (sfx is null || sfx.PlayerWalkEffect is { IsPlaying: true }) return;
        sfx.PlayWalkSFX();
    }

    [ServerRpc(Sender.Owner, PerSecond = 20)]
    public void StopRunSfxServerRpc()
    {
        if (!RouteServerRpc()) return;
        StopRunSfxClientRpc();
    }

    [ClientRpc]
    public void StopRunSfxClientRpc()
    {
        if (!RouteClientRpc()) return;
        sfx?.StopRunSFX();
    }
}
