/*
 * Measures the offset to the player once per frame and keeps it as a unit direction and a
 * within-range flag that other components poll.
 */
using System.Numerics;
using Dunmarrow.Engine;

namespace Dunmarrow.Game.Enemy.Zombie;

/// <summary>Tells whether the player is near and in which direction he stands.</summary>
public sealed class PlayerAwarenessController : Component
{
    public float PlayerAwarenessDistance = 4f;
    public Transform? player;

    public bool AwareOfPlayer { get; private set; }
    public Vector2 DirectionToPlayer { get; private set; }

    protected override void Awake() => player ??= GameObject.FindWithTag("Player")?.Transform;

    protected override void Update()
    {
        if (player is null || player.GameObject.Destroyed)
        {
            // DirectionToPlayer keeps its last value here, so it means something only while this
            // flag is true.
            AwareOfPlayer = false;
            return;
        }
        var toPlayer = player.Position - Transform.Position;
        // Normalizing a zero vector would give NaN components.
        DirectionToPlayer = toPlayer == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(toPlayer);
        AwareOfPlayer = toPlayer.Length() <= PlayerAwarenessDistance;
    }
}
