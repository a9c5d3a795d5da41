/*
 * On the owner's phone, Update reads both joysticks and hands them to TryFire, which spends a
 * round, sends the ray to the host through ShootRayV2CastServerRpc and plays the same ray locally.
 * The host judges that ray by its Ledger and by the weaponType and Damage that the client RPCs
 * here set. CurrentAmmo and MaxAmmo are the owner's own count, and UpdateAmmunition copies them to
 * the weapon table row. A reload is a timed state: Reload sets reloading, which blocks fire until
 * ReloadFinished runs. OnNetworkSpawn has to come first, since it finds the joysticks and the HUD.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Audio;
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
/// Turns the two fire joysticks into hitscan shots: the owner predicts its shot and asks the host,
/// which resolves the hit, applies damage and credits kills. Also runs the magazine, reload and loadout.
/// </summary>
public sealed partial class PlayerShoot : NetworkBehaviour
{
    /// <summary>
    /// Largest random offset on each axis of the shot direction. TryFire also picks the range by
    /// comparing spread with this value.
    /// </summary>
    public const float AimedSpread = 0.05f;
    public const float HipSpread = 0.11f;
    /// <summary>
    /// The host clamps every shot's range to this value too, so changing it moves both the
    /// prediction and the host's limit.
    /// </summary>
    public const float AimedRange = 3.6f;
    public const float HipRange = 2.1f;

    public int weaponType;
    /// <summary>
    /// Upper bound, not included, of the host's roll: 30 gives 27 to 29 per hit.
    /// </summary>
    public int Damage = 30;
    public int CurrentAmmo = 30;
    public int MaxAmmo = 120;
    public int MagCap = 30;
    public int MaxAmmoCap = 120;
    /// <summary>
    /// Shots per second: 35 leaves about 0.029 s between shots. TryFire fires at most once a call,
    /// so the frame rate limits it as well.
    /// </summary>
    public float fireRate = 35;
    public float spread = HipSpread;
    public float reloadTime = 1.8f;
    public float nextTimeToFire;
    public bool shooting;
    public bool reloading;
    public bool Aiming;
    public int PlayerLoadout = 1;
    public Vector2 JoystickMovementValue;
    public Vector2 shootJoystickValue;
    /// <summary>
    /// Frames between ammo label refreshes. It is a divisor in Update, so it must not be 0.
    /// </summary>
    public int executeInterval = 10;

    // Scene data
    public int hitableMask;
    public int wallMask = (1 << GameLayers.Wall) | (1 << GameLayers.Obstacle);
    public Transform? firePoint;
    public Transform? myTransform;
    public ParticleEmitter? shellParticles;
    public Animator? muzzleAnimator;
    public AudioSource? ShotSource;
    public List<AudioClip?> PlayerShootEffects = [];

    // Found by name on the local player's phone
    public Label? PlayerAmmo;
    public GameObject? LoadoutSelectionCanvas;
    public FixedJoystick? AimJoystick;
    public FixedJoystick? ShootJoystick;
    public Image? ChangeWeaponImage;

    private GunSystem? gun;
    private PlayerMovement? movement;

    public GunSystem? Gun => gun ??= GetComponent<GunSystem>();

    public override void OnNetworkSpawn()
    {
        movement = GetComponent<PlayerMovement>();
        // Copied once at spawn. With 1.8 s the ledger takes any pause of 1.62 s or more between
        // shots for a reload.
        Ledger.ReloadTime = reloadTime;
        if (IsServer && GetComponent<Health.Health>() is { } health)
        {
            // Only the host judges shots by the ledger, so only there does a respawn refill it.
            health.Respawned += Ledger.Refill;
            OnDespawnActions.Add(() => health.Respawned -= Ledger.Refill);
        }
        // What follows is HUD and input, which only the owner's phone needs. Elsewhere these
        // fields stay null, and the code that uses them checks for that.
        if (!IsOwner) return;
        PlayerAmmo = SceneObjects.Named<Label>("PlayerAmmo");
        LoadoutSelectionCanvas = SceneObjects.Named("LoadoutSelectionCanvas");
        AimJoystick = SceneObjects.Named<FixedJoystick>("Fixed Joystick Aim");
        ShootJoystick = SceneObjects.Named<FixedJoystick>("Fixed Joystick Shoot");
        ChangeWeaponImage = SceneObjects.Named<Image>("ChangeWeaponButton");
        ammoCue = new AmmoCue();
        Wire("SelectLoadout1", () => SelectLoadout(1));
        Wire("SelectLoadout2", () => SelectLoadout(2));
        Wire("ReloadButton", ReloadTrigger);
        Wire("AimButton", AimController);
    }

    /// <summary>
    /// Adds a click handler and records its removal. The same delegate goes to both calls, because
    /// a lambda written anew would not match the one added. A button that is not in the scene is
    /// skipped.
    /// </summary>
    private void Wire(string name, Action action)
    {
        var button = SceneObjects.Named<Button>(name);
        if (button is null) return;
        button.OnClick.AddListener(action);
        OnDespawnActions.Add(() => button.OnClick.RemoveListener(action));
    }

    private readonly List<Action> OnDespawnActions = [];

    public override void OnNetworkDespawn()
    {
        foreach (var undo in OnDespawnActions) undo();
        // Cleared so that a later spawn and despawn does not run old removals again.
        OnDespawnActions.Clear();
    }

    protected override void Update()
    {
        if (!IsOwner || GameTimer.Instance is not { } timer) return;
        if (!timer.isGameStarted.Value || timer.GameOver.Value) return;
        if (Time.FrameCount % executeInterval == 0) RefreshAmmoLabel();
        JoystickMovementValue = AimJoystick?.Direction ?? Vector2.Zero;
        shootJoystickValue = ShootJoystick?.Direction ?? Vector2.Zero;
        TryFire(Time.GameTime);
    }

    /// <summary>One frame of the fire rules with the joystick readings already taken.</summary>
    public void TryFire(float now)
    {
        // The shoot stick forces the aimed spread while it is deflected. The aim stick alone also
        // fires, but with the hip spread unless Aiming is on.
        bool shootDeflected = shootJoystickValue.X != 0 || shootJoystickValue.Y != 0;
        if (shootDeflected) spread = AimedSpread;
        else if (!Aiming) spread = HipSpread;

        // True only after a call that fired, so it is reset before the early returns.
        shooting = false;
        if (!shootDeflected && JoystickMovementValue == Vector2.Zero) return;
        if (now < nextTimeToFire || reloading) return;
        // Set before the ammunition check, so a pull on an empty magazine waits its turn too.
        // Counting from now means a slow frame is not made up for with extra shots.
        nextTimeToFire = now + 1 / fireRate;

        if (CurrentAmmo <= 0)
        {
            CurrentAmmo = 0;
            RefreshAmmoLabel();
            if (CanReload()) Reload();
            else PullDry(now);
            return;
        }

        shooting = true;
        CurrentAmmo--;
        UpdateAmmunition();
        // Maps a draw from 0 to 1 onto -spread to +spread: with spread 0.11, a draw of 0.75 gives
        // 0.055.
        float dx = World.Random.NextSingle() * 2 * spread - spread;
        float dy = World.Random.NextSingle() * 2 * spread - spread;
        var muzzle = firePoint ?? Transform;
        var direction = muzzle.Right - new Vector2(dx, dy);
        // The host refuses a direction that is not of unit length, and the offsets have changed
        // it. The length check avoids dividing by almost nothing.
        direction = direction.Length() > 1e-5f ? Vector2.Normalize(direction) : Vector2.Zero;
        // The exact comparison holds because spread is only ever assigned from the two constants
        // here.
        float range = spread == AimedSpread ? AimedRange : HipRange;
        // The host subtracts this from its own server time to get the shot's delay, and drops the
        // shot when that exceeds DelayThreshold.
        float sent = NetworkManager?.LocalTime.TimeAsFloat ?? 0;
        var origin = muzzle.Position;
        // Host and local effects get the same ray, spread included. Drawing the spread again for
        // either would make them disagree.
        ShootRayV2CastServerRpc(origin, direction, range, sent);
        ShootLocal(origin, direction, range);
    }

    public void RefreshAmmoLabel()
    {
        if (PlayerAmmo is null) return;
        // The text is rebuilt only when the counts change: the label is refreshed every few frames.
        if (ammoText is null || ammoTextCurrent != CurrentAmmo || ammoTextMax != MaxAmmo)
        {
            ammoTextCurrent = CurrentAmmo;
            ammoTextMax = MaxAmmo;
            ammoText = CurrentAmmo + "/" + MaxAmmo;
        }
        PlayerAmmo.Text = ammoText;
    }

    /// <summary>
    /// Null marks a label never built, which the two counts cannot do, as they start at 0 like an
    /// empty weapon.
    /// </summary>
    private string? ammoText;
    private int ammoTextCurrent, ammoTextMax;

    public const float DryClickSeconds = 0.3f;
    private float nextDryClick;
    private float reloadStarted;
    private AmmoCue? ammoCue;

    /// <summary>Nothing to fire and nothing to reload: a click, not faster than one every 0.3 s, and the empty cue.</summary>
    private void PullDry(float now)
    {
        if (now < nextDryClick) return;
        nextDryClick = now + DryClickSeconds;
        ammoCue?.ShowEmpty();
        // A list with fewer than four clips, or an empty slot, gives null and the click is silent.
        if (ShotSource is not null && PlayerShootEffects.ElementAtOrDefault(3) is { } clip) ShotSource.PlayOneShot(clip);
    }

    /// <summary>A dry pull was just made: the HUD says "EMPTY".</summary>
    public bool EmptyShown => CurrentAmmo == 0 && (ammoCue?.ShowingEmpty ?? false);

    /// <summary>How far the running reload is, 0 to 1; 0 when none runs.</summary>
    public float ReloadFraction => reloading && reloadTime > 0 ? Math.Clamp((Time.GameTime - reloadStarted) / reloadTime, 0, 1) : 0;

    private bool CanReload() => !reloading && MaxAmmo > 0 && CurrentAmmo < MagCap;

    public void ReloadTrigger()
    {
        if (CanReload()) Reload();
    }

    /// <summary>
    /// Does not check whether a reload is allowed, so callers ask CanReload first. A second call
    /// during a reload would schedule ReloadFinished twice.
    /// </summary>
    public void Reload()
    {
        if (ChangeWeaponImage is not null) BeginReloadFade();
        reloading = true;
        reloadStarted = Time.GameTime;
        if (ShotSource is not null && PlayerShootEffects.ElementAtOrDefault(2) is { } clip) ShotSource.PlayOneShot(clip);
        Invoke(nameof(ReloadFinished), reloadTime);
    }

    /// <summary>
    /// Works from the counts as they are now, not as they were when the reload began, so reserve
    /// gained meanwhile is included.
    /// </summary>
    public void ReloadFinished()
    {
        reloading = false;
        (CurrentAmmo, MaxAmmo) = ReloadMath.Reload(CurrentAmmo, MaxAmmo, MagCap);
        UpdateAmmunition();
    }

    // The weapon button fades over the reload as a timed field stepped every frame rather than a
    // routine per reload; like a routine, the fade is dropped when the component is switched off.
    private bool reloadFading;
    /// <summary>
    /// The frame the fade began in. LateUpdate skips it, because BeginReloadFade has already made
    /// that frame's step.
    /// </summary>
    private int reloadFadeFrame;
    private float reloadFadeElapsed;

    private void BeginReloadFade()
    {
        reloadFading = true;
        reloadFadeFrame = Time.FrameCount;
        reloadFadeElapsed = 0;
        StepReloadFade(0);
    }

    private void StepReloadFade(float dt)
    {
        if (!reloadFading || ChangeWeaponImage is not { } image) return;
        reloadFadeElapsed += dt;
        // Alpha falls in a straight line, so 0.45 s into a 1.8 s reload it is 0.75, then jumps
        // back to 1 at the end. A reloadTime of 0 fails this test and never reaches the division.
        if (reloadFadeElapsed < reloadTime)
        {
            image.Color = image.Color.WithAlpha(1 - reloadFadeElapsed / reloadTime);
            return;
        }
        image.Color = image.Color.WithAlpha(1);
        reloadFading = false;
    }

    protected override void LateUpdate()
    {
        if (reloadFading && Time.FrameCount != reloadFadeFrame) StepReloadFade(Time.DeltaTime);
        ammoCue?.Step(Time.DeltaTime, reloading, ReloadFraction, CurrentAmmo > 0);
    }

    protected override void OnDisable() => reloadFading = false;

    /// <summary>Writes the magazine and reserve back into the weapon table row of the current weapon.</summary>
    public void UpdateAmmunition() => Gun?.UpdateAmmunition((WeaponType)weaponType, CurrentAmmo, MaxAmmo);

    public void SelectLoadout(int loadout)
    {
        // Drops the readings taken before the choice; Update takes new ones while a match runs.
        JoystickMovementValue = Vector2.Zero;
        shootJoystickValue = Vector2.Zero;
        PlayerLoadout = loadout;
        if (Gun is { } g)
        {
            g.WeaponSelected = (int)WeaponType.Pistol;
            g.CycleWeaponLoadout();
        }
        GetComponent<TacticalThrowableSystem>()?.CycleThrowableLoadout(true);
        RefreshAmmoLabel();
        LoadoutSelectionCanvas?.SetActive(false);
    }

    public void DisplayLoadoutSelection() => LoadoutSelectionCanvas?.SetActive(true);

    public void AimController()
    {
        if (GameTimer.Instance is not { isGameStarted.Value: true }) return;
        Aiming = !Aiming;
        // While the shoot stick is held, TryFire puts the aimed spread back, so switching aim off
        // shows only once it is released.
        spread = Aiming ? AimedSpread : HipSpread;
    }

    /// <summary>Kill reward, on the shooter's own phone only.</summary>
    [ClientRpc]
    public void AddAmmoClientRpc()
    {
        if (!RouteClientRpc()) return;
        if (!IsOwner) return;
        // Draws 20 to 39 rounds up to the cap: 110 plus 25 becomes 120. CreditKill adds 39 to the
        // host's ledger, so the host's count does not fall behind this draw.
        MaxAmmo = Math.Min(MaxAmmo + World.Random.Next(20, 40), MaxAmmoCap);
        UpdateAmmunition();
        GetComponent<TacticalThrowableSystem>()?.AddStock();
    }

    /// <summary>Only the damage of the weapon the host last accepted for this soldier.</summary>
    [ServerRpc(Sender.Owner)]
    public void UpdateDamageServerRpc(int damage)
    {
        if (!RouteServerRpc(damage)) return;
        // Compared with the row of the weaponType held here, so a weapon change has to be accepted
        // before its damage is sent.
        if (damage != WeaponTable.Row(weaponType).Damage)
        {
            NetworkManager!.Refuse(OwnerClientId, $"damage {damage} for weapon {weaponType}");
            return;
        }
        if (damage != Damage) UpdateDamageClientRpc(damage);
    }

    [ClientRpc]
    public void UpdateDamageClientRpc(int damage)
    {
        if (!RouteClientRpc(damage)) return;
        Damage = damage;
    }

    [ServerRpc(Sender.Owner)]
    public void UpdateWeaponTypeServerRpc(int type)
    {
        if (!RouteServerRpc(type)) return;
        // Checked before the type is passed on or used to look up a table row.
        if (!WeaponTable.IsWeaponType(type))
        {
            NetworkManager!.Refuse(OwnerClientId, $"weapon type {type}");
            return;
        }
        UpdateWeaponTypeClientRpc(type);
        // The damage goes with the weapon: the host's, not what the phone says next.
        int damage = WeaponTable.Row(type).Damage;
        // Damage comes from type, not weaponType, so it does not depend on the call above having
        // taken effect yet.
        if (damage != Damage) UpdateDamageClientRpc(damage);
    }

    [ClientRpc]
    public void UpdateWeaponTypeClientRpc(int type)
    {
        if (!RouteClientRpc(type)) return;
        // The host's copy chooses which weapon's rounds and fire interval the ledger applies to a
        // shot.
        weaponType = type;
    }
}
