using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Audio;
using Dunmarrow.Engine.Navigation;
using Dunmarrow.Engine.Rendering;
using Dunmarrow.Engine.UI;
using Dunmarrow.Game.GameTime;
using Dunmarrow.Netcode;

namespace Dunmarrow.Game.Enemy;

/// <summary>What every phone shows of a bot: its colour, name, deaths, join line and shots.</summary>
public sealed partial class SoldierAI
{
    public const float TracerSeconds = 0.06f;
    public const float DefaultDelayThreshold = 1f;

    public SpriteRenderer? gfx;
    public Color[] teamColors = [new(0.85f, 0.82f, 0.72f), new(0.86f, 0.22f, 0.2f), new(0.3f, 0.78f, 0.3f)];
    public AudioSource? gunShotSFX;
    public AudioSource? AnnouncerSFX;
    public ParticleEmitter? shellEjectionSystem;
    public LineRenderer? tracer;
    public TextLabel? nameLabel;
    public string killerColor = "white";
    public string myColor = "white";

    private Label? broadcastUI;
    private float tracerHideAt = float.NegativeInfinity;

    public override void OnNetworkSpawn()
    {
        myTeam.OnValueChanged += OnTeamChange;
        BotName.OnValueChanged += OnNameChange;
        ShowName(BotName.Value);
        if (IsServer) return;
        // Only the host drives bots.
        if (GetComponent<PatrolRoute>() is { } patrol) GameObject.Destroy(patrol);
        SetTeamColorServerRpc(TeamColor(myTeam.Value));
    }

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

    private Color TeamColor(byte team) => team < teamColors.Length ? teamColors[team] : teamColors[0];

    /// <summary>Any phone may ask; the host paints the colour of the bot's own team, whatever was asked.</summary>
    [ServerRpc(Sender.Anyone)]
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
        if (Feed() is not { } feed) return;
        feed.Text = "<color=white><b>" + joinBotName.ToString() + "</b> has joined!</color>\n" + feed.Text;
    }

    [ClientRpc]
    public void DieBroadcastClientRpc(FixedString32 Killer, byte killerTeam, short killStreak)
    {
        if (!RouteClientRpc(Killer, killerTeam, killStreak)) return;
        bool teams = GameTimer.Instance is { } timer && timer.GameMode.Value != 0;
        if (teams)
        {
            if (killerTeam == 2) killerColor = "green";
            else if (killerTeam == 1) killerColor = "red";
            if (myTeam.Value == 1) myColor = "red";
            else if (myTeam.Value == 2) myColor = "green";
        }
        var line = BotKillFeed.Line(teams, Killer.ToString(), BotName.Value.ToString(), killStreak, killerTeam != myTeam.Value, killerColor, myColor);
        if (Feed() is { } feed) feed.Text = line + feed.Text;
        if (AnnouncerSFX is { IsPlaying: false }) AnnouncerSFX.Play();
        HoldForDeath();
    }

    [ClientRpc]
    public void GenerateTrailClientRpc(Vector2 fireFrom, Vector2 hitPos, float timeSent)
    {
        if (!RouteClientRpc(fireFrom, hitPos, timeSent) || TooLate(timeSent)) return;
        gunShotSFX?.Play();
        if (tracer is not null)
        {
            tracer.SetPosition(0, fireFrom);
            tracer.SetPosition(1, hitPos);
            tracer.Visible = true;
            tracerHideAt = Time.GameTime + TracerSeconds;
        }
        shellEjectionSystem?.Emit(1);
    }

    [ClientRpc]
    public void GenerateImpactClientRpc(Vector2 hitpos, float timeSent)
    {
        if (!RouteClientRpc(hitpos, timeSent) || TooLate(timeSent)) return;
        gunShotSFX?.Play();
    }

    [ClientRpc]
    public void GenerateDamageHitSourceInfoClientRpc(Vector2 hitpos, float timeSent)
    {
        if (!RouteClientRpc(hitpos, timeSent) || TooLate(timeSent)) return;
        gunShotSFX?.Play();
    }

    [ClientRpc]
    public void GenerateDamageHitSourceInfoOnlyClientRpc(Vector2 hitpos, float timeSent)
    {
        if (!RouteClientRpc(hitpos, timeSent) || TooLate(timeSent)) return;
        gunShotSFX?.Play();
    }

    [ClientRpc]
    public void GenerateRespawnPointClientRpc(Vector2 hitpos)
    {
        if (!RouteClientRpc(hitpos)) return;
    }

    protected override void LateUpdate()
    {
        if (tracer is { Visible: true } && Time.GameTime >= tracerHideAt) tracer.Visible = false;
    }

    /// <summary>A shot presentation older than the lateness limit is dropped on this phone.</summary>
    private bool TooLate(float timeSent) =>
        NetworkManager is { } net && net.ServerTime.Time - timeSent > DefaultDelayThreshold;

    private Label? Feed() => broadcastUI ??= GameObject.Find("BroadcastUI")?.GetComponent<Label>();
}
