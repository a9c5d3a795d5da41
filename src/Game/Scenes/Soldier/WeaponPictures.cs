/*
 * Describes three weapons as lists of tinted, rounded rectangles and paints each list into a
 * texture. The first read of ByType runs Paint on the three lists through PartPainter, and later
 * reads return the same array. Coordinates are in canvas units with Y growing downwards, and later
 * parts cover earlier ones. The colour fields must stay above the lists, because static fields are
 * set in textual order and the lists copy the colours as they are built.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Rendering;

namespace Dunmarrow.Game.Scenes.Soldier;

/// <summary>
/// The weapon button's pictures, indexed by weapon type: each weapon side on, muzzle to the right, in the
/// soldier's metal, wood and webbing, lifted a little so it reads on a dark button. Painted once per process.
/// </summary>
public static class WeaponPictures
{
    /// <summary>
    /// At 96 pixels per unit this comes to 192 by 96 pixels, so every part must stay within 0 to 2
    /// across and 0 to 1 down.
    /// </summary>
    public static readonly Vector2 Units = new(2, 1);
    public const int PixelsPerUnit = 96;

    /// <summary>
    /// Lightening moves each channel part of the way to white: 0.2 becomes 0.44 here but only 0.296
    /// for DarkMetal, so the two stay apart.
    /// </summary>
    private static readonly Color Metal = Color.Lerp(SoldierBody.Metal, Color.White, 0.3f);
    private static readonly Color DarkMetal = Color.Lerp(SoldierBody.Metal, Color.White, 0.12f);
    private static readonly Color Wood = Color.Lerp(SoldierBody.Wood, Color.White, 0.18f);
    private static readonly Color Gear = Color.Lerp(SoldierBody.Gear, Color.White, 0.22f);

    /// <summary>
    /// Each part gives centre, size, corner radius, colour and an optional tilt. Neighbours overlap
    /// slightly to leave no gaps: the receiver spans 0.50 to 1.22 and the fore-end begins at 1.20,
    /// so moving one means checking the next.
    /// </summary>
    public static readonly PicturePart[] Rifle =
    [
        new(new(0.30f, 0.47f), new(0.46f, 0.18f), 0.04f, Wood, -4),
        new(new(0.11f, 0.50f), new(0.10f, 0.30f), 0.03f, Wood),
        new(new(0.67f, 0.64f), new(0.11f, 0.26f), 0.04f, DarkMetal, -16),
        new(new(0.98f, 0.68f), new(0.15f, 0.32f), 0.03f, Metal, 14),
        new(new(0.86f, 0.44f), new(0.72f, 0.17f), 0.03f, Metal),
        new(new(0.82f, 0.32f), new(0.28f, 0.06f), 0.02f, DarkMetal),
        new(new(1.41f, 0.44f), new(0.42f, 0.13f), 0.04f, Gear),
        new(new(1.55f, 0.33f), new(0.05f, 0.10f), 0.01f, DarkMetal),
        new(new(1.76f, 0.435f), new(0.34f, 0.05f), 0.02f, Metal),
        new(new(1.93f, 0.435f), new(0.06f, 0.08f), 0.01f, DarkMetal),
    ];

    /// <summary>
    /// The two small mounts reach from 0.345 to 0.425 down, which just joins the scope's lower edge
    /// at 0.355 to the receiver's top at 0.425.
    /// </summary>
    public static readonly PicturePart[] Sniper =
    [
        new(new(0.32f, 0.52f), new(0.56f, 0.16f), 0.05f, Wood, -3),
        new(new(0.09f, 0.55f), new(0.10f, 0.30f), 0.03f, Wood),
        new(new(0.40f, 0.42f), new(0.26f, 0.07f), 0.03f, Wood),
        new(new(0.64f, 0.65f), new(0.10f, 0.22f), 0.04f, Wood, -14),
        new(new(0.88f, 0.60f), new(0.12f, 0.12f), 0.02f, DarkMetal),
        new(new(0.86f, 0.49f), new(0.52f, 0.13f), 0.03f, Metal),
        new(new(1.52f, 0.485f), new(0.82f, 0.05f), 0.02f, Metal),
        new(new(1.95f, 0.485f), new(0.06f, 0.08f), 0.01f, DarkMetal),
        new(new(1.02f, 0.58f), new(0.06f, 0.06f), 0.03f, DarkMetal),
        new(new(0.76f, 0.385f), new(0.04f, 0.08f), 0.01f, DarkMetal),
        new(new(0.98f, 0.385f), new(0.04f, 0.08f), 0.01f, DarkMetal),
        new(new(0.87f, 0.31f), new(0.50f, 0.09f), 0.045f, DarkMetal),
        new(new(0.64f, 0.31f), new(0.09f, 0.13f), 0.03f, DarkMetal),
        new(new(1.12f, 0.31f), new(0.11f, 0.15f), 0.03f, DarkMetal),
    ];

    /// <summary>
    /// The three thin grooves must follow the slide, which spans 0.57 to 1.47, or it would cover
    /// them.
    /// </summary>
    public static readonly PicturePart[] Pistol =
    [
        new(new(0.80f, 0.68f), new(0.20f, 0.42f), 0.05f, Gear, -14),
        new(new(1.02f, 0.60f), new(0.20f, 0.04f), 0.02f, DarkMetal),
        new(new(1.00f, 0.50f), new(0.76f, 0.11f), 0.03f, DarkMetal),
        new(new(1.02f, 0.38f), new(0.90f, 0.17f), 0.03f, Metal),
        new(new(0.66f, 0.38f), new(0.015f, 0.12f), 0, DarkMetal),
        new(new(0.70f, 0.38f), new(0.015f, 0.12f), 0, DarkMetal),
        new(new(0.74f, 0.38f), new(0.015f, 0.12f), 0, DarkMetal),
        new(new(1.48f, 0.38f), new(0.04f, 0.09f), 0.01f, DarkMetal),
    ];

    /// <summary>
    /// Lazy runs this once even if several threads ask together. The order here is the index
    /// callers use: 0 rifle, 1 sniper, 2 pistol.
    /// </summary>
    private static readonly Lazy<TextureData[]> Painted = new(() =>
        [Paint(Rifle), Paint(Sniper), Paint(Pistol)]);

    /// <summary>Assault rifle, sniper rifle and pistol, in weapon-type order.</summary>
    public static TextureData[] ByType => Painted.Value;

    private static TextureData Paint(PicturePart[] parts) => PartPainter.Paint(parts, Units, PixelsPerUnit);
}
