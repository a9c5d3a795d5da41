using System.Numerics;
using Dunmarrow.Engine;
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

    // The sequence runs as timed stages checked every frame rather than a routine per death, so a death
    // allocates nothing; like a routine, it is dropped when the component is switched off or the match ends.
    private static readonly float[] RespawnTimes = [HideSenseAt, RespawnEffectAt, ControlBackAt, VulnerableAt];
    private const int NoRespawn = -1;
    private int respawnStage = NoRespawn;
    private float respawnDiedAt;

    public void RespawnPlayer()
    {
        if (!IsActiveAndEnabled)
        {
            World.Log.Write($"Respawn not started: {Name} is not active");
            return;
        }
        respawnDiedAt = Time.GameTime;
        respawnStage = 0;
        SetDeath(true);
        if (IsOwner) OwnerDies();
        RespawnStep?.Invoke(0);
    }

    private void CancelRespawn() => respawnStage = NoRespawn;

    protected override void OnDisable() => CancelRespawn();

    protected override void LateUpdate() => StepRespawn();

    /// <summary>Runs the next stage once its time after the death has come; one stage a frame at most.</summary>
    private void StepRespawn()
    {
        if (respawnStage == NoRespawn) return;
        int stage = respawnStage;
        // Each step is timed from the death itself, so frame rounding does not pile up along the sequence.
        if (Time.GameTime < respawnDiedAt + RespawnTimes[stage] - 1e-4f) return;
        respawnStage = stage + 1 < RespawnTimes.Length ? stage + 1 : NoRespawn;
        switch (stage)
        {
            case 0:
                if (IsOwner)
                {
                    PlayerFOVcircle?.GameObject.SetActive(false);
                    SetRandomPos2ServerRpc();
                }
                break;
            case 1:
                if (IsOwner) GenerateRespawnPointServerRpc(Transform.Position);
                break;
            case 2:
                SetDeath(false);
                RespawnStep?.Invoke(ControlBackAt);
                if (!IsOwner)
                {
                    respawnStage = NoRespawn;
                    return;
                }
                OwnerRespawns();
                return;
            default:
                GetComponent<Health.Health>()?.PlayerNotImmuneServerRpc();
                break;
        }
        RespawnStep?.Invoke(RespawnTimes[stage]);
    }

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
        if (throwables is not null) throwables.Enabled = false;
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
        if (throwables is not null)
        {
            throwables.Enabled = true;
            throwables.FillStock();
            throwables.CycleThrowableLoadout(true);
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

    /// <summary>The host places its copy of a soldier when he spawns; a joined phone never asks.</summary>
    [ServerRpc(Sender.Owner)]
    public void SetRandomPosServerRpc()
    {
        if (!RouteServerRpc()) return;
        if (NetworkManager!.CurrentRpcSender != NetworkManager.ServerClientId)
        {
            NetworkManager.Refuse(OwnerClientId, "a placement by the host");
            return;
        }
        var point = RandomFreePoint();
        Place(point);
    }

    /// <summary>The respawn's move to a new spawn point: once per death, at its step; the host then lets the owner jump there.</summary>
    [ServerRpc(Sender.Owner)]
    public void SetRandomPos2ServerRpc()
    {
        if (!RouteServerRpc()) return;
        if (GetComponent<Health.Health>() is { } health && !health.Respawn.TakePlacement(health.IsDead.Value, Time.GameTime))
        {
            NetworkManager!.Refuse(OwnerClientId, "a respawn placement outside the respawn");
            return;
        }
        Check?.AllowPlacement();
        SetRandomClientRpc();
    }

    [ClientRpc]
    public void SetRandomClientRpc()
    {
        if (!RouteClientRpc()) return;
        if (IsOwner) PlaceAtRandomPoint();
    }

    /// <summary>How far from where the host has him the respawn effect may be shown.</summary>
    public const float RespawnPointReach = 1f;

    /// <summary>The respawn-point effect: once per death, at its step, where the host has the soldier.</summary>
    [ServerRpc(Sender.Owner)]
    public void GenerateRespawnPointServerRpc(Vector2 position)
    {
        if (!RouteServerRpc(position)) return;
        bool near = Vector2.Distance(position, HostPosition) <= RespawnPointReach;
        if (!near || (GetComponent<Health.Health>() is { } health && !health.Respawn.TakeRespawnPoint(health.IsDead.Value, Time.GameTime)))
        {
            NetworkManager!.Refuse(OwnerClientId, "a respawn point outside the respawn");
            return;
        }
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

    public Vector2 RandomFreePoint() => SpawnPoints.Find(World.Random, positionRangex, positionRangey, spawnBlocked ??= SpawnBlocked);

    // Made once, so a respawn does not allocate a delegate for its test.
    private Func<Vector2, bool>? spawnBlocked;

    private bool SpawnBlocked(Vector2 p) =>
        Physics2D.OverlapCircle(p, SpawnPoints.ClearRadius, ObstructionLayer, overlap) > 0
        || SpawnSafety.EnemyNear(p, GameObject, GetComponent<Health.Health>()?.myTeam.Value ?? 0, overlap);

    private void Place(Vector2 point)
    {
        if (GetComponent<Netcode.Components.NetworkTransform>() is { } sync && IsOwner) sync.Teleport(point, Transform.Rotation);
        else Transform.Position = point;
        if (body is not null && body.BodyType != RigidbodyType2D.Static) body.Velocity = Vector2.Zero;
        Physics2D.SyncTransforms();
        if (IsOwner) followCamera?.SnapToTarget();
    }
}
