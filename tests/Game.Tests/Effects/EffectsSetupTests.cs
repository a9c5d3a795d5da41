/*
 * Checks that one call to EffectsSetup.Attach equips a scene with its shared effect services,
 * lights, darkness and, if asked, a minimap. Each test attaches the setup to a hand-stepped world,
 * runs frames so the components can start, and compares the returned parts with what the game
 * finds through static instances, object names or a render scan. The later tests drive single
 * parts: the darkness, a duplicate manager, a pooled impact effect and the minimap button.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Rendering;
using Dunmarrow.Engine.UI;
using Dunmarrow.Game.General;
using Dunmarrow.Game.Player;
using Dunmarrow.Game.Scenes.Effects;
using Dunmarrow.Game.Scenes.Maps;
using Dunmarrow.Game.UI;

namespace Dunmarrow.Game.Tests.Effects;

public class EffectsSetupTests
{
    [Fact]
    public void The_scene_gets_every_shared_service_and_the_two_lights_the_movement_code_looks_up()
    {
        using var scene = new EffectsScene();
        var made = EffectsSetup.Attach();
        scene.Run(1);
        Assert.Same(made.Pooler, ObjectPooler.Instance);
        Assert.Same(made.BulletHoles, BulletHolePoolManager.Instance);
        Assert.Same(made.Popups, DamagePopupManager.Instance);
        Assert.Same(made.Announcer, AnnouncerManager.Instance);
        Assert.Same(made.Settings, GameSetting.Instance);
        Assert.Same(made.ViewCone, GameObject.Find("PlayerFOV")!.GetComponent<FieldOfView>());
        Assert.Same(made.SensingCircle, GameObject.Find("PlayerFOVcircle")!.GetComponent<FieldOfView>());
        Assert.True(made.ViewCone.GetComponent<MeshRenderer>()!.IsLight);
        Assert.Equal(360f, made.SensingCircle.fov);
        // The minimap is built only when a screen area and a main camera are passed in, as the
        // last test does.
        Assert.Null(made.Minimap);
    }

    [Fact]
    public void The_darkness_comes_down_once_a_player_drives_the_view_cone_and_stays()
    {
        using var scene = new EffectsScene();
        var made = EffectsSetup.Attach();
        scene.Run(2);
        // Without a player no one has set a view distance, so the scene must stay lit.
        Assert.Null(RenderScan.First<DarknessLayer>(scene.World));
        made.ViewCone.SetViewDistance(2.5f);
        scene.Run(1);
        Assert.Same(made.Darkness, RenderScan.First<DarknessLayer>(scene.World));
        // Switching the cone off must not lift the darkness again.
        made.ViewCone.GameObject.SetActive(false);
        scene.Run(1);
        Assert.Same(made.Darkness, RenderScan.First<DarknessLayer>(scene.World));
    }

    [Fact]
    public void A_second_popup_manager_removes_itself_and_the_first_stays_shared()
    {
        using var scene = new EffectsScene();
        var first = EffectsSetup.Attach().Popups;
        var second = new GameObject("another").AddComponent<DamagePopupManager>();
        // The duplicate gives way during its first frame, and the shared instance must not have
        // moved to it in between.
        scene.Run(1);
        Assert.True(second.GameObject.Destroyed);
        Assert.Same(first, DamagePopupManager.Instance);
    }

    [Fact]
    public void An_effect_plays_only_once_it_is_placed()
    {
        using var scene = new EffectsScene();
        var pooler = EffectsSetup.Attach().Pooler;
        scene.RunSeconds(1.1f);
        var impact = pooler.poolBullet!.Get();
        var player = impact.GetComponent<EffectPlayer>()!;
        var sparks = impact.FindInChildren("Sparks")!.GetComponent<ParticleEmitter>()!;
        // Taking the effect from the pool activates it at its old place. A frame without a move
        // must start nothing, or the sparks would appear there.
        scene.Run(1);
        Assert.False(player.Playing);
        Assert.Equal(0, sparks.Count);

        impact.Transform.Position = new Vector2(3, 1);
        scene.Run(1);
        Assert.True(player.Playing);
        Assert.True(sparks.Count > 0);
        Assert.All(sparks.Particles.ToArray(), p => Assert.True(Vector2.Distance(p.Position, new Vector2(3, 1)) < 0.5f));
        var flash = impact.FindInChildren("Flash")!.GetComponent<SpriteRenderer>()!;
        Assert.True(flash.Color.A > 0);
        // The flash must have burnt out within half a second, leaving nothing visible.
        scene.RunSeconds(0.5f);
        Assert.Equal(0f, flash.Color.A);
    }

    [Fact]
    public void The_minimap_button_shows_and_hides_the_panel_and_its_camera_inside_it()
    {
        using var scene = new EffectsScene();
        // A known screen size makes the viewport fractions below predictable.
        scene.World.Ui.ScreenSize = new Vector2(1280, 720);
        var canvas = Ui.Canvas("HUD");
        var area = Ui.Element(canvas, "MinimapArea").Place(Alignment.TopRight, new Vector2(-20, -86), new Vector2(220, 220));
        var main = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var minimap = EffectsSetup.Attach(area, main).Minimap!;
        var map = MapCatalog.LoadAll(_ => { })[0];
        MapBuilder.TemplateFor(map).Instantiate();
        scene.Run(1);
        var panel = minimap.Minimap!;
        var camera = minimap.MinimapCamera!;
        Assert.False(panel.ActiveSelf);
        Assert.False(camera.IsActiveAndEnabled);
        // The main camera must leave out the marker layer, or the minimap's markers would show up
        // in the game view.
        Assert.Equal(0, main.CullingMask & (1 << MinimapPanel.MarkerLayer));

        minimap.MinimapShowButton!.Click();
        scene.Run(1);
        Assert.True(panel.ActiveSelf);
        Assert.True(camera.IsActiveAndEnabled);
        // A second active camera must not take over as the main one.
        Assert.Same(main, Camera.Main);
        // Drawn in the top-right corner of the screen.
        var vp = camera.Viewport;
        // Viewport values are fractions of the screen with y counted from the top. By its layout
        // the area starts at 1040 / 1280 ≈ 0.81 across and 86 / 720 ≈ 0.12 down.
        Assert.True(vp.X > 0.7f && vp.X + vp.Width <= 1f && vp.Y < 0.2f && vp.Width > 0.1f);
        // Framing the whole floor of the square map, with a little room.
        Assert.InRange(camera.OrthographicSize, map.FloorSize.Y / 2, map.FloorSize.Y / 2 * 1.1f);

        minimap.MinimapShowButton.Click();
        // No frame runs after this click, so hiding must take effect at once.
        Assert.False(panel.ActiveSelf);
        Assert.False(camera.IsActiveAndEnabled);
    }
}
