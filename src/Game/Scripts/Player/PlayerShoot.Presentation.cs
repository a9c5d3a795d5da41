/*
 * Draws and sounds a shot without deciding its outcome. ShootLocal shows the shooter his trail,
 * impact and hole at once from a local test; GenerateHitEffectClientRpc later shows the other
 * phones the same from the values it is sent, and gives the shooter only the damage, blood or
 * immunity marks. The two must stay complementary, or the shooter sees an effect twice or not at
 * all. The pooled helpers take an object, place it and pass it to the pooler's matching Released
 * method, and show nothing when the pool is missing.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Rendering;
using Dunmarrow.Game.General;
using Dunmarrow.Game.UI;
using Dunmarrow.Game.Weapons;
using Dunmarrow.Netcode;

namespace Dunmarrow.Game.Player;

/// <summary>What every phone shows of a shot: the shooter's own prediction and the host's verdict.</summary>
public sealed partial class PlayerShoot
{
    /// <summary>Raised for every shot shown on this phone: from, to, whether it met something.</summary>
    public event Action<Vector2, Vector2, bool>? ShotShown;

    private void ShootLocal(Vector2 origin, Vector2 direction, float range)
    {
        // A failure in an effect is logged and goes no further, so it cannot break off the
        // caller's own work.
        try
        {
            muzzleAnimator?.SetTrigger("Shot");
            PlayShotSound();
            // Tested first because a muzzle pushed past a wall would otherwise start the shot on
            // its far side. The trail then has no length: it starts and ends at the cover point.
            if (MuzzleCover.WallBefore(Transform.Position, origin, wallMask, out var cover))
            {
                GenerateImpact(cover.Point);
                GenerateTrail(cover.Point, cover.Point);
                GenerateBulletHole(cover.Point);
                ShotShown?.Invoke(cover.Point, cover.Point, true);
            }
            else if (FirstHit(origin, direction, range, "Local Self hit", out var hit))
            {
                // A soldier gets no impact effect here; blood waits for the damage reported
                // through the RPC, so a wrong local hit draws none.
                bool soldier = hit.GameObject!.Tag is "Player" or "Bots";
                if (!soldier) GenerateImpact(hit.Point);
                GenerateTrail(origin, hit.Point);
                GenerateBulletHole(hit.Point);
                ShotShown?.Invoke(origin, hit.Point, true);
            }
            else
            {
                // The end lies at the full range only if direction has unit length: from (0, 0)
                // along (1, 0) with range 5 it is (5, 0).
                var end = origin + direction * range;
                GenerateTrail(origin, end);
                GenerateBulletHole(end);
                ShotShown?.Invoke(origin, end, false);
            }
        }
        catch (Exception e)
        {
            Debug.Log("localshoot@" + e.Message);
        }
    }

    [ClientRpc]
    public void GenerateHitEffectClientRpc(Vector2 hitPosition, bool hits, byte damage, float timeSent, bool immune, Vector2 firedFrom)
    {
        if (!RouteClientRpc(hitPosition, hits, damage, timeSent, immune, firedFrom)) return;
        // Without a NetworkManager the age comes out as 0 and the shot is shown. A message older
        // than DelayThreshold is dropped whole, its damage marks included.
        float now = NetworkManager?.ServerTime.TimeAsFloat ?? timeSent;
        if (now - timeSent > DelayThreshold) return;
        if (!IsOwner)
        {
            GenerateTrail(firedFrom, hitPosition);
            PlayShotSound();
            if (hits) GenerateImpact(hitPosition);
            GenerateBulletHole(hitPosition);
            ShotShown?.Invoke(firedFrom, hitPosition, hits);
        }
        // Damage takes precedence: the immune mark appears only when the damage is 0.
        if (damage != 0)
        {
            if (!IsOwner) UI.HitIndicator.Instance?.ReportShot(firedFrom, hitPosition);
            // The popup shows at most 100, so a damage of 140 reads as 100.
            if (IsOwner) GenerateDamageHitInfo(Math.Min(damage, (byte)100), hitPosition);
            else GenerateDamageHitSourceInfo(hitPosition);
            GenerateBloodHit(hitPosition);
        }
        else if (immune)
        {
            if (IsOwner) GenerateDamageHitImmnueInfo(hitPosition);
            else GenerateDamageHitSourceInfo(hitPosition);
        }
    }

    private void PlayShotSound()
    {
        if (ShotSource is null) return;
        // Weapon type 1 plays the second clip and any other type the first; if the list is too
        // short the lookup gives null and the shot is silent.
        var clip = PlayerShootEffects.ElementAtOrDefault(weaponType == 1 ? 1 : 0);
        if (clip is not null) ShotSource.PlayOneShot(clip);
    }

    private void GenerateImpact(Vector2 at)
    {
        if (ObjectPooler.Instance is not { poolBullet: { } pool } pooler) return;
        var impact = pool.Get();
        impact.Transform.Position = at;
        pooler.ReleasedPoolBullet(impact);
    }

    private void GenerateTrail(Vector2 from, Vector2 to)
    {
        // Comes before the pool check, so a shell is ejected even when no tracer can be drawn.
        shellParticles?.Emit(1);
        if (ObjectPooler.Instance is not { poolTracer: { } pool } pooler) return;
        var tracer = pool.Get();
        tracer.Transform.Position = from;
        if (tracer.GetComponent<LineRenderer>() is { } line)
        {
            // The count is set before the points because a pooled line may not have two positions
            // yet.
            line.PositionCount = 2;
            line.SetPosition(0, from);
            line.SetPosition(1, to);
        }
        pooler.ReleasedPoolTracer(tracer);
    }

    private static void GenerateBulletHole(Vector2 at)
    {
        if (BulletHolePoolManager.Instance?.GetBulletHole() is { } hole) hole.Transform.Position = at;
    }

    private void GenerateBloodHit(Vector2 at)
    {
        if (ObjectPooler.Instance is not { poolBloodHitVFX: { } pool } pooler) return;
        var blood = pool.Get();
        blood.Transform.Position = at;
        // This component sits on the shooter, so the blood takes his facing, not that of the
        // soldier who was hit.
        blood.Transform.Rotation = Transform.Rotation;
        pooler.ReleasedBloodHitVFX(blood);
    }

    private void GenerateDamageHitSourceInfo(Vector2 at)
    {
        if (ObjectPooler.Instance is not { poolDamageInfoDirection: { } pool } pooler) return;
        var marker = pool.Get();
        marker.Transform.Position = at;
        marker.Transform.Rotation = Transform.Rotation;
        pooler.ReleasedPoolDamageInfoDirection(marker);
    }

    private void GenerateDamageHitInfo(int damage, Vector2 at) => DamagePopupManager.Instance?.ShowNormalDamage(damage, at, 0);

    private void GenerateDamageHitImmnueInfo(Vector2 at) => DamagePopupManager.Instance?.ShowInvi(at, 0);
}
