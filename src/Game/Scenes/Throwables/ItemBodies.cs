/*
 * Draws three throwable items out of simple layered shapes. Each public method adds a "Body" child
 * to the given root, lays a shadow under it, puts the main shape on the body itself and hangs the
 * details beneath it as children. They return the renderers a caller needs to reach later, so
 * hiding the returned main renderer's object hides the whole item but leaves the root alive. The
 * order numbers stack the shapes, from the shadow at -2 upwards.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Rendering;
using Dunmarrow.Game.Scenes.Soldier;
using static Dunmarrow.Game.Scenes.Soldier.SoldierBody;

namespace Dunmarrow.Game.Scenes.Throwables;

/// <summary>The thrown items seen from above, drawn like the soldier: flat colours, dark outlines, a soft shadow.</summary>
public static class ItemBodies
{
    public static readonly Color Olive = new(0.33f, 0.38f, 0.20f);
    public static readonly Color SmokeGrey = new(0.46f, 0.49f, 0.45f);
    public static readonly Color MineGreen = new(0.24f, 0.27f, 0.19f);
    public static readonly Color Brass = new(0.72f, 0.6f, 0.3f);
    /// <summary>
    /// Partly transparent black, so the outline darkens whatever floor lies beneath it.
    /// </summary>
    private static readonly Color OutlineDark = new(0, 0, 0, 0.7f);

    /// <summary>A pineapple grenade with its fuse, lever and pin ring; the object holding it is what the fuse hides.</summary>
    public static SpriteRenderer Grenade(GameObject root)
    {
        var body = Child(root, "Body");
        Shadow(body, 0.22f);
        var shell = Outlined(Sprite(body, SpriteShape.Circle, new Vector2(0.17f, 0.19f), Olive, 0, outline: 0.015f));
        // Mixing 45 percent black into the shell's colour keeps the grooves in step with it: red
        // 0.33 becomes about 0.18. At 0.15 wide the groove stops short of the 0.17 shell's edge.
        Sprite(Child(body, "Groove"), SpriteShape.Rectangle, new Vector2(0.15f, 0.012f), Color.Lerp(Olive, Color.Black, 0.45f), 1);
        Sprite(Child(body, "Groove Across"), SpriteShape.Rectangle, new Vector2(0.012f, 0.16f), Color.Lerp(Olive, Color.Black, 0.45f), 1);
        // The shell's top is at 0.095, so a fuse centred at 0.1 sits half on it and half beyond.
        Sprite(Child(body, "Fuse", new Vector2(0, 0.1f)), SpriteShape.RoundedRectangle, new Vector2(0.07f, 0.05f), Metal, 2, outline: 0.01f).CornerRadius = 0.015f;
        var lever = Sprite(Child(body, "Lever", new Vector2(0.035f, 0.05f)), SpriteShape.RoundedRectangle, new Vector2(0.025f, 0.12f), Color.Lerp(Metal, Color.White, 0.25f), 3);
        lever.CornerRadius = 0.01f;
        // Tilts the lever off the upright, so it does not run parallel to the body.
        lever.Transform.LocalRotation = -12;
        var ring = Sprite(Child(body, "Pin Ring", new Vector2(-0.055f, 0.115f)), SpriteShape.Ring, new Vector2(0.055f), Brass, 3);
        ring.OutlineWidth = 0.012f;
        return shell;
    }

    /// <summary>A smoke canister: grey body, dark cap and a white band.</summary>
    public static SpriteRenderer SmokeBomb(GameObject root)
    {
        var body = Child(root, "Body");
        Shadow(body, 0.22f);
        // Half the length is 0.11, and the cap below reaches from 0.075 to 0.115, so it closes the
        // end of the can.
        var can = Outlined(Sprite(body, SpriteShape.Capsule, new Vector2(0.13f, 0.22f), SmokeGrey, 0, outline: 0.015f));
        Sprite(Child(body, "Band", new Vector2(0, -0.02f)), SpriteShape.Rectangle, new Vector2(0.125f, 0.035f), new Color(0.9f, 0.9f, 0.86f), 1);
        Sprite(Child(body, "Cap", new Vector2(0, 0.095f)), SpriteShape.RoundedRectangle, new Vector2(0.09f, 0.04f), Metal, 2, outline: 0.01f).CornerRadius = 0.012f;
        Sprite(Child(body, "Lever", new Vector2(0.04f, 0.03f)), SpriteShape.RoundedRectangle, new Vector2(0.022f, 0.11f), Color.Lerp(Metal, Color.White, 0.25f), 3).CornerRadius = 0.01f;
        return can;
    }

    /// <summary>A round mine with its pressure plate; the red light is shown by <see cref="MineLight"/>.</summary>
    public static (SpriteRenderer Body, SpriteRenderer Led, SpriteRenderer Glow) LandMine(GameObject root)
    {
        var body = Child(root, "Body");
        Shadow(body, 0.36f);
        var casing = Outlined(Sprite(body, SpriteShape.Circle, new Vector2(0.3f), MineGreen, 0, outline: 0.02f));
        Sprite(Child(body, "Rim"), SpriteShape.Ring, new Vector2(0.24f), Color.Lerp(MineGreen, Color.Black, 0.4f), 1).OutlineWidth = 0.015f;
        Sprite(Child(body, "Plate"), SpriteShape.Circle, new Vector2(0.15f), Color.Lerp(MineGreen, Color.White, 0.15f), 2, outline: 0.01f);
        Sprite(Child(body, "Stud"), SpriteShape.Circle, new Vector2(0.045f), Metal, 3);
        // Glow and light share one spot, about 0.113 from the centre, which lies between the
        // plate's edge at 0.075 and the rim at 0.12. The glow is three times as wide and one order
        // lower, so it forms a halo.
        var glow = Sprite(Child(body, "Glow", new Vector2(0.08f, 0.08f)), SpriteShape.Circle, new Vector2(0.14f), new Color(1, 0.1f, 0.05f, 0.35f), 4);
        glow.SortingLayer = SortingLayer.Overhead;
        // Only the renderer is turned off, here and for the light, so both objects stay active and
        // the mine starts dark.
        glow.Visible = false;
        var led = Sprite(Child(body, "Light", new Vector2(0.08f, 0.08f)), SpriteShape.Circle, new Vector2(0.045f), new Color(1, 0.15f, 0.1f), 5);
        led.SortingLayer = SortingLayer.Overhead;
        led.Visible = false;
        return (casing, led, glow);
    }

    /// <summary>
    /// Set off to one side and slightly flattened, so it peeks out from under the item: a size of
    /// 0.36 gives 0.36 by 0.306. Order -2 keeps it behind the body.
    /// </summary>
    private static void Shadow(GameObject body, float size) =>
        Sprite(Child(body, "Shadow", new Vector2(0.02f, -0.025f)), SpriteShape.Circle, new Vector2(size, size * 0.85f), new Color(0, 0, 0, 0.35f), -2);

    /// <summary>
    /// Changes the sprite it is given and returns the same one, so it can wrap a Sprite call. Only
    /// the main shapes pass through it; fuse, cap and plate keep the outline colour Sprite gives
    /// them.
    /// </summary>
    private static SpriteRenderer Outlined(SpriteRenderer sprite)
    {
        sprite.OutlineColor = OutlineDark;
        return sprite;
    }
}
