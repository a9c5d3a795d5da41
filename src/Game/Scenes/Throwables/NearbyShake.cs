using System.Numerics;
using Dunmarrow.Game.Scenes.Effects;
using Dunmarrow.Netcode;

namespace Dunmarrow.Game.Scenes.Throwables;

/// <summary>Shakes this phone's camera when its own soldier is near the blast, harder the nearer he is.</summary>
public sealed class NearbyShake(float range, float amplitude, float seconds) : IEffectPiece
{
    public void Hide() { }

    public void Begin(EffectPlayer player)
    {
        if (player.World.Instances.Get<NetworkManager>()?.LocalClient?.PlayerObject is not { } me) return;
        float distance = Vector2.Distance(me.Transform.Position, player.Transform.Position);
        if (distance >= range) return;
        float share = 1 - distance / range;
        me.GetComponent<CameraShake>()?.ShakeCam(amplitude * (0.35f + 0.65f * share), seconds);
    }

    public void Tick(float age) { }
}
