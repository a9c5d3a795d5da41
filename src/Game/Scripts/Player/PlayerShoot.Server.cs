using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Physics;
using Dunmarrow.Game.Weapons;
using Dunmarrow.Netcode;

namespace Dunmarrow.Game.Player;

/// <summary>The host's resolution of a shot.</summary>
public sealed partial class PlayerShoot
{
    public const float DefaultDelayThreshold = 1f;
    // Shared by every shooter of a thread, as one game thread shares it; phones stepped on other threads
    // (tests run side by side) get their own, so one's hits never land in another's resolution.
    [ThreadStatic] private static RaycastHit2D[]? hits;

    private static RaycastHit2D[] Hits => hits ??= new RaycastHit2D[8];

    [ServerRpc(Sender.Owner)]
    public void ShootRayV2CastServerRpc(Vector2 origin, Vector2 direction, float range, float timeSent)
    {
        if (!RouteServerRpc(origin, direction, range, timeSent)) return;
        float now = NetworkManager!.ServerTime.TimeAsFloat;
        float delay = now - timeSent;
        ShotReceived?.Invoke(delay);
        if (delay > DelayThreshold)
        {
            Debug.Log(OwnerClientId + " snt " + timeSent + " rcv @ " + now + " Delayed: " + delay);
            return;
        }
        if (ShotRefusal(origin, direction, timeSent, now) is { } refused)
        {
            NetworkManager.Refuse(OwnerClientId, refused);
            return;
        }
        // A shot reaches only as far as a weapon does, whatever the sender claims.
        range = Math.Clamp(range, 0, AimedRange);
        if (MuzzleCover.WallBefore(Body, origin, wallMask, out var cover))
        {
            // Pressed against cover: the shot strikes its near face and no tracer crosses it.
            GenerateHitEffectClientRpc(cover.Point, true, 0, timeSent, false, cover.Point);
            return;
        }

        if (!FirstHit(origin, direction, range, "Server Self hit", out var hit))
        {
            GenerateHitEffectClientRpc(origin + direction * range, false, 0, timeSent, false, origin);
            return;
        }
        var target = hit.GameObject!;
        switch (target.Tag)
        {
            case "Player":
                ResolvePlayerHit(target, hit.Point, timeSent, origin);
                break;
            case "Land Mine":
                ExplodeMine(target);
                GenerateHitEffectClientRpc(hit.Point, true, 0, timeSent, false, origin);
                break;
            case "Bots":
            case "BotsBody":
                ResolveBotHit(target, hit.Point, timeSent, origin);
                break;
            default:
                GenerateHitEffectClientRpc(hit.Point, true, 0, timeSent, false, origin);
                break;
        }
    }

    /// <summary>Metres the origin may lie beyond the muzzle's reach for each second the shot is old (the shooter moved on).</summary>
    public static float ReachPerSecond => MovementCheck.MaxSpeed * MovementCheck.SpeedTolerance;

    /// <summary>Time the host's newest sample of the shooter may trail his phone, and the pose's sway of the muzzle.</summary>
    public const float ReachSeconds = 0.25f, ReachSlack = 0.1f;

    /// <summary>On the host, the shooter's weapons as his phone must count them.</summary>
    public ShotLedger Ledger { get; } = new();

    /// <summary>The body a shot leaves from: where the host has the shooter now.</summary>
    private Vector2 Body => movement?.HostPosition ?? Transform.Position;

    /// <summary>Body to muzzle, measured on the soldier's own body when he appears.</summary>
    private float muzzleReach = float.NaN;

    /// <summary>
    /// Why a shot cannot be one the shooter's phone fired honestly, or null: a direction that is not one, an
    /// origin out of his reach, a weapon fired faster than it fires or with no rounds, a send time ahead of
    /// the host. The weapon and its damage are the ones the host last accepted for him.
    /// </summary>
    private string? ShotRefusal(Vector2 origin, Vector2 direction, float timeSent, float now)
    {
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || !float.IsFinite(timeSent)) return "a shot that is not a number";
        if (MathF.Abs(direction.LengthSquared() - 1) > 0.02f) return "a shot direction that is not of unit length";
        if (float.IsNaN(muzzleReach)) muzzleReach = Vector2.Distance((firePoint ?? Transform).Position, Transform.Position);
        float reach = muzzleReach + ReachSlack + ReachPerSecond * (MathF.Abs(now - timeSent) + ReachSeconds);
        float from = Vector2.Distance(origin, Body);
        if (from > reach) return $"a shot from {from:0.00} m off the shooter";
        return Ledger.Take(Math.Clamp(weaponType, 0, 2), timeSent, now);
    }

    /// <summary>On the host, for every shot that reaches it: how long after its sending, in seconds.</summary>
    public event Action<float>? ShotReceived;

    /// <summary>Lateness limit of a shot, from the game settings.</summary>
    public static float DelayThreshold => General.GameSetting.Instance?.DelayThreshold ?? DefaultDelayThreshold;

    private void ResolvePlayerHit(GameObject target, Vector2 point, float timeSent, Vector2 origin)
    {
        var victim = target.GetComponentInParent<Health.Health>();
        if (victim is null)
        {
            GenerateHitEffectClientRpc(point, true, 0, timeSent, false, origin);
            return;
        }
        if (victim.OwnerClientId == OwnerClientId)
        {
            Debug.Log(OwnerClientId + "Self hit " + Time.GameTime);
            GenerateHitEffectClientRpc(point, false, 0, timeSent, false, origin);
            return;
        }
        byte damage = RollDamage();
        byte shooterTeam = GetComponent<Health.Health>()?.myTeam.Value ?? 0;
        if (victim.IsDead.Value || (shooterTeam != 0 && shooterTeam == victim.myTeam.Value))
        {
            GenerateHitEffectClientRpc(point, false, 0, timeSent, false, origin);
            return;
        }
        if (victim.IsImmune.Value)
        {
            GenerateHitEffectClientRpc(point, false, 0, timeSent, true, origin);
            return;
        }
        if (victim.healthVariable.Value > 0)
        {
            victim.TakeDamageServerRpc(damage, (byte)OwnerClientId);
            if (victim.IsDead.Value) CreditKill();
        }
        GenerateHitEffectClientRpc(point, true, damage, timeSent, false, origin);
    }

    private byte RollDamage() => (byte)Math.Clamp(World.Random.Next(Damage - 3, Damage), 0, 255);

    /// <summary>The shooter's reward for a kill: the count, 30 health, ammunition and throwables.</summary>
    public void CreditKill()
    {
        GetComponent<PlayerSetting>()?.AddKillCountServerRpc();
        GetComponent<Health.Health>()?.HealServerRpc();
        GetComponent<TacticalThrowableSystem>()?.AllowMore();
        Ledger.AddReserve(Math.Clamp(weaponType, 0, 2));
        AddAmmoClientRpc();
    }

    private void ResolveBotHit(GameObject target, Vector2 point, float timeSent, Vector2 origin)
    {
        var bot = target.GetComponentInParent<Enemy.SoldierAI>();
        byte damage = RollDamage();
        byte shooterTeam = GetComponent<Health.Health>()?.myTeam.Value ?? 0;
        if (bot is null || bot.health.Value == 0 || (shooterTeam != 0 && shooterTeam == bot.myTeam.Value))
        {
            GenerateHitEffectClientRpc(point, false, 0, timeSent, false, origin);
            return;
        }
        bot.TakeDamageServerRpc(damage, (byte)OwnerClientId);
        if (bot.Died.Value) CreditKill();
        GenerateHitEffectClientRpc(point, true, damage, timeSent, false, origin);
    }

    /// <summary>A shot sets off an armed mine; its owner, not the shooter, is credited with what it kills.</summary>
    private static void ExplodeMine(GameObject mine)
    {
        if (mine.GetComponentInParent<LandMine>() is { AlreadyExplode.Value: false } landMine) landMine.Explode();
    }

    private bool FirstHit(Vector2 origin, Vector2 direction, float range, string selfLine, out RaycastHit2D hit)
    {
        int count = Physics2D.RaycastAll(origin, direction, range, hitableMask, Hits);
        for (int i = 0; i < count; i++)
        {
            var h = Hits[i];
            if (IsOwnCollider(h.Collider))
            {
                Debug.Log(selfLine);
                continue;
            }
            hit = h;
            return true;
        }
        hit = default;
        return false;
    }

    private bool IsOwnCollider(Collider2D? collider) =>
        collider is not null && (collider.Transform == myTransform || collider.GameObject == GameObject);
}
