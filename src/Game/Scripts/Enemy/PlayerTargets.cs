namespace Dunmarrow.Game.Enemy;

/// <summary>
/// What the bots read and do to a human player's health record. The record so far carries only the
/// team; its dead and immune flags, its health and its host-side damage entry arrive with the soldier's
/// health, and these four are the only places that then change.
/// </summary>
public static class PlayerTargets
{
    public static bool IsDead(Health.Health player) => false;

    public static bool IsImmune(Health.Health player) => false;

    public static byte HealthOf(Health.Health player) => 100;

    /// <summary>Damages the player on the host; true when the player is dead afterwards.</summary>
    public static bool TakeDamage(Health.Health player, byte damage, string killer, byte killerTeam, short killStreak) => false;
}
