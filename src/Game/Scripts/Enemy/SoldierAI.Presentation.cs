/*
 * Shows a bot on each phone: colour, name label, kill feed lines, tracers, impacts, hit markers
 * and respawn rings. Each RPC method begins with a Route call and goes on only when that returns
 * true. Shoot, Die and BeginRespawn raise the effect calls, which take pooled objects and place
 * them. Tracers, impacts and markers are queued in shotEffects with a due time, while splats,
 * death effects and rings go to the pooler's own Released methods. LateUpdate returns what is due
 * and also steps the respawn stages kept with the bot's record.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Audio;
using Dunmarrow.Engine.Navigation;
using Dunmarrow.Engine.Rendering;
using Dunmarrow.Engine.UI;
using Dunmarrow.Game.GameTime;
using Dunmarrow.Game.General;
using Dunmarrow.Game.Health;
using Dunmarrow.Netcode;

namespace Dunmarrow.Game.Enemy;

/// <summary>What every phone shows of a bot: its colour, name, deaths, join line and shots.</summary>
public sealed partial class SoldierAI
{
    /// <summary>
    /// Seconds of lateness that TooLate allows while there is no GameSetting instance to ask.
    /// </summary>
    public const float DefaultDelayThreshold = 1f;

    // How long each shot effect stays out, as the pools hand them out.
    public const float TracerSeconds = 0.2f;
    public const float ImpactSeconds = 0.8f;
    public const float MarkerSeconds = 1f;

    public SpriteRenderer? gfx;
    public Color[] teamColors = [new(0.85f, 0.82f, 0.72f), new(0.86f, 0.22f, 0.2f), new(0.3f, 0.78f, 0.3f)];
    public AudioSource? gunShotSFX;
    public AudioSource? AnnouncerSFX;
    public ParticleEmitter? shellEjectionSystem;
    public TextLabel? nameLabel;
    /// <summary>
    /// Both names carry over from one death to the next: outside mode 0 the old value goes into
    /// TeamColorName with the team and is replaced by the result.
    /// </summary>
    public string killerColor = "white";
    public string myColor = "white";

    private Label? broadcastUI;
    private ObjectPooler? objectPooler;
    private readonly PendingReleases shotEffects = new(32);

    public override void OnNetworkSpawn()
    {
        myTeam.OnValueChanged += OnTeamChange;
        BotName.OnValueChanged += OnNameChange;
        // A name set before the handler was attached raises no change event here, so the current
        // one is shown directly.
        ShowName(BotName.Value);
        if (IsServer) return;
        // Only the host drives bots; here the synchronised transform moves the body, physics must not.
        if (GetComponent<PatrolRoute>() is { } patrol) GameObject.Destroy(patrol);
        if (rb is not null) rb.BodyType = Engine.Physics.RigidbodyType2D.Kinematic;
        // A phone that spawns the bot after its team was set sees no change event, so it asks; the
        // answer comes through SetTeamColorClientRpc.
        SetTeamColorServerRpc(TeamColor(myTeam.Value));
    }

    /// <summary>
    /// Removes the same two handlers that OnNetworkSpawn adds, so spawning this object again does
    /// not run them twice per change.
    /// </summary>
    public override void OnNetworkDespawn()
    {
        myTeam.OnValueChanged -= OnTeamChange;
        BotName.OnValueChanged -= OnNameChange;
    }

    private void OnTeamChange(byte previous, byte current) => SetTeamColorServerRpc(TeamColor(current));

    private void OnNameChange(FixedString32 previous, FixedString32 current) => ShowName(current);

    private void ShowName(FixedString32 name)
    {
        if (nameLabel is not null) nameLabel.Text = name.ToString();
    }

    /// <summary>
    /// Teams 0 to 2 have an entry and a higher number takes entry 0, so team 3 gets the first
    /// colour; the array must therefore never be empty.
    /// </summary>
    private Color TeamColor(byte team) => team < teamColors.Length ? teamColors[team] : teamColors[0];

    /// <summary>Any phone may ask; the host paints the colour of the bot's own team, whatever was asked.</summary>
    [ServerRpc(Sender.Anyone, PerSecond = 4)]
    public void SetTeamColorServerRpc(Color teamColor)
    {
        if (!RouteServerRpc(teamColor)) return;
        SetTeamColorClientRpc(TeamColor(myTeam.Value));
    }

    [ClientRpc]
    public void SetTeamColorClientRpc(Color teamColor)
    {
        if (!RouteClientRpc(teamColor)) return;
        if (gfx is not null) gfx.Color = teamColor;
    }

    /// <summary>Sent by the spawner on the host.</summary>
    [ServerRpc(Sender.Host)]
    public void BroadCastBotJoinServerRpc(FixedString32 joinBotName)
    {
        if (!RouteServerRpc(joinBotName)) return;
        BroadCastBotJoinClientRpc(joinBotName);
    }

    [ClientRpc]
    public void BroadCastBotJoinClientRpc(FixedString32 joinBotName)
    {
        if (!RouteClientRpc(joinBotName)) return;
        KillFeed.ShowJoin(Feed(), joinBotName);
    }

    /// <summary>
    /// The splat and the death effect use the bot's position at the moment this body runs, so Die
    /// must send the call before it moves the bot to ParkingPoint.
    /// </summary>
    [ClientRpc]
    public void DieBroadcastClientRpc(FixedString32 Killer, byte killerTeam, short killStreak)
    {
        if (!RouteClientRpc(Killer, killerTeam, killStreak)) return;
        byte mode = GameTimer.Instance?.GameMode.Value ?? 0;
        if (mode != 0)
        {
            killerColor = KillFeed.TeamColorName(killerTeam, killerColor);
            myColor = KillFeed.TeamColorName(myTeam.Value, myColor);
        }
        // Two sides at team 0 also compare equal, which is why the feed and the streak check need
        // the mode along with this flag.
        bool sameTeam = killerTeam == myTeam.Value;
        KillFeed.Show(Feed(), mode, Killer, BotName.Value, killStreak, killerColor, myColor, sameTeam);
        if (KillFeed.HasStreakTag(mode, killStreak, sameTeam) && AnnouncerManager.Instance is { } announcer)
            announcer.PlayAnnouncer(announcer.GetAnnouncerType(killStreak));
        // A sound still playing is left to finish rather than started again.
        if (AnnouncerSFX is { IsPlaying: false }) AnnouncerSFX.Play();
        // Comes before the pooler check, so the bot is held and loses its target even where no
        // effects can be drawn.
        HoldForDeath();
        if (Pooler() is not { } pooler) return;
        if (Take(pooler.poolBloodSplat, Transform.Position) is { } splat) pooler.ReleasedPoolBloodSplat(splat);
        if (Take(pooler.poolDeathVFX, Transform.Position) is { } death) pooler.ReleasedDeathVFX(death);
    }

    [ClientRpc]
    public void GenerateTrailClientRpc(Vector2 fireFrom, Vector2 hitPos, float timeSent)
    {
        if (!RouteClientRpc(fireFrom, hitPos, timeSent) || TooLate(timeSent)) return;
        UI.HitIndicator.Instance?.ReportShot(fireFrom, hitPos);
        gunShotSFX?.Play();
        shellEjectionSystem?.Emit(1);
        if (Pooler() is { } pooler && Take(pooler.poolTracer, fireFrom) is { } trail)
        {
            // Both ends are written on each use, since the pooled object may have served an
            // earlier shot.
            if (trail.GetComponent<LineRenderer>() is { } line)
            {
                line.SetPosition(0, fireFrom);
                line.SetPosition(1, hitPos);
            }
            // Take returns an object only for a pool that exists, so the pool is not null here. A
            // tracer taken at game time 10 falls due at 10.2.
            shotEffects.Add(pooler.poolTracer!, trail, Time.GameTime + TracerSeconds);
        }
        if (BulletHolePoolManager.Instance?.GetBulletHole() is { } hole) hole.Transform.Position = hitPos;
    }

    [ClientRpc]
    public void GenerateImpactClientRpc(Vector2 hitpos, float timeSent)
    {
        if (!RouteClientRpc(hitpos, timeSent) || TooLate(timeSent)) return;
        gunShotSFX?.Play();
        if (Pooler() is { } pooler && Take(pooler.poolBullet, hitpos) is { } impact) shotEffects.Add(pooler.poolBullet!, impact, Time.GameTime + ImpactSeconds);
    }

    /// <summary>
    /// Sent by HitPlayer and HitBot once damage has been applied, hence the blood.
    /// </summary>
    [ClientRpc]
    public void GenerateDamageHitSourceInfoClientRpc(Vector2 hitpos, float timeSent)
    {
        if (!RouteClientRpc(hitpos, timeSent) || TooLate(timeSent)) return;
        ShowHit(hitpos, blood: true);
    }

    /// <summary>
    /// HitPlayer sends this form for an immune player: the sound and the marker, but no blood.
    /// </summary>
    [ClientRpc]
    public void GenerateDamageHitSourceInfoOnlyClientRpc(Vector2 hitpos, float timeSent)
    {
        if (!RouteClientRpc(hitpos, timeSent) || TooLate(timeSent)) return;
        ShowHit(hitpos, blood: false);
    }

    /// <summary>
    /// BeginRespawn sends this after choosing the new spot, one second before FinishRespawn can
    /// free the bot. It has no lateness check, so a late ring is still shown.
    /// </summary>
    [ClientRpc]
    public void GenerateRespawnPointClientRpc(Vector2 hitpos)
    {
        if (!RouteClientRpc(hitpos)) return;
        if (Pooler() is { } pooler && Take(pooler.poolRespawnPointVFX, hitpos) is { } ring) pooler.ReleasedRespawnPointVFX(ring);
    }

    /// <summary>
    /// Shoot raises these calls on the bot that fired, so the rotation given to marker and blood is
    /// the shooter's, not the victim's.
    /// </summary>
    private void ShowHit(Vector2 hitpos, bool blood)
    {
        gunShotSFX?.Play();
        if (Pooler() is not { } pooler) return;
        if (Take(pooler.poolDamageInfoDirection, hitpos) is { } marker)
        {
            marker.Transform.Rotation = Transform.Rotation;
            shotEffects.Add(pooler.poolDamageInfoDirection!, marker, Time.GameTime + MarkerSeconds);
        }
        if (blood && Take(pooler.poolBloodHitVFX, hitpos) is { } hit)
        {
            hit.Transform.Rotation = Transform.Rotation;
            pooler.ReleasedBloodHitVFX(hit);
        }
    }

    /// <summary>
    /// Gives null when the pool is missing, which callers treat as nothing to show. Only the
    /// position is set; an item that needs a rotation must get it from the caller, as in ShowHit.
    /// </summary>
    private static GameObject? Take(ObjectPool<GameObject>? pool, Vector2 at)
    {
        if (pool is null) return null;
        var item = pool.Get();
        item.Transform.Position = at;
        return item;
    }

    /// <summary>
    /// A cached pooler that has been destroyed is replaced by the current instance, which may
    /// itself be null.
    /// </summary>
    private ObjectPooler? Pooler() => objectPooler is { Destroyed: false } ? objectPooler : objectPooler = ObjectPooler.Instance;

    /// <summary>
    /// Drops a pending respawn stage; enabling the bot again does not bring it back.
    /// </summary>
    protected override void OnDisable() => CancelRespawn();

    protected override void LateUpdate()
    {
        StepRespawn();
        if (shotEffects.Count > 0) shotEffects.ReleaseDue(Time.GameTime);
    }

    /// <summary>A shot presentation older than the lateness limit is dropped on this phone.</summary>
    private bool TooLate(float timeSent) =>
        NetworkManager is { } net && net.ServerTime.Time - timeSent > (GameSetting.Instance?.DelayThreshold ?? DefaultDelayThreshold);

    /// <summary>
    /// Looked up by object name and kept once found; while nothing is found, each call searches
    /// again.
    /// </summary>
    private Label? Feed() => broadcastUI ??= GameObject.Find("BroadcastUI")?.GetComponent<Label>();
}
