using Dunmarrow.Engine;
using Dunmarrow.Engine.Audio;
using Dunmarrow.Engine.Physics;
using Dunmarrow.Engine.Rendering;
using Dunmarrow.Game.GameTime;
using Dunmarrow.Netcode;

namespace Dunmarrow.Game.Weapons;

/// <summary>
/// A thrown grenade, owned by its thrower: it flies on its strength, bounces once, and 2 s after it comes to
/// rest bursts ("Sabog"). Every phone flies it and shows the burst; the host runs the blast exactly once.
/// </summary>
public sealed class Grenade : NetworkBehaviour, ICollisionListener, IReusedPart
{
    public const float FuseDelay = 2f;
    public const string BurstParameter = "Sabog";

    private const float BlastDelay = 0.2f;
    private const float HideDelay = 0.5f;

    public float speed = 6;
    public float radius = 0.5f;
    public int bounceLimit = ThrowFlight.BounceLimit;
    public bool CallFinish;
    public readonly NetworkVariable<bool> AlreadyExplode = new();
    public System.Numerics.Vector2 lastVelocity;

    // Scene data
    public int Filterlayermask;
    public Collider2D? box;
    public Rigidbody2D? body;
    public SpriteRenderer? sprite;
    public Animator? anim;
    public AudioSource? BoomSfx;

    private readonly Blast blast = new();
    private readonly ItemRest rest = new();
    private Action<bool, bool>? onExploded;
    private float startSpeed;
    private int startBounces;
    private bool overSeen;

    /// <summary>False once hidden: after the match, or on a phone that joined after the burst.</summary>
    public bool IsShown { get; private set; } = true;

    /// <summary>Kills the blast credited to the owner (host).</summary>
    public int Credited => blast.Credited;

    protected override void Awake()
    {
        startSpeed = speed;
        startBounces = bounceLimit;
        rest.Remember(Transform);
    }

    /// <summary>The fuse's delayed calls are made with the item, not at its first throw.</summary>
    public void Warm()
    {
        PrepareInvoke(nameof(FuseBurst));
        PrepareInvoke(nameof(FuseBlast));
        PrepareInvoke(nameof(FuseHide));
    }

    public void Reuse()
    {
        speed = startSpeed;
        bounceLimit = startBounces;
        CallFinish = false;
        lastVelocity = default;
        overSeen = false;
        IsShown = true;
        AlreadyExplode.Value = false;
        anim?.SetBool(BurstParameter, false);
        rest.Restore(Transform, box, body);
    }

    public override void OnNetworkSpawn()
    {
        AlreadyExplode.OnValueChanged += onExploded ??= OnExploded;
        if (!AlreadyExplode.Value) return;
        if (box is not null) box.Enabled = false;
        Hide();
    }

    public override void OnNetworkDespawn() => AlreadyExplode.OnValueChanged -= onExploded;

    protected override void FixedUpdate()
    {
        if (!IsSpawned) return;
        if (GameTimer.Instance is { GameOver.Value: true })
        {
            // The host hides what is left.
            if (IsServer && IsShown) Hide();
            ThrowFlight.StopOnce(this, ref overSeen);
            return;
        }
        if (AlreadyExplode.Value) return;
        if (ThrowFlight.Step(ref speed, ref CallFinish, body, Transform.Up, ref lastVelocity)) Invoke(nameof(FuseBurst), FuseDelay);
    }

    public void OnCollisionEnter2D(Collision2D collision) => ThrowFlight.Bounce(ref bounceLimit, lastVelocity, collision.Normal, body);

    // The fuse is a chain of delayed calls, which the world keeps and reuses, rather than a timed sequence
    // made per throw; they wake in the same frame and phase as one, and a switched-off grenade drops them too.
    private void FuseBurst()
    {
        Burst();
        Invoke(nameof(FuseBlast), BlastDelay);
    }

    private void FuseBlast()
    {
        // Only the owner's phone asks; the host's own fuse asks inline. The first request runs the blast.
        if (IsOwner || IsServer) ExplodedServerRpc();
        Invoke(nameof(FuseHide), HideDelay);
    }

    private void FuseHide()
    {
        if (sprite is not null) sprite.GameObject.SetActive(false);
    }

    protected override void OnDisable() => CancelInvoke();

    /// <summary>Stops the grenade where it lies and plays the burst.</summary>
    private void Burst()
    {
        if (box is not null) box.Enabled = false;
        if (body is not null)
        {
            body.FreezeRotation = true;
            body.Velocity = default;
            body.AngularVelocity = 0;
        }
        anim?.SetBool(BurstParameter, true);
    }

    /// <summary>A phone whose own fuse is behind still shows the burst when the host has run it.</summary>
    private void OnExploded(bool before, bool now)
    {
        if (now && anim is { } a && !a.GetBool(BurstParameter)) Burst();
    }

    [ServerRpc(Sender.Owner)]
    public void ExplodedServerRpc()
    {
        if (!RouteServerRpc()) return;
        // One blast per grenade: later requests, and any after the match, change nothing.
        if (AlreadyExplode.Value || GameTimer.Instance is { GameOver.Value: true }) return;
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

    private void Hide()
    {
        IsShown = false;
        foreach (var child in Transform.Children) child.GameObject.SetActive(false);
    }
}
