/*
 * Resolves one bot shot and sorts the outcome by the tag of what it struck. ShootOnSight calls
 * Shoot after taking the round from the magazine. Shoot looks for a wall before the muzzle, then
 * casts the ray, and sends a trail in each case. HitPlayer and HitBot filter by death and team
 * before damage, and a kill ends in CreditKill.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Physics;
using Dunmarrow.Netcode;

namespace Dunmarrow.Game.Enemy;

public sealed partial class SoldierAI
{
    /// <summary>One hitscan shot, resolved on the host: damage, kill credit and the presentation calls.</summary>
    private void Shoot(Vector2 FirePointOrigin, Vector2 direction, float TravelRange)
    {
        // An exception is logged and the frame step goes on; the round stays spent.
        try
        {
            FireTriggers();
            float timeSent = (float)(NetworkManager?.LocalTime.Time ?? Time.GameTime);
            // A wall between body and muzzle takes the shot. A ray cast from the muzzle would
            // start beyond it, so none is cast and the trail has no length.
            if (Weapons.MuzzleCover.WallBefore(Transform.Position, FirePointOrigin, ObstructionLayer, out var cover))
            {
                GenerateTrailClientRpc(cover.Point, cover.Point, timeSent);
                GenerateImpactClientRpc(cover.Point, timeSent);
                return;
            }
            if (!World.Physics.Raycast(FirePointOrigin, direction, TravelRange, hitableMask, out var hit))
            {
                GenerateTrailClientRpc(FirePointOrigin, FirePointOrigin + direction * TravelRange, timeSent);
                return;
            }
            GenerateTrailClientRpc(FirePointOrigin, hit.Point, timeSent);
            var other = hit.GameObject!;
            switch (other.Tag)
            {
                case "Player":
                    HitPlayer(other, hit.Point, timeSent);
                    break;
                case "Land Mine":
                    if (other.GetComponentInParent<Weapons.LandMine>() is { AlreadyExplode.Value: false } mine) mine.Explode();
                    GenerateImpactClientRpc(hit.Point, timeSent);
                    break;
                case "Bots":
                case "BotsBody":
                    HitBot(other, hit.Point, timeSent);
                    break;
                default:
                    GenerateImpactClientRpc(hit.Point, timeSent);
                    break;
            }
        }
        catch (Exception e)
        {
            Debug.Log("localshoot@" + e.Message);
        }
    }

    /// <summary>
    /// The upper bound is excluded, giving 27 to 29. A bot with 100 health survives three hits (87
    /// at most) and dies on the fourth.
    /// </summary>
    private byte Damage() => (byte)World.Random.Next(27, 30);

    private void HitPlayer(GameObject other, Vector2 point, float timeSent)
    {
        byte damage = Damage();
        if (other.GetComponentInParent<Health.Health>() is not { } health) return;
        // TakeDamage reports whether the player is dead afterwards, so hitting a dead one would
        // credit another kill.
        if (PlayerTargets.IsDead(health) || PlayerTargets.HealthOf(health) == 0) return;
        // Team 0 has no team mates: two sides at 0 can hurt each other.
        if (myTeam.Value != 0 && myTeam.Value == health.myTeam.Value) return;
        if (PlayerTargets.IsImmune(health))
        {
            GenerateDamageHitSourceInfoOnlyClientRpc(point, timeSent);
            return;
        }
        if (PlayerTargets.TakeDamage(health, damage, BotName.Value, myTeam.Value, Streak.Value)) CreditKill();
        GenerateDamageHitSourceInfoClientRpc(point, timeSent);
    }

    private void HitBot(GameObject other, Vector2 point, float timeSent)
    {
        byte damage = Damage();
        if (other.GetComponentInParent<SoldierAI>() is not { } bot || bot == this) return;
        // ApplyDamage leaves 0 at death and FinishRespawn restores it, so a bot awaiting respawn
        // cannot be killed twice.
        if (bot.health.Value == 0) return;
        if (myTeam.Value != 0 && myTeam.Value == bot.myTeam.Value) return;
        // The streak is passed before CreditKill raises it; TakeDamageBot adds the one, so 2 is
        // announced as 3.
        bot.TakeDamageBot(damage, BotName.Value, myTeam.Value, Streak.Value);
        if (bot.Died.Value) CreditKill();
        GenerateDamageHitSourceInfoClientRpc(point, timeSent);
    }

    /// <summary>A kill refills the bot: full health and ammunition, then the kill and the streak count.</summary>
    private void CreditKill()
    {
        ResetStats();
        Kills.Value++;
        Streak.Value++;
    }
}
