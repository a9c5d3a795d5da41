/*
 * Assembles a complete soldier on an empty object, and defines two small templates beside it, a
 * text marker and an ammunition crate. Build runs straight down: collider and body parts first,
 * then animators on those parts, then the components that are handed references to them. The order
 * matters, because the laser looks up the collider on the object and the pose needs both
 * animators. The body animator is shared by network sync, movement, gun and pose, so its parameter
 * names must agree in all of them. Private helpers add the protection ring, laser, pouch and audio
 * sources.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Audio;
using Dunmarrow.Engine.Physics;
using Dunmarrow.Engine.Rendering;
using Dunmarrow.Game.Ammo;
using Dunmarrow.Game.Content;
using Dunmarrow.Game.Content.Audio;
using Dunmarrow.Game.Player;
using Dunmarrow.Game.Weapons;
using Dunmarrow.Netcode;
using Dunmarrow.Netcode.Components;

namespace Dunmarrow.Game.Scenes.Soldier;

/// <summary>The networked soldier every connected client gets: body, record, health, controls, weapons and sounds.</summary>
public static class SoldierTemplate
{
    /// <summary>
    /// In world units, so the soldier's collider is 0.56 across. Build passes it to the circle
    /// collider.
    /// </summary>
    public const float BodyRadius = 0.28f;

    /// <summary>
    /// Build hands this same array to every soldier's Health, so writing to an element would change
    /// the colour for all of them; readonly protects only the field.
    /// </summary>
    public static readonly Color[] TeamColors =
    [
        new(0.78f, 0.7f, 0.46f),
        new(0.82f, 0.22f, 0.18f),
        new(0.3f, 0.66f, 0.26f),
    ];

    /// <summary>
    /// One bit per layer, joined with OR. The soldier's own Player layer is in it, while the Pickup
    /// layer of the ammunition crate is not, so crates are no target for this mask.
    /// </summary>
    public const int ShotMask = (1 << GameLayers.Wall) | (1 << GameLayers.Obstacle) | (1 << GameLayers.Player) | (1 << GameLayers.Bots) | (1 << GameLayers.Mine);

    public static void Build(GameObject go)
    {
        go.Tag = "Player";
        go.Layer = GameLayers.Player;
        go.AddComponent<NetworkObject>();
        var setting = go.AddComponent<PlayerSetting>();
        var body = go.AddComponent<Rigidbody2D>();
        // Collisions may push the soldier but not spin him. With no drag, physics does not slow
        // him either, so his speed lasts until something changes it.
        body.FreezeRotation = true;
        body.LinearDrag = 0;
        go.AddComponent<CircleCollider2D>().Radius = BodyRadius;

        var parts = SoldierBody.Build(go);
        var bodyAnim = parts.Torso.GameObject.AddComponent<Animator>();
        // The feet animator sits on the object that holds the left foot, so that foot must have a
        // parent; the "!" only silences the compiler, and a missing parent would throw here.
        var feetAnim = parts.LeftFoot.Parent!.GameObject.AddComponent<Animator>();
        var muzzleAnim = parts.FirePoint.GameObject.AddComponent<Animator>();
        go.AddComponent<NetworkTransform>();
        var bodySync = go.AddComponent<NetworkAnimator>();
        bodySync.Animator = bodyAnim;
        // SoldierPose reads these three names from the body animator. One left out would not be
        // sent by this sync, and remote copies would miss that state, sway, death or weapon
        // change.
        bodySync.Parameters = ["State", "Death", "Weapon"];
        var feetSync = go.AddComponent<NetworkAnimator>();
        feetSync.Animator = feetAnim;
        feetSync.Parameters = ["State", "Death"];

        var health = go.AddComponent<Health.Health>();
        ProtectionRing(go);
        health.GFX = parts.Gfx;
        health.teamColors = TeamColors;
        health.PlayerHit = Source(go, SoundBank.Hit(), 0.8f);
        // Starts without a clip, since the two death clips are handed over separately in the array
        // below.
        health.Announcer = Source(go, null, 0.9f);
        health.AnnouncerClips = [SoundBank.DeathA(), SoundBank.DeathB()];

        var laser = Laser(go, parts);
        var sfx = go.AddComponent<PlayerSFXManager>();
        sfx.PlayerWalkEffect = Source(go, SoundBank.Footstep(0), 0.3f);
        sfx.PlayerRunEffect = Source(go, SoundBank.Footstep(1), 0.42f);
        // One clip for each variant from 0 to FootstepVariants - 1. The walk and run sources above
        // start with variants 0 and 1.
        sfx.Footfalls = [.. Enumerable.Range(0, SoundBank.FootstepVariants).Select(SoundBank.Footstep)];

        var movement = go.AddComponent<PlayerMovement>();
        movement.body = body;
        movement.anim = bodyAnim;
        movement.animFeet = feetAnim;
        movement.followFov = go.Transform;
        movement.PlayerLaserAim = laser.GameObject;
        movement.sfx = sfx;
        movement.NotReadyTemplate = NotReady;
        go.AddComponent<PlayerSprint>();
        go.AddComponent<DesktopHudFeed>();

        var shoot = go.AddComponent<PlayerShoot>();
        shoot.hitableMask = ShotMask;
        shoot.firePoint = parts.FirePoint;
        shoot.myTransform = go.Transform;
        shoot.muzzleAnimator = muzzleAnim;
        shoot.shellParticles = SoldierBody.Shells(parts.ShellPoint.GameObject);
        shoot.ShotSource = Source(go, null, 0.7f);
        // The clips carry no names here, so their position is all that tells them apart; keep the
        // order rifle, sniper, reload, dry fire.
        shoot.PlayerShootEffects = [SoundBank.Rifle(), SoundBank.Sniper(), SoundBank.Reload(), SoundBank.DryFire()];

        var gun = go.AddComponent<GunSystem>();
        gun.anim = bodyAnim;
        // Reading ByType paints the pictures if nothing has asked for them yet, so the first
        // soldier built may pay that cost. Later ones share the same textures.
        gun.WeaponImageList = WeaponPictures.ByType;
        gun.SwitchSound = Source(go, SoundBank.Switch(), 0.6f);
        go.AddComponent<RestoreAmmo>();
        go.AddComponent<CameraShake>();
        Pouch(go, parts.FirePoint);
        go.AddComponent<LandMineHandler>();

        var flash = go.AddComponent<MuzzleFlash>();
        // The same animator that PlayerShoot holds, so both work on one muzzle state.
        flash.Muzzle = muzzleAnim;
        flash.Flash = parts.Flash;
        // Needs the finished parts and both animators, which is why it comes after them.
        SoldierBody.AddPose(go, parts, bodyAnim, feetAnim);
        _ = setting;
    }

    /// <summary>
    /// Sets up the throwables on the soldier. Items leave from the same fire point as the shots,
    /// and the clip array at the end is told apart by position alone: switch, throw, place mine.
    /// </summary>
    private static void Pouch(GameObject go, Transform firePoint)
    {
        var pouch = go.AddComponent<TacticalThrowableSystem>();
        pouch.firePoint = firePoint;
        pouch.obstructionMask = Throwables.ThrowableTemplates.WallMask;
        pouch.GrenadeTemplate = Throwables.ThrowableTemplates.Grenade;
        pouch.SmokeTemplate = Throwables.ThrowableTemplates.SmokeBomb;
        pouch.LandMineTemplate = Throwables.ThrowableTemplates.LandMine;
        pouch.TooClosePopup = Throwables.ThrowableSetup.TooClose;
        pouch.ThrowableImageList = Throwables.ThrowablePictures.ByType;
        pouch.TacticalSource = Source(go, null, 0.7f);
        pouch.PlayerTacticalClips = [SoundBank.Switch(), SoundBank.Throw(), SoundBank.MinePlace()];
    }

    /// <summary>A light blue ring just outside the body, shown while the spawn protection lasts.</summary>
    private static void ProtectionRing(GameObject go)
    {
        var ring = SoldierBody.Sprite(SoldierBody.Child(go, "ProtectionRing"), SpriteShape.Ring, new Vector2(1.1f), new Color(0.45f, 0.75f, 1f, 0.8f), 9);
        ring.OutlineWidth = 0.07f;
        ring.SortingLayer = SortingLayer.Effects;
        // The ring starts hidden. The component that handles it goes on the soldier, not on the
        // ring's object, so switching the ring off does not switch off its handler.
        ring.GameObject.SetActive(false);
        var shimmer = go.AddComponent<Health.ProtectionRing>();
        shimmer.Ring = ring;
        // Records the built size, 1.1 by 1.1, as the size to come back to.
        shimmer.RestSize = ring.Size;
    }

    /// <summary>
    /// Hangs the beam under the fire point, so it moves and turns with the muzzle. The soldier must
    /// already have his collider.
    /// </summary>
    private static Laser Laser(GameObject go, SoldierBody.Parts parts)
    {
        var beam = SoldierBody.Child(parts.FirePoint.GameObject, "PlayerLaserAim");
        var line = SoldierBody.Sprite(beam, SpriteShape.Rectangle, new Vector2(1, 0.018f), new Color(1, 0.15f, 0.1f, 0.55f), 8);
        // The rectangle is one unit long and centred, so half a unit of offset makes it run from 0
        // to 1 along X, with its near end at the muzzle.
        line.Offset = new Vector2(0.5f, 0);
        line.SortingLayer = SortingLayer.Effects;
        var laser = beam.AddComponent<Laser>();
        laser.Own = go.GetComponent<Collider2D>();
        return laser;
    }

    /// <summary>
    /// Adds a new source on each call, so one sound need not cut off another. Build ends up with
    /// seven on the same object, which is why callers must keep the returned reference instead of
    /// looking a source up by type. A null clip leaves the choice to the component that owns the
    /// source.
    /// </summary>
    private static AudioSource Source(GameObject go, AudioClip? clip, float volume, bool loop = false)
    {
        var source = go.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Volume = volume;
        source.Loop = loop;
        source.OutputGroup = AudioMixer.Sfx;
        return source;
    }

    /// <summary>The "not ready" marker a key press shows after the match is over.</summary>
    public static readonly Template NotReady = new("NotReady", go =>
    {
        var label = go.AddComponent<TextLabel>();
        label.Text = "Not ready yet";
        label.Size = 0.28f;
        label.Color = new Color(1, 0.92f, 0.2f);
        label.Offset = new Vector2(0, 0.7f);
    });

    /// <summary>An ammunition crate: a networked pickup that the host places.</summary>
    public static readonly Template AmmoDrop = new("AmmoDrop", go =>
    {
        // Taken from RestoreAmmo, which each soldier carries, so crate and collector cannot drift
        // apart on the tag's spelling.
        go.Tag = RestoreAmmo.DropTag;
        go.Layer = GameLayers.Pickup;
        go.AddComponent<NetworkObject>();
        var trigger = go.AddComponent<BoxCollider2D>();
        trigger.Size = new Vector2(0.42f, 0.42f);
        // A trigger reports overlap without blocking, so soldiers walk over the crate instead of
        // bumping into it.
        trigger.IsTrigger = true;
        var crate = SoldierBody.Sprite(go, SpriteShape.RoundedRectangle, new Vector2(0.4f, 0.34f), new Color(0.36f, 0.42f, 0.2f), -2, outline: 0.03f);
        crate.SortingLayer = SortingLayer.Default;
        crate.OutlineColor = new Color(0.12f, 0.14f, 0.07f);
        // As wide as the crate and one order above it, so the band lies across the lid.
        var band = SoldierBody.Sprite(SoldierBody.Child(go, "Band"), SpriteShape.Rectangle, new Vector2(0.4f, 0.07f), new Color(0.85f, 0.7f, 0.2f), -1);
        band.SortingLayer = SortingLayer.Default;
    });
}
