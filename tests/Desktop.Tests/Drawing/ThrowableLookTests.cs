/*
 * Plays each thrown item on a night stage and judges the result by the colour of single pixels at
 * chosen world points. A test places its items, steps the world until the moment of interest,
 * takes a picture and reads it through the stage, which turns world points into pixels. Where a
 * change matters, a picture taken earlier serves as the baseline. The thresholds leave a gap
 * between lit and dark, so small changes in shading do not decide a test.
 */
using System.Numerics;
using Dunmarrow.Engine.Rendering;
using Dunmarrow.Game.Player;
using Dunmarrow.Game.Scenes.Effects;
using Dunmarrow.Game.Scenes.Throwables;
using Dunmarrow.Game.Weapons;

namespace Dunmarrow.Desktop.Tests.Drawing;

/// <summary>The thrown items as a player sees them at night; each picture is also kept for a person to look at.</summary>
[Collection(WindowCollection.Name)]
public class ThrowableLookTests(DrawingWindow window)
{
    /// <summary>
    /// Sum of the three channels, from 0 to 765.
    /// </summary>
    private static int Brightness(Raylib_cs.Color c) => c.R + c.G + c.B;

    /// <summary>Keeps a large picture of the stage for a person to look at, then reads the small frame back.</summary>
    private Raylib_cs.Color[] Look(ThrowableStage stage, string name)
    {
        window.DrawFrame(stage.World, 960, 720, ThrowableStage.PicturePath(name));
        // Only this 320 by 240 frame fits stage.At, which counts 60 pixels to a unit: with the
        // stage centred on zero, (0.3, 0.2) is pixel (178, 108). The world is not stepped between
        // the two pictures, so both show the same moment.
        return window.Capture(stage.World);
    }

    [WindowFact]
    [Trait("Category", "Window")]
    public void A_grenade_burst_flashes_the_dark_around_it_with_fire_at_its_heart()
    {
        using var stage = new ThrowableStage(Vector2.Zero);
        stage.Soldier(new Vector2(-2.2f, -1.2f), -60);
        var grenade = stage.Spawn<Grenade>(ThrowableTemplates.Grenade, new Vector2(0.3f, 0.2f));
        // Stopped before the first step, so it bursts at the spawn point, where the pixels below
        // are read.
        stage.Enter(() => grenade.speed = 0);
        stage.StepSeconds(0.05f);
        var before = window.Capture(stage.World);
        stage.StepUntil(() => grenade.anim!.GetBool(Grenade.BurstParameter), 3);
        // Four steps of 1/60 s past the burst, to catch the flash while it is bright.
        stage.StepSeconds(0.06f);
        var frame = Look(stage, "grenade-burst");

        var fire = stage.At(frame, new Vector2(0.3f, 0.2f));
        Assert.True(fire.R > 200 && fire.G > 90, $"the fireball: {fire}");
        // About 1.2 units from the burst, on bare floor, read in both pictures.
        var nearBefore = stage.At(before, new Vector2(1.3f, 0.9f));
        var nearNow = stage.At(frame, new Vector2(1.3f, 0.9f));
        Assert.True(Brightness(nearNow) > Brightness(nearBefore) + 40, $"the flash lights the floor round it: {nearBefore} then {nearNow}");

        stage.StepSeconds(1.5f);
        var after = Look(stage, "grenade-after");
        var scorch = stage.At(after, new Vector2(0.3f, 0.2f));
        Assert.True(Brightness(scorch) < Brightness(stage.At(before, new Vector2(0.3f, 0.2f))) + 10, $"the scorch stays dark: {scorch}");
    }

    [WindowFact]
    [Trait("Category", "Window")]
    public void An_armed_mine_blinks_red_for_its_owner_even_in_the_dark()
    {
        using var stage = new ThrowableStage(Vector2.Zero);
        stage.Soldier(new Vector2(-1.6f, -0.6f), -70);
        var mine = stage.Spawn<LandMine>(ThrowableTemplates.LandMine, new Vector2(0.2f, 0.1f));
        // About 3.4 units from the soldier, beyond his cone's default reach of 2.5; the first mine
        // is about 1.9 away and in his line of sight.
        var dark = stage.Spawn<LandMine>(ThrowableTemplates.LandMine, new Vector2(1.2f, 1.4f));
        var light = mine.GetComponent<MineLight>()!;
        stage.StepUntil(() => mine.ExplodeReady.Value, 4);
        // The light blinks, so the picture has to wait for a lit moment. Only the first mine is
        // watched; the second, spawned along with it, is expected to be lit in the same frame.
        stage.StepUntil(() => light.Lit, 2);
        var frame = Look(stage, "mine-armed");

        var led = stage.At(frame, new Vector2(0.28f, 0.18f));
        Assert.True(led.R > 180 && led.G < 90, $"the light of the mine in the cone: {led}");
        var farLed = stage.At(frame, new Vector2(1.28f, 1.48f));
        Assert.True(farLed.R > 150 && farLed.G < 90, $"the light of the mine in the dark: {farLed}");
        // Off the mine's centre, on the side opposite the light, so the casing is read and not the
        // red glow.
        var body = stage.At(frame, new Vector2(0.12f, 0.02f));
        Assert.True(body.G > body.B, $"the mine in the cone shows its green casing: {body}");
    }

    [WindowFact]
    [Trait("Category", "Window")]
    public void A_smoke_cloud_takes_a_bite_out_of_a_view_cone_and_hides_what_lies_behind_it()
    {
        using var stage = new ThrowableStage(new Vector2(0, 0.3f));
        stage.Soldier(new Vector2(-2f, 0), -90, reach: 4);
        stage.Marker("Open", new Vector2(1.5f, -0.8f));
        // Both markers are within the reach of 4, at about 3.6 and 3.8 units. The sight line to
        // this one passes about half a unit below the bomb at x = 0, while the line to the open
        // one passes almost 1.9 below it.
        stage.Marker("Behind", new Vector2(1.5f, 1.6f));
        var bomb = stage.Spawn<SmokeBomb>(ThrowableTemplates.SmokeBomb, new Vector2(0, 1.4f));
        stage.Enter(() => bomb.speed = 0);
        stage.StepSeconds(0.05f);
        // Taken before the cloud has spread, to prove that the second marker shows without it;
        // otherwise a marker that was never visible would pass as hidden.
        var clear = window.Capture(stage.World);
        stage.StepSeconds(4.5f);
        var frame = Look(stage, "smoke-cone");

        var open = stage.At(frame, new Vector2(1.5f, -0.8f));
        Assert.True(open.R > 150 && open.G < 80, $"the soldier beside the cloud shows: {open}");
        var behindClear = stage.At(clear, new Vector2(1.5f, 1.6f));
        var behind = stage.At(frame, new Vector2(1.5f, 1.6f));
        Assert.True(behindClear.R > 150 && behindClear.G < 80, $"before the cloud he shows: {behindClear}");
        Assert.True(behind.R < 110, $"behind the cloud he is hidden: {behind}");
        var cloud = stage.At(frame, new Vector2(0, 1.4f));
        Assert.True(Math.Abs(cloud.R - cloud.B) < 25 && Brightness(cloud) > 300, $"the cloud is a light grey: {cloud}");
    }

    [WindowFact]
    [Trait("Category", "Window")]
    public void A_glow_stick_lights_the_dark_round_it_up_to_the_walls()
    {
        // No soldier is placed, so no view cone can light the markers.
        using var stage = new ThrowableStage(Vector2.Zero);
        stage.Wall(new Vector2(1.1f, 0), new Vector2(0.25f, 2.4f));
        stage.Marker("Near", new Vector2(-0.6f, 0.5f));
        stage.Marker("Behind the wall", new Vector2(1.7f, 0.1f));
        stage.Marker("Far", new Vector2(-2.3f, -1.6f));
        GlowStick stick = null!;
        stage.Enter(() =>
        {
            // Instantiated directly and not through stage.Spawn; the speed is set before the world
            // steps again.
            var go = GlowStickLight.Template().Instantiate(new Vector2(-0.4f, -0.2f), -90);
            stick = go.GetComponent<GlowStick>()!;
            stick.speed = 1.1f;
        });
        stage.StepSeconds(2.5f);
        // The stick must have come to rest by now, so the picture shows its light from a settled
        // place.
        Assert.Equal(Engine.Physics.RigidbodyType2D.Static, stick.body!.BodyType);
        var frame = Look(stage, "glow-stick");

        var near = stage.At(frame, new Vector2(-0.6f, 0.5f));
        Assert.True(near.R > 150 && near.G < 110, $"lit by the stick: {near}");
        // The wall spans x from 0.975 to 1.225, between the stick's start and this marker.
        Assert.True(stage.At(frame, new Vector2(1.7f, 0.1f)).R < 110, "the wall keeps the light off what lies behind it");
        Assert.True(stage.At(frame, new Vector2(-2.3f, -1.6f)).R < 110, "out of its reach it stays dark");
    }
}
