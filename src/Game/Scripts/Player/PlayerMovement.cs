/*
 * Moves and turns one soldier from its owner's input and keeps his camera, view cones and HUD in
 * step. OnNetworkSpawn caches the sibling components, places the soldier and, for the owner, has
 * StartLocal bind the scene's controls. Update then turns the stick into movement and stamina and
 * swipes into rotation, and FixedUpdate turns movement into body velocity; both wait for GameTimer
 * to report a started match. A Static body marks a dead owner, so the code here checks for it
 * before turning him or writing a velocity.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Sequences;
using Dunmarrow.Engine.Physics;
using Dunmarrow.Engine.Rendering;
using Dunmarrow.Engine.UI;
using Dunmarrow.Game.Content;
using Dunmarrow.Game.GameTime;
using Dunmarrow.Game.Utils;
using Dunmarrow.Game.Weapons;
using Dunmarrow.Netcode;

namespace Dunmarrow.Game.Player;

/// <summary>
/// The owner's locomotion and body: joystick movement, sprint on stamina, swipe turning, the view
/// cone's size, the stamina bar; also spawn placement and the death-and-respawn sequence.
/// </summary>
public sealed partial class PlayerMovement : NetworkBehaviour
{
    /// <summary>
    /// Compared with the larger of the stick's two axes, not with its length, so the zone is a
    /// square: (0.09, 0.09) rests although its length is about 0.127.
    /// </summary>
    public const float MoveDeadZone = 0.1f;
    public const float WalkSpeed = 30f;
    public const float SprintSpeed = 40f;
    /// <summary>
    /// Subtracted from the speed, not multiplied: walking with a weightless weapon drops from 30 to
    /// 29.7.
    /// </summary>
    public const float AimPenalty = 0.3f;

    /// <summary>
    /// Overwritten with WalkSpeed or SprintSpeed on each fixed step of a running match, so the 5
    /// holds only until then.
    /// </summary>
    public float moveSpeed = 5;
    /// <summary>
    /// The raw stick value, not a unit vector. FixedUpdate normalizes it, so a half-pushed stick
    /// walks as fast as a fuller one below the sprint threshold.
    /// </summary>
    public Vector2 movement;
    /// <summary>
    /// Given both to the spawn point search and to the host's MovementCheck, so a change here
    /// reaches placement and checking alike.
    /// </summary>
    public float positionRangex = 8, positionRangey = 8;
    /// <summary>
    /// A bit mask of two layers, not a layer number; the spawn test passes it to the overlap query.
    /// </summary>
    public int ObstructionLayer = (1 << GameLayers.Wall) | (1 << GameLayers.Obstacle);
    public float normalFov = 55, normalDistance = 2.5f;
    public float aimFov = 25, aimDistance = 4;
    public float senseDistance = 0.7f;
    public Stamina stamina = new(100);
    public bool Aiming;
    public float AimWeight;
    public float SpeedRota = 6f;
    /// <summary>
    /// Counted in frames and used as a divisor in FixedUpdate, so it must not be zero.
    /// </summary>
    public int executeInterval = 10;

    // Scene data
    public Rigidbody2D? body;
    public Animator? anim;
    public Animator? animFeet;
    public Transform? followFov;
    public GameObject? PlayerLaserAim;
    public Template? NotReadyTemplate;
    public PlayerSFXManager? sfx;

    // Found by name on the local player's phone
    public VirtualCamera? followCamera;
    public FixedJoystick? MovementJoystick;
    public Image? PlayerStaminaBar;
    public Label? PlayerCoordinate;
    public TouchArea? AimArea;
    public RectTransform? MovementJoysitckArea;
    public GameObject? DeathCanvas;
    public FieldOfView? PlayerFOV;
    public FieldOfView? PlayerFOVcircle;

    /// <summary>
    /// Scratch space shared by the obstacle query and the enemy test of a spawn point; its contents
    /// mean nothing once the next query has run.
    /// </summary>
    private readonly Collider2D[] overlap = new Collider2D[30];
    private PlayerShoot? shoot;
    private GunSystem? gun;
    private TacticalThrowableSystem? throwables;
    private Laser? laser;
    /// <summary>
    /// Latches on the first frame after the match ends, so OnMatchOver does its stopping work once.
    /// </summary>
    private bool overSeen;
    /// <summary>
    /// Keeps the cone's state between frames: AutoZoom leaves it alone while Aiming is on and the
    /// shoot stick rests.
    /// </summary>
    private bool coneAimed;

    /// <summary>This frame's movement stick, before the dead zone.</summary>
    public Vector2 MovementStick => MovementJoystick?.Direction ?? Vector2.Zero;

    public bool isSprinting => stamina.IsSprinting;

    /// <summary>On the host, the test a joined phone's samples of this soldier pass; null for the host's own soldier.</summary>
    public MovementCheck? Check { get; private set; }

    /// <summary>Where the host has this soldier now: its own soldier where it stands, a joined one at the newest sample it accepted.</summary>
    public Vector2 HostPosition => !IsOwner && sync is not null ? sync.LatestPosition : Transform.Position;

    private Netcode.Components.NetworkTransform? sync;

    public override void OnNetworkSpawn()
    {
        shoot = GetComponent<PlayerShoot>();
        gun = GetComponent<GunSystem>();
        throwables = GetComponent<TacticalThrowableSystem>();
        laser = GetComponentInChildren<Laser>(includeInactive: true);
        sync = GetComponent<Netcode.Components.NetworkTransform>();
        // Subscribed on every copy of the soldier, not just the owner's; RespawnPlayer itself
        // sorts out what only the owner does.
        if (GetComponent<Health.Health>() is { } health) health.PlayerDie += RespawnPlayer;
        if (IsServer && !IsOwner && sync is not null)
        {
            // One object is stored in both places on purpose: the respawn RPC calls AllowPlacement
            // through Check, and the permission must reach the very test that sync applies.
            sync.Check = Check = new MovementCheck(Transform, positionRangex, positionRangey);
            // The joined phone places its own soldier when he appears there.
            Check.AllowPlacement();
        }
        if (IsOwner && sync is not null) sync.Corrected += OnCorrected;
        // The host places its copy of each soldier, while a joined phone places only its own and
        // leaves the others to replication.
        if (IsServer) SetRandomPosServerRpc();
        else if (IsOwner) PlaceAtRandomPoint();
        if (!IsOwner) PlayerLaserAim?.SetActive(false);
        // Runs after the placement, so the camera it finds snaps to the spawn point and not to
        // where the object was created.
        if (IsOwner) StartLocal();
        // Only the owner's body is simulated from velocity; on other phones it is kinematic and
        // follows the replicated position.
        if (body is not null) body.BodyType = IsOwner ? RigidbodyType2D.Dynamic : RigidbodyType2D.Kinematic;
    }

    public override void OnNetworkDespawn()
    {
        // Mirrors the subscriptions made at spawn. Removing OnCorrected where it was never added
        // does nothing, so ownership need not be tested.
        if (GetComponent<Health.Health>() is { } health) health.PlayerDie -= RespawnPlayer;
        if (sync is not null) sync.Corrected -= OnCorrected;
    }

    /// <summary>The host put this soldier back where it last accepted him: the body and camera follow.</summary>
    private void OnCorrected(Vector2 at)
    {
        // Drops the speed that carried him to the refused spot; a dead owner's Static body has
        // none to clear.
        if (body is not null && body.BodyType != RigidbodyType2D.Static) body.Velocity = Vector2.Zero;
        Physics2D.SyncTransforms();
        followCamera?.SnapToTarget();
    }

    /// <summary>
    /// Any lookup here may come back null, and the users of these fields test for that, so a scene
    /// without a control loses only that control's function.
    /// </summary>
    private void StartLocal()
    {
        followCamera = SceneObjects.Tagged<VirtualCamera>("V Cam Main");
        if (followCamera is not null)
        {
            followCamera.Follow = followFov ?? Transform;
            followCamera.SnapToTarget();
        }
        MovementJoystick = SceneObjects.Named<FixedJoystick>("Fixed Joystick Movement");
        PlayerStaminaBar = SceneObjects.Named<Image>("PlayerStaminaBar");
        PlayerCoordinate = SceneObjects.Named<Label>("PlayerCoordinate");
        AimArea = SceneObjects.Named<TouchArea>("AimArea");
        MovementJoysitckArea = SceneObjects.Named<RectTransform>("MovementJoysitckArea");
        DeathCanvas = SceneObjects.Named("DeathCanvas");
        PlayerFOV = SceneObjects.Named<FieldOfView>("PlayerFOV");
        PlayerFOVcircle = SceneObjects.Named<FieldOfView>("PlayerFOVcircle");
        // Perks that are on widen the aimed cone and the sensing circle for this match, at their fee.
        if (General.PerksManager.Instance is { } perks)
        {
            // Adds to the fields in place, so this must run once per soldier: a second call would
            // add the bonuses again. It also has to come before senseDistance is handed to the
            // circle below.
            aimFov += perks.ActiveBonusEffect(Perks.PerkType.FOVWide);
            senseDistance += perks.ActiveBonusEffect(Perks.PerkType.SenseRange);
        }
        // The circle gets its distance only here. AutoZoom resizes PlayerFOV alone, so a later
        // change to senseDistance would have to be passed on again.
        PlayerFOVcircle?.SetViewDistance(senseDistance);
        PlaceViewCones();
        DeathCanvas?.SetActive(false);
        SceneObjects.Named("LoadingScreenUI")?.SetActive(false);
        WireButton("AimButton", AimController);
        WireButton("ShowLoadouts", DisplayLoadouts);
        WireButton("ShowLoadoutsStart", DisplayLoadouts);
    }

    private void WireButton(string name, Action action) => SceneObjects.Named<Button>(name)?.OnClick.AddListener(action);

    protected override void Update()
    {
        if (!IsOwner || GameTimer.Instance is not { } timer || !timer.isGameStarted.Value) return;
        HideStartPanels();
        if (timer.GameOver.Value)
        {
            OnMatchOver();
            return;
        }
        // The order below counts: the bar shows the stamina this call has just changed, and the
        // cones are placed after the swipes so that they use this frame's facing.
        ReadStick(MovementStick, Time.GameTime, Time.DeltaTime);
        BarFiller(Time.DeltaTime);
        TurnBySwipes(World.Input.Touches, Time.SmoothDeltaTime);
        PlaceViewCones();
        AutoZoom();
    }

    private void PlaceViewCones()
    {
        // The soldier's up axis is his facing, and it aims both cones.
        var up = Transform.Up;
        if (PlayerFOV is { } cone)
        {
            cone.SetOrigin(Transform.Position);
            cone.SetAimDirection(up);
        }
        if (PlayerFOVcircle is { } circle)
        {
            circle.SetOrigin(Transform.Position);
            circle.SetAimDirection(up);
        }
    }

    private GameObject? loadoutsStart, startLoadout, gameOverview;
    private bool startPanelsFound;

    /// <summary>The panels are looked up once per soldier: a scene-wide search every frame would allocate.</summary>
    private void HideStartPanels()
    {
        if (!startPanelsFound)
        {
            // Set before the lookups, so a panel missing from the scene is not searched for again
            // on later frames.
            startPanelsFound = true;
            loadoutsStart = SceneObjects.Named("ShowLoadoutsStart");
            startLoadout = SceneObjects.Named("StartLoadsout");
            gameOverview = SceneObjects.Named("GameOverview");
        }
        // One step a frame: while the start button is showing, it and the loadout panel are
        // hidden, and the overview waits for the next frame.
        if (loadoutsStart is { ActiveSelf: true })
        {
            loadoutsStart.SetActive(false);
            startLoadout?.SetActive(false);
        }
        else if (gameOverview is { ActiveSelf: true }) gameOverview.SetActive(false);
    }

    /// <summary>Joystick reading and stamina for one frame.</summary>
    public void ReadStick(Vector2 stick, float now, float dt)
    {
        // For a stick of (0.05, -0.6) this is 0.6, so the whole vector becomes movement and 0.6 is
        // what the sprint threshold is compared with.
        float magnitude = Math.Max(Math.Abs(stick.X), Math.Abs(stick.Y));
        if (magnitude >= MoveDeadZone)
        {
            movement = stick;
            stamina.Step(magnitude >= Stamina.SprintDeflection, now, dt);
            return;
        }
        if (movement != Vector2.Zero) movement = Vector2.Zero;
        // Step is not called while the stick rests, so the sprint flag has to be cleared by hand
        // or it would outlast the run.
        stamina.IsSprinting = false;
        stamina.Recover(now, dt);
    }

    private void BarFiller(float dt)
    {
        if (PlayerStaminaBar is null) return;
        float s = Math.Clamp(stamina.Current / stamina.Total, 0, 1);
        // Closes a share of the remaining gap each frame: 10% at dt 0.02. The clamp caps the share
        // at 1, so a 0.3 s frame lands on the target instead of overshooting it.
        PlayerStaminaBar.FillAmount += (stamina.Current / stamina.Total - PlayerStaminaBar.FillAmount) * Math.Clamp(5 * dt, 0, 1);
        // The colour follows stamina at once while the fill lags: green when full, (0.5, 0.5, 0)
        // at half, red when empty.
        PlayerStaminaBar.Color = new Color(1 - s, s, 0, 1);
    }

    private void TurnBySwipes(IReadOnlyList<Engine.Input.Touch> touches, float smoothDt)
    {
        // A dead soldier cannot be turned. Past this point each moving finger in the area turns
        // him by itself, and the area's bound delta is used only when the area is untouched, so a
        // swipe is not counted twice.
        if (AimArea is null || body is { BodyType: RigidbodyType2D.Static }) return;
        var aimRect = AimArea.GetComponent<RectTransform>();
        for (int i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            if (touch.Phase != Engine.Input.TouchPhase.Moved) continue;
            if (aimRect is null || !aimRect.ContainsScreenPoint(touch.Position)) continue;
            // Where the two areas overlap the joystick wins, so the walking thumb does not also
            // turn the soldier.
            if (MovementJoysitckArea is not null && MovementJoysitckArea.ContainsScreenPoint(touch.Position)) continue;
            Turn(touch.DeltaPosition.X, smoothDt);
        }
        // Mouse and pad turning arrive as the area's bound delta, exactly like a swipe.
        if (!AimArea.IsTouched && AimArea.Delta.X != 0) Turn(AimArea.Delta.X, smoothDt);
    }

    /// <summary>A swipe of <paramref name="pixels"/> to the right turns clockwise.</summary>
    public void Turn(float pixels, float smoothDt)
    {
        if (pixels == 0) return;
        // Positive rotation is counterclockwise, hence the minus sign. At SpeedRota 6, a swipe of
        // 10 pixels with a smoothed frame time of 0.02 turns him by -1.2 degrees.
        Transform.Rotation += -SpeedRota * pixels * smoothDt;
    }

    private void AutoZoom()
    {
        // Any deflection counts here; no dead zone is applied. A deflected stick narrows the cone
        // and slows the soldier even with Aiming off, and when it is released with Aiming on,
        // neither branch runs and the aimed state stays.
        bool shootDeflected = shoot is { } s && (s.shootJoystickValue.X != 0 || s.shootJoystickValue.Y != 0);
        if (shootDeflected)
        {
            coneAimed = true;
            AimWeight = AimPenalty;
        }
        else if (!Aiming)
        {
            coneAimed = false;
            AimWeight = 0;
        }
        ViewConeAimed = coneAimed;
        SizeCone();
    }

    private void SizeCone()
    {
        // ViewFov and ViewDistance read ViewConeAimed, so callers must set that before calling
        // this.
        if (PlayerFOV is null) return;
        PlayerFOV.SetFov(ViewFov);
        PlayerFOV.SetViewDistance(ViewDistance);
    }

    /// <summary>Whether the view cone is in its aimed size (narrow and long).</summary>
    public bool ViewConeAimed { get; private set; }

    public float ViewFov => ViewConeAimed ? aimFov : normalFov;
    public float ViewDistance => ViewConeAimed ? aimDistance : normalDistance;

    protected override void FixedUpdate()
    {
        if (!IsOwner || GameTimer.Instance is not { } timer || !timer.isGameStarted.Value || timer.GameOver.Value) return;
        moveSpeed = isSprinting ? SprintSpeed : WalkSpeed;
        if (body is null || body.BodyType == RigidbodyType2D.Static) return;
        // Normalizing a zero vector would give NaN and poison the velocity, so a near-zero stick
        // becomes a plain zero.
        var direction = movement.Length() > 1e-5f ? Vector2.Normalize(movement) : Vector2.Zero;
        // Turns the stick by the camera's rotation, so pushing up moves the soldier up the screen
        // whichever way the camera is turned.
        if (followCamera is not null) direction = Rotate(direction, followCamera.Transform.Rotation);
        // The speeds are scaled by the fixed step, so they are not units per second: a factor of
        // 30 with a step of 0.02 would give a velocity of 0.6.
        body.Velocity = GameClock.FixedStep * SpeedFactor * direction;
        AnimatePlayer();
        // FrameCount counts frames, not fixed steps, so several steps within one frame may all
        // pass; the cached text keeps the repeats cheap.
        if (Time.FrameCount % executeInterval == 0 && PlayerCoordinate is not null) PlayerCoordinate.Text = CoordinateText(body.Position);
    }

    private string? coordinateText;
    private Vector2 coordinatePosition;

    /// <summary>The readout is formatted again only after the body has moved.</summary>
    private string CoordinateText(Vector2 position)
    {
        if (coordinateText is null || position != coordinatePosition)
        {
            coordinatePosition = position;
            coordinateText = VectorHelper.Text(position);
        }
        return coordinateText;
    }

    /// <summary>The speed factor after the weapon's weight and the aim penalty.</summary>
    public float SpeedFactor => moveSpeed - ((gun?.WeaponWeight ?? 0) + AimWeight);

    private void AnimatePlayer()
    {
        bool moving = movement != Vector2.Zero;
        int state = moving ? 1 : 0;
        // A standing soldier gets 0 whatever the sprint flag says; only the feet know state 2 as
        // running.
        int gait = moving && isSprinting ? 2 : state;
        anim?.SetInteger("State", state);
        animFeet?.SetInteger("State", gait);
        StepFeet(gait, GameClock.FixedStep);
        // Must follow the earlier SetInteger on the same animator: it replaces the body's 0 or 1
        // while reloading, and the feet keep their gait.
        if (shoot is { reloading: true }) anim?.SetInteger("State", 2);
    }

    /// <summary>
    /// Rotates counterclockwise: (1, 0) by 90 degrees becomes (0, 1).
    /// </summary>
    private static Vector2 Rotate(Vector2 v, float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    public void AimController()
    {
        if (!IsOwner || GameTimer.Instance is not { isGameStarted.Value: true }) return;
        Aiming = !Aiming;
        if (laser is not null)
        {
            laser.Aiming = Aiming;
            laser.laserDistance = Aiming ? Laser.AimedLength : Laser.HipLength;
        }
        // Applied at once rather than on the next AutoZoom. If aiming is switched off with the
        // shoot stick still deflected, AutoZoom brings the aimed size and penalty back on the next
        // frame.
        coneAimed = Aiming;
        ViewConeAimed = Aiming;
        SizeCone();
        AimWeight = Aiming ? AimPenalty : 0;
    }

    public void DisplayLoadouts()
    {
        if (IsOwner) shoot?.DisplayLoadoutSelection();
    }

    private void OnMatchOver()
    {
        if (!overSeen)
        {
            overSeen = true;
            StopAllCoroutines();
            // The respawn sequence is a stage counter, not a coroutine, so StopAllCoroutines does
            // not reach it.
            CancelRespawn();
            movement = Vector2.Zero;
            // FixedUpdate returns early once the match is over and would leave the last velocity
            // in place, so it is cleared here.
            if (body is not null && body.BodyType != RigidbodyType2D.Static) body.Velocity = Vector2.Zero;
        }
        // Update gets here on every frame after the end, so each new press starts a routine with
        // its own marker.
        if ((World.Input.AnyKeyPressed || World.Input.AnyTouchBegan) && NotReadyTemplate is not null) StartCoroutine(ShowNotYetReadyDelay());
    }

    private System.Collections.IEnumerator ShowNotYetReadyDelay()
    {
        // The caller has already checked the template for null. Each marker stands for one second
        // where the soldier was at the press.
        var marker = GameObject.Instantiate(NotReadyTemplate!, Transform.Position, Transform.Rotation);
        yield return new WaitForSeconds(1);
        GameObject.Destroy(marker);
    }
}
