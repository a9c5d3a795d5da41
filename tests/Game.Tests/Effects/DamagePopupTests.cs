/*
 * Checks the floating damage numbers from their text to their return to the pool. Started builds a
 * scene with a manager; tests then show popups, step frames of 1/50 s and read the manager's
 * Active list, which keeps the order of showing. Popups that end leave that list and go back to
 * the pool, or are destroyed when the pool is full. Tests that follow a path exactly set the
 * random velocity jitter to zero first.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Game.Objects;
using Dunmarrow.Game.Scenes.Effects;
using Dunmarrow.Game.UI;

namespace Dunmarrow.Game.Tests.Effects;

public class DamagePopupTests
{
    /// <summary>
    /// Ten characters hold int.MaxValue, but int.MinValue would need eleven with its sign, so
    /// values below −999999999 are cut to that limit.
    /// </summary>
    [Theory]
    [InlineData(100, "100")]
    [InlineData(0, "0")]
    [InlineData(7, "7")]
    [InlineData(-7, "-7")]
    [InlineData(-1234, "-1234")]
    [InlineData(int.MaxValue, "2147483647")]
    [InlineData(-999_999_999, "-999999999")]
    [InlineData(int.MinValue, "-999999999")]
    public void Numbers_are_written_with_their_minus_sign_into_ten_characters(int value, string text)
    {
        var buffer = new char[DamagePopup.MaxDigits];
        int length = DamagePopup.WriteNumber(value, buffer);
        Assert.Equal(text, new string(buffer, 0, length));
    }

    private static (EffectsScene, DamagePopupManager) Started(Action<DamagePopupManager>? configure = null)
    {
        var scene = new EffectsScene();
        var manager = EffectsSetup.Attach().Popups;
        // Settings are changed before the first frame, so that the pool is already built with
        // them. The caller owns the returned scene and must dispose it.
        configure?.Invoke(manager);
        scene.Run(1);
        return (scene, manager);
    }

    [Fact]
    public void A_hit_shows_its_number_in_the_normal_colour_and_an_immune_target_shows_INVI()
    {
        var (scene, manager) = Started();
        using var _ = scene;
        Assert.Equal(32, manager.pool!.CountInactive);

        manager.ShowDamage(100, new Vector2(2, 3), 45f, manager.normalColor);
        manager.ShowInvi(new Vector2(-1, 0), 0);
        var number = manager.Active[0];
        var word = manager.Active[1];
        Assert.Equal("100", number.label!.Text);
        Assert.Equal(manager.normalColor, number.label.Color);
        Assert.Equal(new Vector2(2, 3), number.Transform.Position);
        Assert.Equal("INVI", word.label!.Text);
        Assert.Equal(manager.inviColor, word.label.Color);
        Assert.Equal(new Color(1f, 230 / 255f, 120 / 255f), manager.normalColor);
        Assert.True(number.GameObject.ActiveSelf);

        manager.ShowNormalDamage(-25, Vector2.Zero, 0);
        Assert.Equal("-25", manager.Active[2].label!.Text);
    }

    [Fact]
    public void A_burst_of_hits_on_one_spot_stacks_its_numbers_one_above_the_other_upright_as_the_camera_shows_them()
    {
        var (scene, manager) = Started();
        using var _ = scene;
        var at = new Vector2(1, 1);
        for (int i = 0; i < 4; i++) manager.ShowDamage(20 + i, at, 90f, manager.normalColor);
        // Positions are read before any frame runs, so they are the starting points and not yet
        // moved by flight.
        var starts = manager.Active.Select(p => p.Transform.Position).ToList();
        for (int i = 0; i < starts.Count; i++)
            for (int j = i + 1; j < starts.Count; j++)
                Assert.True(Vector2.Distance(starts[i], starts[j]) >= DamagePopupManager.Separation - 1e-4f, $"numbers {i} and {j} overlap");
        // Turned a quarter with the camera, "up" on the screen is world −x.
        Assert.True(starts[^1].X < at.X - 2 * DamagePopupManager.Separation);
        // At 90° the stack runs sideways in the world, so y must stay that of the hit.
        Assert.Equal(at.Y, starts[^1].Y, 3);

        // A hit elsewhere starts where it landed.
        manager.ShowDamage(5, new Vector2(-4, 0), 90f, manager.normalColor);
        Assert.Equal(new Vector2(-4, 0), manager.Active[^1].Transform.Position);
    }

    [Fact]
    public void A_number_rises_falls_back_shrinks_and_fades_in_its_last_half_second_then_goes_back_to_the_pool()
    {
        var (scene, manager) = Started(m => m.randomVelocityJitter = Vector2.Zero);
        using var _ = scene;
        manager.ShowDamage(42, Vector2.Zero, 0, manager.normalColor);
        var popup = manager.Active[0];
        var heights = new List<float>();
        var alphas = new List<float>();
        // These 39 frames cover 0.78 s, just short of the popup's life of about 0.8 s; the two
        // frames run afterwards carry it past the end.
        for (int i = 0; i < 39; i++)
        {
            scene.Run(1);
            heights.Add(popup.Transform.Position.Y);
            alphas.Add(popup.label!.Color.A);
        }
        // Up at 2.4 units/s against 5 units/s²: the peak comes near 0.48 s.
        Assert.True(heights[10] > heights[5]);
        Assert.True(heights[^1] < heights[24]);
        Assert.True(popup.Transform.Position.X > 0.3f);
        // Full until 0.5 s of life remain, then down towards zero.
        Assert.All(alphas.Take(14), a => Assert.Equal(1f, a));
        Assert.True(alphas[20] < alphas[16]);
        Assert.True(alphas[^1] < 0.1f);
        // The number shrinks only to about four fifths of its size, not to nothing.
        Assert.InRange(popup.Transform.LocalScale.X, 0.8f, 0.82f);

        scene.Run(2);
        Assert.Empty(manager.Active);
        Assert.False(popup.GameObject.ActiveSelf);
        Assert.Equal(32, manager.pool!.CountInactive);
    }

    /// <summary>
    /// The fade start is counted in seconds of life left. Two seconds exceed the whole life, so
    /// fading begins at once; zero or less is never reached in life, so the popup stays opaque.
    /// </summary>
    [Theory]
    [InlineData(2f, true)]
    [InlineData(0f, false)]
    [InlineData(-1f, false)]
    public void The_fade_start_decides_whether_a_popup_fades_from_its_first_frame_or_never(float fadeStart, bool fadesAtOnce)
    {
        var (scene, manager) = Started();
        using var _ = scene;
        manager.ShowDamage(5, Vector2.Zero, 0, manager.normalColor, customFadeStart: fadeStart);
        var popup = manager.Active[0];
        scene.Run(2);
        Assert.Equal(fadesAtOnce, popup.label!.Color.A < 1f);
        // Together with the two frames before, this makes 0.74 s, so the popup is still alive when
        // its colour is read.
        scene.RunSeconds(0.7f);
        Assert.Equal(fadesAtOnce, popup.label.Color.A < 0.2f);
    }

    [Fact]
    public void More_popups_returned_than_the_pool_keeps_are_destroyed()
    {
        // maxCapacity limits the popups kept, not those shown: six appear at once, four return to
        // the pool and two are destroyed.
        var (scene, manager) = Started(m => { m.defaultCapacity = 2; m.maxCapacity = 4; });
        using var _ = scene;
        for (int i = 0; i < 6; i++) manager.ShowDamage(i, Vector2.Zero, 0, manager.normalColor);
        // Copied, because the manager's own list is empty by the time the destroyed ones are
        // counted.
        var shown = manager.Active.ToList();
        scene.RunSeconds(1f);
        Assert.Empty(manager.Active);
        Assert.Equal(4, manager.pool!.CountInactive);
        Assert.Equal(2, shown.Count(p => p.GameObject.Destroyed));
    }

    [Fact]
    public void A_popup_ending_mid_list_leaves_every_other_one_moving()
    {
        var (scene, manager) = Started(m => m.randomVelocityJitter = Vector2.Zero);
        using var _ = scene;
        manager.ShowDamage(1, Vector2.Zero, 0, manager.normalColor, customLifetime: 1f);
        manager.ShowDamage(2, Vector2.Zero, 0, manager.normalColor, customLifetime: 0.1f);
        // The third popup ends before the second, so both removals happen with a live popup behind
        // them in the list. A loop that skipped the next entry after a removal would leave the
        // last one a frame behind.
        manager.ShowDamage(3, Vector2.Zero, 0, manager.normalColor, customLifetime: 0.05f);
        manager.ShowDamage(4, Vector2.Zero, 0, manager.normalColor, customLifetime: 1f);
        // Held as references, since the last popup's index changes when those before it are
        // removed.
        var first = manager.Active[0];
        var last = manager.Active[3];
        // They start apart (numbers in the air never lie on each other) and travel alike.
        var (firstStart, lastStart) = (first.Transform.Position, last.Transform.Position);
        scene.RunSeconds(0.2f);
        Assert.Equal([first, last], manager.Active);
        // Both long-lived ones were moved every frame: the same life spent, the same path taken.
        Assert.Equal(first.Life, last.Life, 5);
        Assert.Equal(1f - 0.2f, first.Life, 3);
        // Compared as distances from each start, because stacking gave the two different starting
        // points.
        var (a, b) = (first.Transform.Position - firstStart, last.Transform.Position - lastStart);
        Assert.Equal(a.X, b.X, 4);
        Assert.Equal(a.Y, b.Y, 4);
    }
}
