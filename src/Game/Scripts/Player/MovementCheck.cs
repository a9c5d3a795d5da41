using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Physics;
using Dunmarrow.Engine.Rendering;
using Dunmarrow.Game.Content;
using Dunmarrow.Game.GameTime;
using Dunmarrow.Netcode.Components;

namespace Dunmarrow.Game.Player;

/// <summary>
/// The host's test of where a joined phone says its soldier stands. Travel is allowed at sprint speed with
/// a tolerance, banked for a while so that samples held up and then bunched by the network still pass;
/// beyond it, or off the floor, or inside a wall, the sample is refused. A spawn or respawn placement the
/// host itself asked for may jump anywhere inside the spawn square.
/// </summary>
public sealed class MovementCheck(Transform soldier, float spawnHalfWidth, float spawnHalfHeight) : ITransformCheck
{
    /// <summary>Share above the fastest honest speed (sprinting with the lightest weapon).</summary>
    public const float SpeedTolerance = 1.25f;

    /// <summary>Seconds of travel that may arrive at once after the network held samples back.</summary>
    public const float BankSeconds = 1f;

    /// <summary>Rounding and the last sample's own latency, in metres.</summary>
    public const float Slack = 0.15f;

    /// <summary>How long after the host asked for a placement the owner may take it.</summary>
    public const float PlacementSeconds = 5f;

    /// <summary>A centre this close to a wall is inside it: a body keeps its whole radius clear.</summary>
    public const float InsideRadius = 0.1f;

    private const int WallMask = (1 << GameLayers.Wall) | (1 << GameLayers.Obstacle);

    private readonly Collider2D[] inside = new Collider2D[1];
    private float bank = MostBanked;
    private float bankedAt = float.NaN;
    private float placementUntil = float.NegativeInfinity;

    /// <summary>The most travel the check lets arrive at once, in metres.</summary>
    public static float MostBanked => MaxSpeed * SpeedTolerance * BankSeconds + Slack;

    /// <summary>The fastest an honest soldier moves, in metres a second.</summary>
    public static float MaxSpeed => GameClock.FixedStep * (PlayerMovement.SprintSpeed - Weapons.WeaponTable.LightestWeight);

    /// <summary>The owner's next sample may be a placement anywhere in the spawn square.</summary>
    public void AllowPlacement() => placementUntil = soldier.GameObject.World.Time.GameTime + PlacementSeconds;

    public string? Refuses(NetworkTransform transform, Vector2 position)
    {
        float now = soldier.GameObject.World.Time.GameTime;
        float perSecond = MaxSpeed * SpeedTolerance;
        if (!float.IsNaN(bankedAt)) bank = MathF.Min(MostBanked, bank + (now - bankedAt) * perSecond);
        bankedAt = now;
        if (OffTheFloor(position)) return "a place off the map";
        if (Physics2D.OverlapCircle(position, InsideRadius, WallMask, inside) > 0) return "a place inside a wall";
        float travel = Vector2.Distance(transform.LatestPosition, position);
        if (travel <= bank)
        {
            bank -= travel;
            return null;
        }
        // Only a jump takes up the placement: samples from before it do not.
        if (now <= placementUntil && MathF.Abs(position.X) <= spawnHalfWidth + Slack && MathF.Abs(position.Y) <= spawnHalfHeight + Slack)
        {
            placementUntil = float.NegativeInfinity;
            return null;
        }
        return $"a move of {travel:0.00} m, faster than sprinting";
    }

    private GameObject? floorOf;
    private SpriteRenderer? floor;

    /// <summary>Outside the floor of the map in play (no map, no bounds).</summary>
    private bool OffTheFloor(Vector2 p)
    {
        var map = MapManager.Instance?.ActiveMap;
        if (map != floorOf)
        {
            floorOf = map;
            floor = map?.FindInChildren("Floor")?.GetComponent<SpriteRenderer>();
        }
        if (floor is null) return false;
        var half = floor.Size * floor.Transform.LossyScale / 2;
        var centre = floor.Transform.Position;
        return MathF.Abs(p.X - centre.X) > half.X || MathF.Abs(p.Y - centre.Y) > half.Y;
    }
}
