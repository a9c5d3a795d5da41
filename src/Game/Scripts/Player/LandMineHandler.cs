using Dunmarrow.Engine;
using Dunmarrow.Engine.Physics;
using Dunmarrow.Game.Weapons;

namespace Dunmarrow.Game.Player;

/// <summary>
/// A soldier's feet: a mine that comes under him sets itself off if it is armed, whoever laid it. A soldier
/// already standing on a mine when it arms is safe until he steps onto it again.
/// </summary>
public sealed class LandMineHandler : Component, ITriggerListener
{
    public void OnTriggerEnter2D(Collider2D other)
    {
        if (other.GameObject.Tag != LandMine.Tag) return;
        if (other.GetComponentInParent<LandMine>() is { AlreadyExplode.Value: false } mine) mine.Explode();
    }
}
