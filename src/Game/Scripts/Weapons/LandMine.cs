using Dunmarrow.Engine;
using Dunmarrow.Engine.Audio;
using Dunmarrow.Engine.Physics;
using Dunmarrow.Engine.Rendering;
using Dunmarrow.Game.GameTime;
using Dunmarrow.Netcode;

namespace Dunmarrow.Game.Weapons;

/// <summary>
/// A land mine laid in front of its owner: it arms 2.5 s later, then bursts when a soldier steps onto it or
/// a shot strikes it. Any phone may set it off; the host runs the blast once, only while it is armed.
/// </summary>
public sealed class LandMine : NetworkBehaviour, IReusedPart
{
    public const string Tag = "Land Mine";
    public const float ArmingDelay = 2.5f;

    public float radius = 1.5f;
    public readonly NetworkVariable<bool> AlreadyExplode = new();
    public readonly NetworkVariable<bool> ExplodeReady = new();
    public readonly NetworkVariable<float> ExplodeReadyTimer = new();

    // Scene data
    public int Filterlayermask;
    public Collider2D? box;
    public Animator? anim;
    public AudioSource? BoomSfx;

    private readonly Blast blast = new();
    private readonly ItemRest rest = new();
    private Action<bool, bool>? onExploded;
    private bool overSeen;

    public bool IsShown { get; private set; } = true;

    /// <summary>Kills the blast credited to the owner (host).</summary>
    public int Credited => blast.Credited;

    protected override void Awake() => rest.Remember(Transform);

    public void Reuse()
    {
        overSeen = false;
        IsShown = true;
        AlreadyExplode.Value = false;
        ExplodeReady.Value = false;
        ExplodeReadyTimer.Value = 0;
        anim?.SetBool(Grenade.BurstParameter, false);
        rest.Restore(Transform, box, null);
    }

    public override void OnNetworkSpawn()
    {
        AlreadyExplode.OnValueChanged += onExploded ??= OnExploded;
        if (AlreadyExplode.Value)
        {
            if (box is not null) box.Enabled = false;
            Hide();
        }
        if (IsServer && !ExplodeReady.Value) TimerCountServerRpc();
    }

    public override void OnNetworkDespawn() => AlreadyExplode.OnValueChanged -= onExploded;

    protected override void Update()
    {
        if (!IsSpawned) return;
        bool over = GameTimer.Instance is { GameOver.Value: true };
        if (over && IsServer && IsShown) DisableObjServerRpc();
        if (over)
        {
            if (!overSeen)
            {
                overSeen = true;
                StopAllCoroutines();
            }
            return;
        }
        if (!IsServer || AlreadyExplode.Value || ExplodeReady.Value) return;
        if (NetworkManager!.ServerTime.TimeAsFloat >= ExplodeReadyTimer.Value) SetExplodeStatusServerRpc();
    }

    /// <summary>Sets the mine off if it is armed; an unarmed mine ignores feet and shots.</summary>
    public void Explode()
    {
        if (!ExplodeReady.Value || !IsSpawned) return;
        if (box is not null) box.Enabled = false;
        anim?.SetBool(Grenade.BurstParameter, true);
        ExplodeServerRpc();
    }

    [ServerRpc(Sender.Host)]
    public void TimerCountServerRpc()
    {
        if (!RouteServerRpc()) return;
        ExplodeReadyTimer.Value = NetworkManager!.ServerTime.TimeAsFloat + ArmingDelay;
    }

    [ServerRpc(Sender.Host)]
    public void SetExplodeStatusServerRpc()
    {
        if (!RouteServerRpc()) return;
        ExplodeReady.Value = true;
    }

    [ServerRpc(Sender.Anyone)]
    public void ExplodeServerRpc()
    {
        if (!RouteServerRpc()) return;
        // Any phone may ask; the host acts once, and only on an armed mine while the match runs.
        if (!ExplodeReady.Value || AlreadyExplode.Value || GameTimer.Instance is { GameOver.Value: true }) return;
        PlaySfxClientRpc();
        AlreadyExplode.Value = true;
        blast.Run(this, radius, Filterlayermask);
    }

    [ClientRpc]
    public void PlaySfxClientRpc()
    {
        if (!RouteClientRpc()) return;
        if (IsShown) BlastSound.Play(BoomSfx, Transform.Position);
    }

    [ServerRpc(Sender.Host)]
    public void DisableObjServerRpc()
    {
        if (!RouteServerRpc()) return;
        Hide();
        DisableObjClientRpc();
    }

    [ClientRpc]
    public void DisableObjClientRpc()
    {
        if (!RouteClientRpc()) return;
        if (box is not null) box.Enabled = false;
        Hide();
    }

    /// <summary>Every phone shows the burst, whichever phone set the mine off.</summary>
    private void OnExploded(bool before, bool now)
    {
        if (!now) return;
        if (box is not null) box.Enabled = false;
        anim?.SetBool(Grenade.BurstParameter, true);
    }

    private void Hide()
    {
        IsShown = false;
        foreach (var child in Transform.Children) child.GameObject.SetActive(false);
    }
}
