using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Physics;
using Dunmarrow.Game.Content;
using Dunmarrow.Game.Enemy;

namespace Dunmarrow.Game.Player;

/// <summary>Keeps a spawn point away from living enemies, so nobody is placed on top of a foe.</summary>
public static class SpawnSafety
{
    public const float EnemyRadius = 3f;
    public const int SoldierMask = (1 << GameLayers.Player) | (1 << GameLayers.Bots);

    /// <summary>True when a living soldier other than <paramref name="self"/> and not of its team (0 = none) is within 3 m.</summary>
    public static bool EnemyNear(Vector2 point, GameObject self, byte team, Collider2D[] buffer)
    {
        int found = Physics2D.OverlapCircle(point, EnemyRadius, SoldierMask, buffer);
        bool near = false;
        for (int i = 0; i < found && !near; i++) near = IsLivingEnemy(buffer[i].GameObject, self, team);
        Array.Clear(buffer, 0, found);
        return near;
    }

    private static bool IsLivingEnemy(GameObject other, GameObject self, byte team)
    {
        if (other == self) return false;
        if (other.GetComponent<Health.Health>() is { } player)
            return !player.IsDead.Value && Hostile(team, player.myTeam.Value);
        if (other.GetComponent<SoldierAI>() is { } bot)
            return !bot.Died.Value && Hostile(team, bot.myTeam.Value);
        return false;
    }

    private static bool Hostile(byte mine, byte theirs) => mine == 0 || mine != theirs;
}
