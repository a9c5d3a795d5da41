namespace Dunmarrow.Game.Enemy;

/// <summary>What the bots read and do to a human player's health record.</summary>
public static class PlayerTargets
{
    public static bool IsDead(Health.Health player) => player.IsDead.Value;

    public static bool IsImmune(Health.Health player) => player.IsImmune.Value;

    public static byte HealthOf(Health.Health player) => player.healthVariable.Value;

    /// <summary>Damages the player on the host; true when the player is dead afterwards.</summary>
    public static bool TakeDamage(Health.Health player, byte damage, Netcode.FixedString32 killer, byte killerTeam, short killStreak)
    {
        player.TakeDamage(damage, killer, killerTeam, killStreak);
        return player.IsDead.Value;
    }
}
