using System.Collections;
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Sequences;
using Dunmarrow.Engine.Physics;
using Dunmarrow.Game.Weapons;
using Dunmarrow.Netcode;

namespace Dunmarrow.Game.Player;

/// <summary>Placement at spawn and the timed death-and-respawn sequence.</summary>
public sealed partial class PlayerMovement
{
    public const float HideSenseAt = 2.1f;
    public const float RespawnEffectAt = 3.1f;
    public const float ControlBackAt = 5.1f;
    public const float VulnerableAt = 10.1f;

    /// <summary>Raised on the owner at each step of the sequence, with the time after death.</summary>
    public event Action<float>? RespawnStep;

    public void RespawnPlayer() => StartCoroutine(ResetPlayer());

    private IEnumerator ResetPlayer()
    {
        float diedAt = Time.GameTime;
        SetDeath(true);
        if (IsOwner) OwnerDies();
        RespawnStep?.Invoke(0);
        yield return After(diedAt, HideSenseAt);
        if (IsOwner)
        {
            PlayerFOVcircle?.GameObject.SetActive(false);
            SetRandomPos2ServerRpc();
        }
        RespawnStep?.Invoke(HideSenseAt);
        yield return After(diedAt, RespawnEffectAt);
        if (IsOwner) GenerateRespawnPointServerRpc(Transform.Position);
        RespawnStep?.Invoke(RespawnEffectAt);
        yield return After(diedAt, ControlBackAt);
        SetDeath(false);
        RespawnStep?.Invoke(ControlBackAt);
        if (!IsOwner) yield break;
        OwnerRespawns();
        yield return After(diedAt, VulnerableAt);
        GetComponent<Health.Health>()?.PlayerNotImmuneServerRpc();
        RespawnStep?.Invoke(VulnerableAt);
    }

    // Each step is timed from the death itself, so frame rounding does not pile up along the sequence.
    private static WaitUntil After(float diedAt, float seconds) => new(() => Time.GameTime >= diedAt + seconds - 1e-4f);

    private void SetDeath(bool dead)
    {
        anim?.SetBool("Death", dead);
        animFeet?.SetBool("Death", dead);
    }

    private void OwnerDies()
    {
        if (body is not null) body.BodyType = RigidbodyType2D.Static;
        movement = Vector2.Zero;
        if (shoot is not null)
        {
            shoot.Enabled = false;
            shoot.JoystickMovementValue = Vector2.Zero;
            shoot.shootJoystickValue = Vector2.Zero;
        }
        if (gun is not null) gun.Enabled = false;
        DeathCanvas?.SetActive(true);
        PlayerLaserAim?.SetActive(false);
        GetComponent<PlayerSetting>()?.AddDeathCountServerRpc();
        PlayerFOV?.GameObject.SetActive(false);
    }

    private void OwnerRespawns()
    {
        if (body is not null) body.BodyType = RigidbodyType2D.Dynamic;
        if (shoot is not null)
        {
            shoot.Enabled = true;
            shoot.JoystickMovementValue = Vector2.Zero;
            shoot.shootJoystickValue = Vector2.Zero;
        }
        if (gun is not null)
        {
            gun.Enabled = true;
            gun.WeaponSelected = (int)WeaponType.Pistol;
            gun.FillAmmo();
            gun.CycleWeaponLoadout();
        }
        PlayerLaserAim?.SetActive(true);
        PlayerFOV?.GameObject.SetActive(true);
        PlayerFOVcircle?.GameObject.SetActive(true);
        DeathCanvas?.SetActive(false);
        GetComponent<Health.Health>()?.SetFullHealth();
    }

    [ServerRpc(Sender.Owner)]
    public void SetRandomPosServerRpc()
    {
        if (!RouteServerRpc()) return;
        var point = RandomFreePoint();
        Place(point);
    }

    [ServerRpc(Sender.Owner)]
    public void SetRandomPos2ServerRpc()
    {
        if (!RouteServerRpc()) return;
        SetRandomClientRpc();
    }

    [ClientRpc]
    public void SetRandomClientRpc()
    {
        if (!RouteClientRpc()) return;
        if (IsOwner) PlaceAtRandomPoint();
    }

    [ServerRpc(Sender.Owner)]
    public void GenerateRespawnPointServerRpc(Vector2 position)
    {
        if (!RouteServerRpc(position)) return;
        GenerateRespawnPointClientRpc(position);
    }

    [ClientRpc]
    public void GenerateRespawnPointClientRpc(Vector2 position)
    {
        if (!RouteClientRpc(position)) return;
        ShowRespawnPoint(position);
    }

    /// <summary>Raised on every phone where a respawn-point effect is shown.</summary>
    public event Action<Vector2>? RespawnPointShown;

    private void ShowRespawnPoint(Vector2 position)
    {
        RespawnPointShown?.Invoke(position);
        if (General.ObjectPooler.Instance is not { poolRespawnPointVFX: { } pool } pooler) return;
        var ring = pool.Get();
        ring.Transform.Position = position;
        pooler.ReleasedRespawnPointVFX(ring);
    }

    public void PlaceAtRandomPoint() => Place(RandomFreePoint());

    public Vector2 RandomFreePoint() =>
        SpawnPoints.Find(World.Random, positionRangex, positionRangey,
            p => Physics2D.OverlapCircle(p, SpawnPoints.ClearRadius, ObstructionLayer, overlap) > 0);

    private void Place(Vector2 point)
    {
        if (GetComponent<Netcode.Components.NetworkTransform>() is { } sync && IsOwner) sync.Teleport(point, Transform.Rotation);
        else Transform.Position = point;
        if (body is not null && body.BodyType != RigidbodyType2D.Static) body.Velocity = Vector2.Zero;
        Physics2D.SyncTransforms();
        if (IsOwner) followCamera?.SnapToTarget();
    }
}
