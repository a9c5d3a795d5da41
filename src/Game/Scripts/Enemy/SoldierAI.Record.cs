using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Navigation;
using Dunmarrow.Engine.Physics;
using Dunmarrow.Engine.Sequences;
using Dunmarrow.Game.Content;
using Dunmarrow.Game.GameTime;
using Dunmarrow.Game.Player;
using Dunmarrow.Netcode;
using Dunmarrow.Netcode.Components;

namespace Dunmarrow.Game.Enemy;

/// <summary>The bot's replicated record, its damage, death, respawn and spawn point.</summary>
public sealed partial class SoldierAI
{
    public static readonly Vector2 ParkingPoint = new(-20, 0);
    public const int SpawnDraws = 150;

    public readonly NetworkVariable<FixedString32> BotName = new(new FixedString32("Bot"));
    public readonly NetworkVariable<byte> health = new(100);
    public readonly NetworkVariable<byte> myTeam = new();
    public readonly NetworkVariable<bool> Died = new();
    public readonly NetworkVariable<short> Kills = new();
    public readonly NetworkVariable<short> Deaths = new();
    public readonly NetworkVariable<short> Streak = new();

    public FixedString32 playerKiller;
    public byte KillerTeam;

    public float positionRangex = 8;
    public float positionRangey = 8;
    public int ObstructionLayer = (1 << GameLayers.Wall) | (1 << GameLayers.Obstacle);
    public readonly Collider2D[] overlapResults = new Collider2D[30];

    private const float RespawnWaitSeconds = 8;
    private const float RiseSeconds = 1;

    private enum RespawnStage : byte { None, Waiting, Rising }

    // The respawn runs as timed stages checked every frame rather than a routine per death, so a death
    // allocates nothing; like a routine, it is dropped when the bot is switched off or the match ends.
    private RespawnStage respawnStage;
    private float respawnDueAt;
    private int respawnStageFrame;

    string IBotRecord.BotName => BotName.Value.ToString();
    byte IBotRecord.Team => myTeam.Value;
    short IBotRecord.KillCount => Kills.Value;
    short IBotRecord.DeathCount => Deaths.Value;

    void IBotRecord.ResetTally()
    {
        Kills.Value = 0;
        Deaths.Value = 0;
    }

    /// <summary>Damage from a player's shot or blast. The host resolves those hits itself, so only the host sends it.</summary>
    [ServerRpc(Sender.Host)]
    public void TakeDamageServerRpc(byte damage, byte clientId)
    {
        if (!RouteServerRpc(damage, clientId)) return;
        if (!ApplyDamage(damage)) return;
        // A killer who has left (or ids outgrew a byte) is written as players' unknown killers are.
        FixedString32 killer = new(Health.Health.UnknownKiller);
        byte team = 0;
        short streak = 1;
        var clients = NetworkManager!.ConnectedClientsList;
        for (int i = 0; i < clients.Count; i++)
        {
            var client = clients[i];
            if ((byte)client.ClientId != clientId || client.PlayerObject is not { } obj) continue;
            var setting = obj.GetComponent<PlayerSetting>();
            killer = setting?.PlayerName.Value ?? default;
            team = obj.GetComponent<Health.Health>()?.myTeam.Value ?? 0;
            KillerTeam = team;
            streak = (short)((setting?.StreakVariable.Value ?? 0) + 1);
            break;
        }
        Die(killer, team, streak);
    }

    /// <summary>Damage from another bot's shot, on the host.</summary>
    public void TakeDamageBot(byte damage, FixedString32 botKiller, byte killerTeam, short killStreak)
    {
        if (!ApplyDamage(damage)) return;
        Die(botKiller, killerTeam, (short)(killStreak + 1));
    }

    /// <summary>True when this damage killed the bot.</summary>
    private bool ApplyDamage(byte damage)
    {
        if (damage < health.Value) health.Value -= damage;
        else
        {
            health.Value = 0;
            Died.Value = true;
        }
        if (!Died.Value) return false;
        Deaths.Value++;
        Streak.Value = 0;
        SetBodyState(2);
        return true;
    }

    private void Die(FixedString32 killer, byte killerTeam, short streak)
    {
        playerKiller = killer;
        DieBroadcastClientRpc(killer, killerTeam, streak);
        MoveTo(ParkingPoint);
        EnterRespawnStage(RespawnStage.Waiting, RespawnWaitSeconds);
    }

    private void EnterRespawnStage(RespawnStage stage, float seconds)
    {
        respawnStage = stage;
        respawnDueAt = Time.GameTime + seconds;
        respawnStageFrame = Time.FrameCount;
    }

    private void CancelRespawn() => respawnStage = RespawnStage.None;

    /// <summary>Moves the respawn on once its wait is over; a stage never ends in the frame it began.</summary>
    private void StepRespawn()
    {
        if (respawnStage == RespawnStage.None || Time.FrameCount <= respawnStageFrame || Time.GameTime < respawnDueAt) return;
        if (respawnStage == RespawnStage.Waiting)
        {
            EnterRespawnStage(RespawnStage.Rising, RiseSeconds);
            BeginRespawn();
            return;
        }
        respawnStage = RespawnStage.None;
        FinishRespawn();
    }

    private void BeginRespawn()
    {
        if (fov is not null) fov.canSeePlayer = false;
        GetNewPosition();
        GenerateRespawnPointClientRpc(Transform.Position);
        reloading = false;
    }

    private void FinishRespawn()
    {
        SetBodyState(0);
        SetCanMove(true);
        if (IsSpawned) Died.Value = false;
        ResetStats();
    }

    /// <summary>Full health (once spawned), a full magazine and a full reserve.</summary>
    public void ResetStats()
    {
        if (IsSpawned) health.Value = 100;
        currentMag = 30;
        reservedAmmo = 120;
    }

    /// <summary>A random point of the square around the origin clear of walls and living enemies; after 150 tries the last one.</summary>
    public void GetNewPosition()
    {
        Vector2 point = default;
        for (int i = 0; i < SpawnDraws; i++)
        {
            point = new Vector2(Draw(positionRangex), Draw(positionRangey));
            int found = World.Physics.OverlapCircle(point, 1, ObstructionLayer, overlapResults);
            Array.Clear(overlapResults, 0, found);
            if (found == 0 && !Player.SpawnSafety.EnemyNear(point, GameObject, myTeam.Value, overlapResults)) break;
        }
        MoveTo(point);
    }

    private float Draw(float range) => ((float)World.Random.NextDouble() * 2 - 1) * range;

    private void MoveTo(Vector2 point)
    {
        if (GetComponent<NetworkTransform>() is { } sync) sync.Teleport(point, Transform.Rotation);
        else Transform.Position = point;
        if (rb is not null) rb.Velocity = Vector2.Zero;
    }

    private void HoldForDeath()
    {
        SetCanMove(false);
        if (destinationSetter is not null) destinationSetter.target = null;
    }
}
