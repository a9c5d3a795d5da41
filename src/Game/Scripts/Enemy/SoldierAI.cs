/*
 * Steps a bot on the host each frame through the match states: held before the start, released
 * once, held again at game over, and otherwise walking or shooting. Update settles movement first,
 * then AnimateSoldier sets the feet and ShootOnSight acts on what Fov last found. Movement is
 * switched through the agent's canMove, which the death and respawn code also sets. Ammunition
 * runs from ShootOnSight through Reload to the delayed ReloadFinished.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Navigation;
using Dunmarrow.Engine.Physics;
using Dunmarrow.Engine.Rendering;
using Dunmarrow.Game.Content;
using Dunmarrow.Game.GameTime;
using Dunmarrow.Netcode;

namespace Dunmarrow.Game.Enemy;

/// <summary>
/// A bot soldier. The host alone runs its behaviour: walk while no enemy is in sight, stand and fire
/// hitscan shots at <see cref="fireRate"/> while one is, reload when the magazine runs dry. Other phones
/// only show it through the synchronised transform, animators and the presentation calls.
/// </summary>
public sealed partial class SoldierAI : NetworkBehaviour, IBotRecord
{
    public const float TravelRange = 4.4f;

    /// <summary>
    /// Largest offset on each axis of the aim before it is normalised: up (0, 1) with dx 0.17 and
    /// dy 0 turns the shot by about 9.6 degrees.
    /// </summary>
    public float spread = 0.17f;
    /// <summary>
    /// Shots per second: 7.5 leaves about 0.133 s between them. At 0 the gap is infinite, so the
    /// bot would fire only once.
    /// </summary>
    public float fireRate = 7.5f;
    public float nextTimeToFire;
    public float currentMag = 30;
    /// <summary>
    /// ResetStats writes 30 and 120 as plain numbers, so a new size here must be matched there.
    /// </summary>
    public float maxMagSize = 30;
    public float reservedAmmo = 120;
    public float reloadTime = 1.8f;
    public bool reloading;
    public Vector2 shotDirection;
    public bool deploy;
    public bool resumegame;
    public bool courotineStops;

    public Transform? myTransform;
    public Rigidbody2D? rb;
    public NavAgent? ai;
    public Animator? SoldierAnimator;
    public Animator? SoldierShootAnimator;
    public Animator? FeetAnimator;
    public Fov? fov;
    public Transform? firepoint;
    public int hitableMask = (1 << GameLayers.Wall) | (1 << GameLayers.Obstacle) | (1 << GameLayers.Player) | (1 << GameLayers.Bots) | (1 << GameLayers.Mine);
    public DestinationFollower? destinationSetter;

    private static readonly int State = Animator.StringToHash("State");
    private static readonly int Shooting = Animator.StringToHash("Shooting");
    private static readonly int ShootTrigger = Animator.StringToHash("Shoot");
    private static readonly int Death = Animator.StringToHash("Death");

    /// <summary>
    /// References assigned beforehand are kept, except destinationSetter, which is looked up
    /// regardless.
    /// </summary>
    protected override void Awake()
    {
        myTransform ??= Transform;
        rb ??= GetComponent<Rigidbody2D>();
        ai ??= GetComponent<NavAgent>();
        fov ??= GetComponent<Fov>();
        destinationSetter = GetComponent<DestinationFollower>();
    }

    /// <summary>The frame step; on any phone but the host it does nothing.</summary>
    protected override void Update()
    {
        if (!IsServer) return;
        var timer = GameTimer.Instance;
        if (timer is null || !timer.isGameStarted.Value)
        {
            SetCanMove(false);
            return;
        }
        if (!deploy)
        {
            deploy = true;
            SetCanMove(true);
        }
        if (timer.GameOver.Value)
        {
            // Done once per flag: a pending respawn or reload would otherwise still act after the
            // match has ended.
            if (!courotineStops)
            {
                StopAllCoroutines();
                CancelRespawn();
                CancelInvoke();
                courotineStops = true;
            }
            SetCanMove(false);
            // Lets a living bot be released again if GameOver is later cleared.
            resumegame = false;
            HoldBody();
            return;
        }
        if (!resumegame && !Died.Value)
        {
            resumegame = true;
            SetCanMove(true);
        }
        // Switching the agent off leaves the body's own velocity, so it is zeroed each frame; this
        // also holds a dead bot at its parking point.
        if (ai is { canMove: false }) HoldBody();
        // Leaving here keeps AnimateSoldier from overwriting the death state that SetBodyState
        // gave the feet.
        if (Died.Value) return;
        // A 2D body has only its turn about z: nothing to flatten.
        AnimateSoldier();
        ShootOnSight();
    }

    private void SetCanMove(bool on)
    {
        if (ai is not null) ai.canMove = on;
    }

    private void HoldBody()
    {
        if (rb is null) return;
        rb.Velocity = Vector2.Zero;
        rb.AngularVelocity = 0;
    }

    private void AnimateSoldier()
    {
        if (FeetAnimator is null) return;
        bool walking = ai is { canMove: true } && ai.desiredVelocity != Vector2.Zero;
        FeetAnimator.SetInteger(State, walking ? 1 : 0);
    }

    private void ShootOnSight()
    {
        if (fov is null) return;
        // Fov also sets player for an enemy only sensed outside the cone, so the bot walks toward
        // it. When player is null, the former target stays.
        if (destinationSetter is not null && fov.player is not null) destinationSetter.target = fov.player;
        if (!fov.canSeePlayer)
        {
            SetCanMove(true);
            SoldierAnimator?.SetInteger(State, 0);
            return;
        }
        SetCanMove(false);
        float now = Time.GameTime;
        if (now <= nextTimeToFire || reloading) return;
        // Set before the magazine is checked, so an empty pull costs an interval too.
        nextTimeToFire = now + 1 / fireRate;
        if (currentMag > 0)
        {
            currentMag -= 1;
            float dx = Spread(), dy = Spread();
            var up = (firepoint ?? Transform).Up;
            var d = new Vector2(up.X - dx, up.Y - dy);
            float length = d.Length();
            // A nearly zero vector cannot be normalised and gives no direction instead.
            shotDirection = length <= 1e-5f ? Vector2.Zero : d / length;
            Shoot((firepoint ?? Transform).Position, shotDirection, TravelRange);
            return;
        }
        currentMag = 0;
        // With no reserve left the bot stands without firing until ResetStats refills it, after a
        // respawn.
        if (!reloading && reservedAmmo > 0 && maxMagSize > 0) Reload();
    }

    private float Spread() => ((float)World.Random.NextDouble() * 2 - 1) * spread;

    private void Reload()
    {
        SoldierAnimator?.SetInteger(State, 1);
        reloading = true;
        // Called by name after the delay; CancelInvoke in Update drops it at game over.
        Invoke(nameof(ReloadFinished), reloadTime);
    }

    private void ReloadFinished()
    {
        reloading = false;
        SoldierAnimator?.SetInteger(State, 0);
        // With 120 in reserve and an empty magazine this leaves 30 and 90; with only 20 in
        // reserve, 20 and 0.
        float total = reservedAmmo + currentMag;
        if (total >= maxMagSize)
        {
            currentMag = maxMagSize;
            reservedAmmo = total - maxMagSize;
        }
        else
        {
            currentMag = total;
            reservedAmmo = 0;
        }
    }

    /// <summary>
    /// Death passes 2 and respawn passes 0; a value other than 2 clears the Death flag.
    /// </summary>
    private void SetBodyState(int value)
    {
        SoldierAnimator?.SetInteger(State, value);
        // The soldier's body, shared with the players, lays itself down on this flag.
        SoldierAnimator?.SetBool(Death, value == 2);
        FeetAnimator?.SetInteger(State, value);
    }

    private void FireTriggers()
    {
        SoldierAnimator?.SetTrigger(Shooting);
        SoldierShootAnimator?.SetTrigger(ShootTrigger);
    }
}
