using System.Numerics;
using Dunmarrow.Engine;

namespace Dunmarrow.Game.Player;

/// <summary>Random spawn points inside the square around the origin, away from obstructions.</summary>
public static class SpawnPoints
{
    public const int MaxTries = 150;
    public const float ClearRadius = 1f;

    /// <summary>The first free point of up to 150 draws; the 150th is taken even when blocked.</summary>
    public static Vector2 Find(Random random, float rangeX, float rangeY, Func<Vector2, bool> blocked)
    {
        var point = Vector2.Zero;
        for (int i = 0; i < MaxTries; i++)
        {
            point = new Vector2(Between(random, rangeX), Between(random, rangeY));
            if (!blocked(point)) return point;
        }
        return point;
    }

    private static float Between(Random random, float range) => random.NextSingle() * 2 * range - range;
}
