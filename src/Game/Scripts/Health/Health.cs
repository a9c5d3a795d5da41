using Dunmarrow.Engine;
using Dunmarrow.Engine.Audio;
using Dunmarrow.Engine.Rendering;
using Dunmarrow.Engine.UI;
using Dunmarrow.Game.GameTime;
using Dunmarrow.Game.Player;
using Dunmarrow.Game.Utils;
using Dunmarrow.Netcode;

namespace Dunmarrow.Game.Health;

/// <summary>
/// A player's host-written health record and team, the death that writes the kill feed, and on the
/// owning phone the health bar, the hit overlay and the clearing of the feed.
/// </summary>
public sealed partial class Health : NetworkBehaviour
{
    public const float FeedVisibleSeconds = 7f;
    public const float HitOverlaySeconds = 0.8f;
    public const byte HealAmount = 30;
    public const string UnknownKiller = "Someone";

    public readonly NetworkVariable<byte> healthVariable = new(100);

    /// <summary>0 = no team (Free For All), 1 = red, 2 = green.</summary>
    public readonly NetworkVariable<byte> myTeam = new();
    public readonly NetworkVariable<bool> IsDead = new();
    public readonly NetworkVariable<bool> IsImmune = new();

    public byte Maxhealth = 100;
    public FixedString32 playerKiller;
    public byte KillerTeam;
    public string killerColor = "white";
    public string myColor = "white";
    public float clearTimer;
    public int prevCount;
    private int feedVersion = -1;
    public bool hitOverlayShow;

    // Scene data
    public SpriteRenderer? GFX;
    public Color[] teamColors = [Color.White, Color.Red, Color.Green];
    public AudioSource? PlayerHit;
    public AudioSource? Announcer;
    public List<AudioClip?> AnnouncerClips = [];

    // Found by name when spawned
    public Image? PlayerHPBar;
    public Label? BroadcastUI;
    public Image? HitOverlay;

    /// <summary>Raised on every phone when this player dies.</summary>
    public event Action? PlayerDie;

    /// <summary>Raised on every phone when this player is hit.</summary>
    public event Action? CameraShakeFx;

    /// <summary>On the host: whether this soldier's phone has chosen his team in this match.</summary>
    public bool TeamChosen { get; set; }

    /// <summary>On the host: the death and respawn as its own clock sees them.</summary>
    public RespawnWatch Respawn { get; } = new();

    /// <summary>On the host, the moment this player dies (before the death's client call).</summary>
    public event Action? Killed;

    /// <summary>On the host, when this player's respawn is accepted.</summary>
    public event Action? Respawned;

    /// <summary>The host refused one of this player's own calls: logged and counted against his phone.</summary>
    private void Refuse(string what) => NetworkManager?.Refuse(OwnerClientId, what);

    public override void OnNetworkSpawn()
    {
        PlayerHPBar = SceneObjects.Named<Image>("PlayerHPBar");
        BroadcastUI = SceneObjects.Named<Label>("BroadcastUI");
        HitOverlay = SceneObjects.Named<Image>("HitOverlay");
        myTeam.OnValueChanged += OnTeamChange;
        ApplyTeamColor();
    }

    public override void OnNetworkDespawn() => myTeam.OnValueChanged -= OnTeamChange;

    /// <summary>Damage from a bot's shot; the host's own code only.</summary>
    public void TakeDamage(byte damage, string killer, byte killerTeam, short killStreak) =>
        TakeDamage(damage, new FixedString32(killer), killerTeam, killStreak);

    /// <summary>The same with the bot's name as it travels, so a hit builds no string.</summary>
    public void TakeDamage(byte damage, FixedString32 killer, byte killerTeam, short killStreak)
    {
        if (!IsServer || !ApplyDamage(damage)) return;
        DieClientRpc(killer, killerTeam, (short)(killStreak + 1));
    }

    [ServerRpc(Sender.Host)]
    public void TakeDamageServerRpc(byte damage, byte clientId)
    {
        if (!RouteServerRpc(damage, clientId)) return;
        if (!ApplyDamage(damage)) return;
        var (name, team, streak) = KillerOf(clientId);
        DieClientRpc(name, team, streak);
    }

    [ServerRpc(Sender.Host)]
    public void HealServerRpc()
    {
        if (!RouteServerRpc()) return;
        if (IsDead.Value) return;
        healthVariable.Value = (byte)Math.Min(healthVariable.Value + HealAmount, Maxhealth);
    }

    /// <summary>The respawn's full health: only full, and only at its step of the sequence after a death.</summary>
    [ServerRpc(Sender.Owner)]
    public void UpdateHealthServerRpc(byte hp)
    {
        if (!RouteServerRpc(hp)) return;
        if (hp != Maxhealth || !Respawn.TakeRespawn(IsDead.Value, Time.GameTime))
        {
            Refuse(IsDead.Value ? $"health {hp} before the respawn" : $"health {hp} while alive");
            return;
        }
        healthVariable.Value = Math.Min(hp, Maxhealth);
        IsDead.Value = false;
        IsImmune.Value = true;
        Respawned?.Invoke();
    }

    [ServerRpc(Sender.Owner)]
    public void PlayerImmuneServerRpc()
    {
        if (!RouteServerRpc()) return;
        if (!Respawn.MayBeImmune(IsDead.Value, Time.GameTime))
        {
            Refuse("immunity outside the respawn's");
            return;
        }
        SetImmune(true);
    }

    /// <summary>Ending one's own immunity early only costs its sender: always taken.</summary>
    [ServerRpc(Sender.Owner)]
    public void PlayerNotImmuneServerRpc()
    {
        if (!RouteServerRpc()) return;
        Respawn.ImmunityEnded();
        SetImmune(false);
    }

    [ServerRpc(Sender.Owner)]
    public void PlayerAliveServerRpc()
    {
        if (!RouteServerRpc()) return;
        if (!Respawn.MayLive(IsDead.Value, Time.GameTime))
        {
            Refuse("coming alive before the respawn");
            return;
        }
        IsDead.Value = false;
    }

    [ServerRpc(Sender.Owner)]
    public void SetTeamServerRpc(byte team)
    {
        if (!RouteServerRpc(team)) return;
        if (!TeamRules.Allows(this, team))
        {
            Refuse($"team {team}");
            return;
        }
        myTeam.Value = team;
    }

    /// <summary>Used by the respawn sequence: full health, alive, immune.</summary>
    public void SetFullHealth() => UpdateHealthServerRpc(100);

    /// <summary>The host's part of a match reset.</summary>
    public void ResetForNewMatch()
    {
        healthVariable.Value = 100;
        TeamRules.NewMatch(this);
    }

    /// <summary>Lowers health and sends the hit feedback; true when this hit is the one that killed.</summary>
    private bool ApplyDamage(byte damage)
    {
        byte health = healthVariable.Value;
        healthVariable.Value = damage < health ? (byte)(health - damage) : (byte)0;
        UpdateStatusClientRpc();
        if (healthVariable.Value > 0 || IsDead.Value) return false;
        IsDead.Value = true;
        Respawn.Died(Time.GameTime);
        Killed?.Invoke();
        return true;
    }

    private (FixedString32 Name, byte Team, short Streak) KillerOf(byte clientId)
    {
        var killer = FindClient(clientId);
        if (killer is null)
        {
            // The attacker left (or ids outgrew a byte) before his shot landed: the death still needs a line.
            Debug.Log($"Killer {clientId} of {NetworkObjectId} is no longer connected");
            return (new FixedString32(UnknownKiller), 0, 0);
        }
        var setting = killer.GetComponent<PlayerSetting>();
        byte team = killer.GetComponent<Health>()?.myTeam.Value ?? 0;
        short streak = clientId == (byte)OwnerClientId ? (short)0 : (short)((setting?.StreakVariable.Value ?? 0) + 1);
        return (setting?.PlayerName.Value ?? default, team, streak);
    }

    private NetworkObject? FindClient(byte clientId)
    {
        var clients = NetworkManager?.ConnectedClientsList;
        if (clients is null) return null;
        for (int i = 0; i < clients.Count; i++)
            if ((byte)clients[i].ClientId == clientId) return clients[i].PlayerObject;
        return null;
    }

    private void SetImmune(bool immune)
    {
        if (!IsSpawned) return;
        try
        {
            IsImmune.Value = immune;
        }
        catch (Exception e)
        {
            Debug.Log($"Immune flag of {NetworkObjectId} unchanged: {e.Message}");
        }
    }

    [ClientRpc]
    public void UpdateStatusClientRpc()
    {
        if (!RouteClientRpc()) return;
        if (IsOwner)
        {
            if (PlayerHit is { IsPlaying: false }) PlayerHit.Play();
            if (!hitOverlayShow && HitOverlay is not null) BeginFadeOut();
            UI.HitIndicator.Instance?.Hit(Transform);
        }
        CameraShakeFx?.Invoke();
    }

    [ClientRpc]
    public void DieClientRpc(FixedString32 killer, byte killerTeam, short killStreak)
    {
        if (!RouteClientRpc(killer, killerTeam, killStreak)) return;
        playerKiller = killer;
        KillerTeam = killerTeam;
        var victim = GetComponent<PlayerSetting>()?.PlayerName.Value ?? default;
        byte victimTeam = myTeam.Value;
        BroadcastUI ??= SceneObjects.Named<Label>("BroadcastUI");

        byte mode = GameTimer.Instance?.GameMode.Value ?? 0;
        if (mode != 0)
        {
            killerColor = KillFeed.TeamColorName(killerTeam, killerColor);
            myColor = KillFeed.TeamColorName(victimTeam, myColor);
        }
        bool sameTeam = killerTeam == victimTeam;
        KillFeed.Show(BroadcastUI, mode, killer, victim, killStreak, killerColor, myColor, sameTeam);

        if (KillFeed.HasStreakTag(mode, killStreak, sameTeam)) PlayStreakAnnouncement(KillFeed.AnnouncerSlot(killStreak));
        if (Announcer is { IsPlaying: false })
        {
            var clip = AnnouncerClips.ElementAtOrDefault(IsOwner ? 0 : 1);
            if (clip is not null) Announcer.PlayOneShot(clip);
        }
        PlaceDeathEffects();
        PlayerDie?.Invoke();
    }

    // The overlay fades as a timed field stepped every frame rather than a routine per hit; like a
    // routine, the fade is dropped when the component is switched off.
    private bool fading;
    private int fadeFrame;
    private float fadeElapsed;
    private Color fadeColour;

    private void BeginFadeOut()
    {
        hitOverlayShow = true;
        fading = true;
        fadeFrame = Time.FrameCount;
        fadeElapsed = 0;
        fadeColour = HitOverlay!.Color;
        HitOverlay.Color = fadeColour.WithAlpha(1);
    }

    private void StepFadeOut(float dt)
    {
        if (!fading || Time.FrameCount == fadeFrame) return;
        fadeElapsed += dt;
        if (fadeElapsed < HitOverlaySeconds)
        {
            HitOverlay!.Color = fadeColour.WithAlpha(Math.Clamp(1 - fadeElapsed / HitOverlaySeconds, 0, 1));
            return;
        }
        HitOverlay!.Color = fadeColour.WithAlpha(0);
        hitOverlayShow = false;
        fading = false;
    }

    protected override void OnDisable() => fading = false;

    protected override void LateUpdate()
    {
        if (IsServer && Respawn.ImmunityEnds(Time.GameTime)) SetImmune(false);
        StepFadeOut(Time.DeltaTime);
        if (!IsOwner) return;
        ClearFeed(Time.DeltaTime);
        BarFiller(Time.DeltaTime);
    }

    private void ClearFeed(float dt)
    {
        if (BroadcastUI is null) return;
        int length = BroadcastUI.TextLength;
        // By version, not length: a full feed that drops as much as a new line brings keeps its length.
        if (length != 0 && BroadcastUI.TextVersion != feedVersion)
        {
            clearTimer = FeedVisibleSeconds;
            prevCount = length;
            feedVersion = BroadcastUI.TextVersion;
        }
        if (clearTimer > 0) clearTimer -= dt;
        if (clearTimer < 0 && prevCount != 0)
        {
            BroadcastUI.Text = "";
            prevCount = 0;
        }
    }

    private void BarFiller(float dt)
    {
        if (PlayerHPBar is null) return;
        float h = healthVariable.Value / 100f;
        PlayerHPBar.FillAmount += (h - PlayerHPBar.FillAmount) * Math.Clamp(5 * dt, 0, 1);
        PlayerHPBar.Color = IsImmune.Value ? Color.Blue : new Color(1 - h, h, 0, 1);
    }

    private void OnTeamChange(byte previous, byte current) => ApplyTeamColor();

    private void ApplyTeamColor()
    {
        if (GFX is null || teamColors.Length == 0) return;
        GFX.Color = teamColors[Math.Min(myTeam.Value, teamColors.Length - 1)];
    }
}
