/*
 * Checks which properties of a sprite make up its look, by calling ShapeLook.Of directly, without
 * a window. Each test starts from the same helmet sprite in a fresh world, changes something about
 * it, and compares the looks or the returned flag, which is false when there is no look.
 */
using System.Numerics;
using Dunmarrow.Desktop.Drawing;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Rendering;
using Color = Dunmarrow.Engine.Color;

namespace Dunmarrow.Desktop.Tests.Drawing;

public class ShapeLookTests
{
    /// <summary>
    /// Pixels per world unit: the ring test below expects a width in pixels of RingWidth times
    /// this.
    /// </summary>
    private const float Ppu = 51.4f;

    [Fact]
    public void Sprites_share_a_look_wherever_they_stand_and_however_they_turn()
    {
        var world = new World();
        using var scope = world.Enter();
        var a = Helmet(new Vector2(-3, 2), 17);
        var b = Helmet(new Vector2(5, -1), 212);
        Assert.True(ShapeLook.Of(a, Ppu, out var la));
        Assert.True(ShapeLook.Of(b, Ppu, out var lb));
        Assert.Equal(la, lb);
    }

    /// <summary>
    /// Each name needs its own case in the switch below; a name without one changes nothing, so
    /// both looks stay equal and the test fails.
    /// </summary>
    public static TheoryData<string> Changes => ["colour", "outline colour", "size", "scale", "zoom", "shape"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_to_what_is_drawn_is_a_new_look(string change)
    {
        var world = new World();
        using var scope = world.Enter();
        var s = Helmet(Vector2.Zero, 0);
        ShapeLook.Of(s, Ppu, out var before);
        float ppu = Ppu;
        switch (change)
        {
            case "colour": s.Color = new Color(0.8f, 0.2f, 0.2f); break;
            case "outline colour": s.OutlineColor = new Color(0.3f, 0, 0); break;
            case "size": s.Size = new Vector2(0.56f); break;
            // Stretches one axis only: the drawn width goes from 0.53 to 0.583 while Size itself
            // stays the same.
            case "scale": s.Transform.LocalScale = new Vector2(1.1f, 1); break;
            // The sprite is untouched here; 0.53 units grow from about 27.2 to 28.6 pixels.
            case "zoom": ppu = Ppu * 1.05f; break;
            case "shape": s.Shape = SpriteShape.Capsule; break;
        }
        Assert.True(ShapeLook.Of(s, ppu, out var after));
        Assert.NotEqual(before, after);
    }

    [Fact]
    public void Textures_and_shapes_that_draw_nothing_have_no_look_and_a_bare_ring_keeps_its_default_width()
    {
        var world = new World();
        using var scope = world.Enter();
        var s = Helmet(Vector2.Zero, 0);
        s.Shape = SpriteShape.Texture;
        Assert.False(ShapeLook.Of(s, Ppu, out _));
        s.Shape = SpriteShape.Circle;
        s.Color = new Color(1, 1, 1, 0);
        // The helmet keeps its outline width of 0.05, so the outline has to be transparent as well
        // as the fill for nothing to be drawn.
        s.OutlineColor = new Color(0, 0, 0, 0);
        Assert.False(ShapeLook.Of(s, Ppu, out _));

        s.Shape = SpriteShape.Ring;
        s.Color = Color.White;
        // The outline colour is still transparent from the step above, yet a ring of zero width
        // must get the default width and a rim in its fill colour.
        s.OutlineWidth = 0;
        Assert.True(ShapeLook.Of(s, Ppu, out var ring));
        Assert.Equal(ShapeGeometry.RingWidth * Ppu, ring.GrowPixels, 0.1f);
        Assert.Equal(ring.FillColor, ring.RimColor);
    }

    private static SpriteRenderer Helmet(Vector2 at, float turn)
    {
        var go = new GameObject("Helmet");
        go.Transform.LocalPosition = at;
        go.Transform.LocalRotation = turn;
        var s = go.AddComponent<SpriteRenderer>();
        s.Shape = SpriteShape.Circle;
        s.Size = new Vector2(0.53f);
        s.Color = new Color(0.3f, 0.35f, 0.2f);
        s.OutlineWidth = 0.05f;
        s.OutlineColor = Color.Black;
        return s;
    }
}
