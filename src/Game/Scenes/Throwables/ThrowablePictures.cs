/*
 * Describes four small item pictures as lists of coloured parts and turns them into textures. Each
 * list gives positions and sizes as fractions of the square set by Units, using the tinted colours
 * declared above it. The first read of ByType paints the four lists through Paint and PartPainter,
 * and later reads return the same array, so a caller that writes into it changes the pictures for
 * everyone.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Rendering;
using Dunmarrow.Game.Scenes.Soldier;

namespace Dunmarrow.Game.Scenes.Throwables;

/// <summary>The switch button's pictures of the four items, indexed by item type, painted like the weapon pictures.</summary>
public static class ThrowablePictures
{
    public static readonly Vector2 Units = new(1, 1);
    public const int PixelsPerUnit = 96;

    /// <summary>
    /// Item colours moved part of the way to white, here a fifth. Static fields initialise in
    /// textual order, so these must stay above the part lists, which would otherwise copy default
    /// colours.
    /// </summary>
    private static readonly Color Olive = Color.Lerp(ItemBodies.Olive, Color.White, 0.2f);
    private static readonly Color Grey = Color.Lerp(ItemBodies.SmokeGrey, Color.White, 0.2f);
    private static readonly Color Mine = Color.Lerp(ItemBodies.MineGreen, Color.White, 0.22f);
    private static readonly Color Metal = Color.Lerp(SoldierBody.Metal, Color.White, 0.3f);
    private static readonly Color Light = Color.Lerp(SoldierBody.Metal, Color.White, 0.5f);
    private static readonly Color Glow = new(0.6f, 1f, 0.5f);

    public static readonly PicturePart[] Grenade =
    [
        new(new(0.5f, 0.6f), new(0.5f, 0.56f), 0.24f, Olive),
        new(new(0.5f, 0.6f), new(0.46f, 0.035f), 0.01f, Color.Lerp(Olive, Color.Black, 0.4f)),
        new(new(0.5f, 0.6f), new(0.035f, 0.5f), 0.01f, Color.Lerp(Olive, Color.Black, 0.4f)),
        new(new(0.5f, 0.27f), new(0.22f, 0.14f), 0.03f, Metal),
        new(new(0.67f, 0.43f), new(0.08f, 0.38f), 0.03f, Light, 14),
        new(new(0.31f, 0.22f), new(0.11f, 0.11f), 0.055f, ItemBodies.Brass),
    ];

    public static readonly PicturePart[] Smoke =
    [
        new(new(0.48f, 0.57f), new(0.4f, 0.64f), 0.09f, Grey),
        new(new(0.48f, 0.62f), new(0.4f, 0.1f), 0.01f, new Color(0.92f, 0.92f, 0.88f)),
        new(new(0.48f, 0.21f), new(0.3f, 0.1f), 0.03f, Metal),
        new(new(0.7f, 0.42f), new(0.08f, 0.36f), 0.03f, Light, 10),
    ];

    public static readonly PicturePart[] GlowStick =
    [
        new(new(0.5f, 0.5f), new(0.2f, 0.74f), 0.1f, Glow, 35),
        new(new(0.29f, 0.2f), new(0.16f, 0.1f), 0.04f, Color.Lerp(Glow, Color.Black, 0.5f), 35),
        new(new(0.71f, 0.8f), new(0.16f, 0.1f), 0.04f, Color.Lerp(Glow, Color.Black, 0.5f), 35),
    ];

    public static readonly PicturePart[] LandMine =
    [
        new(new(0.5f, 0.58f), new(0.84f, 0.5f), 0.25f, Mine),
        new(new(0.5f, 0.52f), new(0.46f, 0.24f), 0.12f, Color.Lerp(Mine, Color.White, 0.2f)),
        new(new(0.5f, 0.5f), new(0.12f, 0.08f), 0.04f, Metal),
        new(new(0.74f, 0.46f), new(0.07f, 0.07f), 0.035f, new Color(1f, 0.2f, 0.15f)),
    ];

    /// <summary>
    /// Lazy defers painting until the pictures are first wanted and runs it once, even with several
    /// threads asking. The order of this list is the index callers use, so a new item type needs
    /// its picture at the matching place.
    /// </summary>
    private static readonly Lazy<TextureData[]> Painted = new(() =>
        [Paint(Grenade), Paint(Smoke), Paint(GlowStick), Paint(LandMine)]);

    /// <summary>Grenade, smoke bomb, glow stick and land mine, in item-type order.</summary>
    public static TextureData[] ByType => Painted.Value;

    private static TextureData Paint(PicturePart[] parts) => PartPainter.Paint(parts, Units, PixelsPerUnit);
}
