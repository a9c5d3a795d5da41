using Dunmarrow.Engine;
using Dunmarrow.Engine.Physics;

namespace Dunmarrow.Game.Enemy.Zombie;

/// <summary>The collision hook of the older enemy; touching does nothing.</summary>
public sealed class EnemyAttack : Component, ICollisionListener
{
    public void OnCollisionEnter2D(Collision2D collision) { }
}
