using Dunmarrow.Engine;
using Dunmarrow.Engine.Physics;
using Dunmarrow.Engine.Rendering;
using Dunmarrow.Game.GameTime;
using Dunmarrow.Netcode;

namespace Dunmarrow.Game.Weapons;

/// <summary>
/// A smoke bomb: it flies like a grenade and 1.5 s after it comes to rest bursts into a cloud ("Sabog")
/// that stays until the host removes the bomb. The cloud's own collider is what blocks sight.
/// </summary>
public sealed class SmokeBomb : NetworkBehaviour, ICollisionListener, IReusedPart
{
    public const float BurstDelay = 1.5f;

    private const float HideDelay = 1.5f;

    public float speed = 6;
    public int bounceLimit = ThrowFlight.BounceLimit;
    public bool CallFinish;
    public readonly NetworkVariable<bool> AlreadyExplode = new();
    public System.Numerics.Vector2 lastVelocity;

    // Scene data
    public Collider2D? box;
    public Rigidbody2D? body;
    public SpriteRenderer? sprite;
    public Animator? anim;

    private readonly ItemRest rest = new();
    private float startSpeed;
    private int startBounces;
    private bool overSeen;

    public bool IsShown { get; private set; } = true;

    /// <summary>The cloud came out fully grown: this phone joined after the burst.</summary>
    public bool CloudGrown { get; private set; }

    protected override void Awake()
    {
        startSpeed = speed;
        startBounces = bounceLimit;
        rest.Remember(Transform);
    }

    /// <summary>The burst's delayed calls are made with the item, not at its first throw.</summary>
    public void Warm()
    {
        PrepareInvoke(nameof(Burst));
        PrepareInvoke(nameof(HideBomb));
    }

    public void Reuse()
    {
        speed = startSpeed;
        bounceLimit = startBounces;
        CallFinish = false;
        lastVelocity = default;
        overSeen = false;
        IsShown = true;
        CloudGrown = false;
        AlreadyExplode.Value = false;
        anim?.SetBool(Grenade.BurstParameter, false);
        rest.Restore(Transform, box, body);
    }

    public override void OnNetworkSpawn()
    {
        if (!AlreadyExplode.Value) return;
        // A phone that joins after the burst gets the cloud as it stands, so it sees no more than the others.
        if (box is not null) box.Enabled = false;
        if (sprite is not null) sprite.GameObject.SetActive(false);
        Release(grown: true);
    }

    protected override void FixedUpdate()
    {
        if (!IsSpawned) return;
        if (GameTimer.Instance is { GameOver.Value: true })
        {
            if (IsServer && IsShown) Hide();
            ThrowFlight.StopOnce(this, ref overSeen);
            return;
        }
        if (AlreadyExplode.Value) return;
        if (ThrowFlight.Step(ref speed, ref CallFinish, body, Transform.Up, ref lastVelocity)) Invoke(nameof(Burst), BurstDelay);
    }

    public void OnCollisionEnter2D(Collision2D collision) => ThrowFlight.Bounce(ref bounceLimit, lastVelocity, collision.Normal, body);

    // The burst is a chain of delayed calls, which the world keeps and reuses, rather than a timed sequence
    // made per throw; they wake in the same frame and phase as one, and a switched-off bomb drops them too.
    private void Burst()
    {
        if (box is not null) box.Enabled = false;
        if (body is not null)
        {
            body.FreezeRotation = true;
            body.Velocity = default;
            body.AngularVelocity = 0;
        }
        Release(grown: false);
        UpdateExplodeStatusServerRpc();
        Invoke(nameof(HideBomb), HideDelay);
    }

    private void HideBomb()
    {
        if (sprite is not null) sprite.GameObject.SetActive(false);
    }

    protected override void OnDisable() => CancelInvoke();

    private void Release(bool grown)
    {
        if (anim is { } a && a.GetBool(Grenade.BurstParameter)) return;
        CloudGrown = grown;
        anim?.SetBool(Grenade.BurstParameter, true);
    }

    [ServerRpc(Sender.Anyone)]
    public void UpdateExplodeStatusServerRpc()
    {
        if (!RouteServerRpc()) return;
        if (AlreadyExplode.Value) return;
        AlreadyExplode.Value = true;
    }

    private void Hide()
    {
        IsShown = false;
        foreach (var child in Transform.Children) child.GameObject.SetActive(false);
    }
}
