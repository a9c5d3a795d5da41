using Dunmarrow.Engine;
using Dunmarrow.Engine.Audio;
using Dunmarrow.Engine.Rendering;
using Dunmarrow.Engine.UI;
using Dunmarrow.Game.Content.Audio;
using Dunmarrow.Game.General;
using Dunmarrow.Game.Player;
using Dunmarrow.Game.UI;

namespace Dunmarrow.Game.Scenes.Effects;

/// <summary>
/// Adds the phone's presentation services to the main scene: the effect pools and the bullet-hole ring with
/// their templates, the damage popups, the announcer, the sound settings, the player's view cone and
/// sensing circle with the darkness they open, and the minimap on the HUD.
/// </summary>
public static class EffectsSetup
{
    /// <param name="minimapArea">The HUD's place for the minimap and its button; none leaves the minimap out.</param>
    /// <param name="mainCamera">The player's camera, told not to draw what only the minimap shows.</param>
    /// <param name="menu">The menu root the settings show when the scene starts.</param>
    /// <param name="soundIcon">The menu's sound-effects switch icon.</param>
    /// <param name="musicIcon">The menu's music switch icon.</param>
    /// <param name="glowStick">The thrown glow stick; a plain lit stick when not given.</param>
    public static EffectsObjects Attach(RectTransform? minimapArea = null, Camera? mainCamera = null, GameObject? menu = null,
        Image? soundIcon = null, Image? musicIcon = null, Template? glowStick = null)
    {
        // Built as one template, so every object is wired before any of them wakes.
        EffectsObjects? made = null;
        new Template("Effects", root => made = Build(root, minimapArea, mainCamera, menu, soundIcon, musicIcon, glowStick)).Instantiate();
        return made!;
    }

    private static EffectsObjects Build(GameObject root, RectTransform? minimapArea, Camera? mainCamera, GameObject? menu,
        Image? soundIcon, Image? musicIcon, Template? glowStick)
    {
        var pooler = AddPooler(root, glowStick);
        var holes = AddBulletHoles(root);
        var popups = AddPopups(root);
        var announcer = AddAnnouncer();
        var settings = new GameObject(nameof(GameSetting)).AddComponent<GameSetting>();
        settings.Menu = menu;
        settings.SoundUI = soundIcon;
        settings.BGSoundUI = musicIcon;

        var cone = ViewCones.Cone();
        var circle = ViewCones.Circle();
        var darkness = AddDarkness(cone);
        var minimap = minimapArea is null ? null : MinimapPanel.Build(minimapArea, cone, mainCamera);
        return new EffectsObjects(pooler, holes, popups, announcer, settings, cone, circle, darkness, minimap);
    }

    private static DarknessLayer AddDarkness(FieldOfView cone)
    {
        var go = new GameObject("Darkness");
        var darkness = go.AddComponent<DarknessLayer>();
        darkness.Enabled = false;
        var toggle = go.AddComponent<DarknessSwitch>();
        toggle.Cone = cone;
        toggle.Darkness = darkness;
        return darkness;
    }

    private static ObjectPooler AddPooler(GameObject root, Template? glowStick)
    {
        var pooler = new GameObject(nameof(ObjectPooler)).AddComponent<ObjectPooler>();
        Fill(pooler.Bullet, ImpactSparks.Template(), root, "Impacts");
        Fill(pooler.DamageInfoDirection, DamageDirectionMarker.Template(), root, "DamageDirections");
        Fill(pooler.BloodSplat, BloodSplat.Template(), root, "BloodSplats");
        Fill(pooler.Tracer, TracerLine.Template(), root, "Tracers");
        Fill(pooler.GlowStick, glowStick ?? GlowStickLight.Template(), root, "GlowSticks");
        Fill(pooler.DeathVFX, DeathEffect.Template(), root, "DeathEffects");
        Fill(pooler.BloodHitVFX, BloodHit.Template(), root, "BloodHits");
        Fill(pooler.RespawnPointVFX, RespawnRing.Template(), root, "RespawnPoints");
        return pooler;
    }

    private static void Fill(EffectPoolSettings settings, Template template, GameObject root, string parentName)
    {
        settings.Template = template;
        settings.Parent = new GameObject(parentName, root.Transform).Transform;
    }

    private static BulletHolePoolManager AddBulletHoles(GameObject root)
    {
        var holes = new GameObject(nameof(BulletHolePoolManager)).AddComponent<BulletHolePoolManager>();
        holes.BulletHoleTemplate = BulletHole.Template();
        holes.BulletHoleParent = new GameObject("BulletHoles", root.Transform).Transform;
        return holes;
    }

    private static DamagePopupManager AddPopups(GameObject root)
    {
        var popups = new GameObject(nameof(DamagePopupManager)).AddComponent<DamagePopupManager>();
        popups.popupTemplate = PopupText.Template();
        popups.popupParent = new GameObject("DamagePopups", root.Transform).Transform;
        return popups;
    }

    private static AnnouncerManager AddAnnouncer()
    {
        var go = new GameObject(nameof(AnnouncerManager));
        var source = go.AddComponent<AudioSource>();
        source.OutputGroup = AudioMixer.Sfx;
        var announcer = go.AddComponent<AnnouncerManager>();
        announcer.audioSource = source;
        for (int slot = 0; slot <= (int)AnnouncerType.Ownage; slot++) announcer.clips.Add(SoundBank.Announcer(slot));
        announcer.clips.Add(null);
        return announcer;
    }
}
