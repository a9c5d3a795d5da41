/*
 * Paints the rank badges, the coin and the perk icons as textures from shape functions, and keeps
 * them for the life of the process. A picture is a list of layers from back to front, each a
 * colour and a function from a point to a number. Coordinates run from about -1 to 1 with y
 * growing downwards. The public members read Lazy fields, so painting happens on first use; for
 * badges, Marks picks the colours and shapes and PaintBadge puts them on a shield.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Rendering;
using Dunmarrow.Game.Perks;
using Dunmarrow.Game.Utils;
using static Dunmarrow.Game.Scenes.IconShapes;

namespace Dunmarrow.Game.Scenes;

/// <summary>
/// The profile's pictures, painted by code once per process: an insignia-like badge for each army rank
/// (chevrons and rockers for the enlisted ranks, bars for the warrant officers, bars and diamonds for
/// the officers, stars for the generals, on a shield of the tier's metal), the coin and the two perks.
/// </summary>
public static class ProfileIcons
{
    private const int BadgeSize = 96;
    private const int IconSize = 64;

    private static readonly Color Bronze = new(0.82f, 0.56f, 0.3f);
    private static readonly Color Silver = new(0.8f, 0.83f, 0.87f);
    private static readonly Color Gold = new(1f, 0.82f, 0.28f);
    private static readonly Color Olive = new(0.15f, 0.19f, 0.12f);
    private static readonly Color Crimson = new(0.32f, 0.07f, 0.08f);

    /// <summary>
    /// The tip at y 0.94 is the bottom of the shield. InnerShield is the same outline drawn in, and
    /// the band left between the two shows as the metal rim.
    /// </summary>
    private static readonly Vector2[] Shield = [new(-0.8f, -0.86f), new(0.8f, -0.86f), new(0.8f, 0.2f), new(0, 0.94f), new(-0.8f, 0.2f)];
    private static readonly Vector2[] InnerShield = [new(-0.66f, -0.73f), new(0.66f, -0.73f), new(0.66f, 0.15f), new(0, 0.76f), new(-0.66f, 0.15f)];

    /// <summary>
    /// The first request for any badge paints the whole rank table, one badge per entry.
    /// </summary>
    private static readonly Lazy<TextureData[]> Badges = new(() => [.. Enumerable.Range(0, ArmyRanks.Table.Count).Select(PaintBadge)]);
    private static readonly Lazy<TextureData> CoinPicture = new(PaintCoin);
    private static readonly Lazy<TextureData> ConePicture = new(PaintCone);
    private static readonly Lazy<TextureData> SensePicture = new(PaintSense);

    /// <summary>The badge of the rank at this place of the ladder (0 is "Trainee").</summary>
    public static TextureData Badge(int rankIndex) => Badges.Value[Math.Clamp(rankIndex, 0, Badges.Value.Length - 1)];

    public static TextureData Coin => CoinPicture.Value;

    public static TextureData Perk(PerkIcon icon) => icon == PerkIcon.ViewCone ? ConePicture.Value : SensePicture.Value;

    private static TextureData PaintBadge(int i)
    {
        var (metal, field, marks) = Marks(i);
        // Order matters: the field has to cover the middle of the metal shield, and the marks have
        // to come after the field to be seen.
        var layers = new List<Layer>
        {
            new(metal, p => Polygon(p, Shield)),
            new(field, p => Polygon(p, InnerShield)),
        };
        layers.AddRange(marks.Select(m => new Layer(metal, m)));
        return Paint(BadgeSize, [.. layers]);
    }

    /// <summary>The marks of a rank: enlisted 1 to 13 count chevrons and rockers, then bars, diamonds and stars.</summary>
    private static (Color Metal, Color Field, List<Func<Vector2, float>> Marks) Marks(int i)
    {
        var marks = new List<Func<Vector2, float>>();
        if (i == 0)
        {
            marks.Add(p => Circle(p, new Vector2(0, -0.05f), 0.14f));
            return (Bronze, Olive, marks);
        }
        if (i <= 13)
        {
            // Chevrons cycle through 1 to 3 and each full cycle adds a rocker: rank 3 has 3
            // chevrons and no rocker, rank 4 has 1 and 1, rank 13 has 1 and 4.
            int chevrons = 1 + (i - 1) % 3, rockers = (i - 1) / 3;
            // Without rockers the stack is centred on -0.18: one chevron sits there, three sit at
            // -0.38, -0.18 and 0.02. With rockers it starts higher, at -0.52, to leave room for
            // them from 0.08 down.
            float top = rockers == 0 ? -0.38f + (3 - chevrons) * 0.1f : -0.52f;
            for (int c = 0; c < chevrons; c++)
            {
                // Declared inside the loop so that each lambda captures its own y; capturing the
                // loop counter would give all the marks its final value.
                float y = top + c * 0.2f;
                marks.Add(p => Bend(p, new Vector2(-0.46f, y + 0.2f), new Vector2(0, y - 0.06f), new Vector2(0.46f, y + 0.2f), 0.065f));
            }
            for (int r = 0; r < rockers; r++)
            {
                float y = 0.08f + r * 0.13f;
                marks.Add(p => Bend(p, new Vector2(-0.44f, y - 0.04f), new Vector2(0, y + 0.12f), new Vector2(0.44f, y - 0.04f), 0.045f));
            }
            return (Bronze, Olive, marks);
        }
        // Ranks 14 to 18 get one to five thin bars, 19 to 21 one to three thick ones.
        if (i <= 18) return (Silver, Olive, Bars(i - 13, 0.07f));
        if (i <= 21) return (Gold, Olive, Bars(i - 18, 0.12f));
        if (i <= 24)
        {
            int n = i - 21;
            for (int k = 0; k < n; k++)
            {
                // Centres the row on 0: three diamonds stand at -0.4, 0 and 0.4, two at -0.2 and
                // 0.2.
                float x = (k - (n - 1) / 2f) * 0.4f;
                marks.Add(p => Polygon(p, [new(x, -0.42f), new(x + 0.17f, -0.05f), new(x, 0.32f), new(x - 0.17f, -0.05f)]));
            }
            return (Silver, Olive, marks);
        }
        // Rank 25 has one star and rank 29 has five; a longer ladder would go on adding stars.
        int stars = i - 24;
        for (int k = 0; k < stars; k++)
        {
            var (x, y) = StarPlace(k, stars);
            marks.Add(p => Star(p, new Vector2(x, y), stars <= 2 ? 0.28f : 0.2f));
        }
        return (Gold, Crimson, marks);
    }

    private static List<Func<Vector2, float>> Bars(int n, float halfHeight)
    {
        var bars = new List<Func<Vector2, float>>();
        // Bar thickness plus a gap of 0.08. Five bars of half height 0.07 step by 0.22 from -0.5
        // to 0.38, centred on -0.06.
        float step = halfHeight * 2 + 0.08f;
        float top = -0.06f - (n - 1) * step / 2;
        for (int k = 0; k < n; k++)
        {
            float y = top + k * step;
            bars.Add(p => Segment(p, new Vector2(-0.34f, y), new Vector2(0.34f, y), halfHeight));
        }
        return bars;
    }

    /// <summary>Stars in one row up to three, then a row of three over a row of the rest.</summary>
    private static (float X, float Y) StarPlace(int k, int count)
    {
        if (count <= 3) return ((k - (count - 1) / 2f) * 0.42f, -0.08f);
        // With five stars, k = 3 and 4 fall in the lower row at x -0.21 and 0.21; with four, the
        // single lower star is centred at 0.
        int row = k < 3 ? 0 : 1;
        int inRow = row == 0 ? 3 : count - 3;
        int at = row == 0 ? k : k - 3;
        return ((at - (inRow - 1) / 2f) * 0.42f, row == 0 ? -0.3f : 0.16f);
    }

    private static TextureData PaintCoin() => Paint(IconSize,
        new Layer(new Color(0.72f, 0.5f, 0.08f), p => Circle(p, Vector2.Zero, 0.92f)),
        new Layer(Gold, p => Circle(p, Vector2.Zero, 0.8f)),
        new Layer(new Color(0.86f, 0.62f, 0.1f), p => Ring(p, Vector2.Zero, 0.6f, 0.05f)),
        new Layer(new Color(0.86f, 0.62f, 0.1f), p => Star(p, new Vector2(0, 0.03f), 0.38f)));

    /// <summary>
    /// The viewer is the dot at the bottom and the cone opens upwards. Both edges are joined by
    /// Union into a single layer. The perk icons use white alone, with varying alpha, leaving the
    /// hue to the Image that shows them.
    /// </summary>
    private static TextureData PaintCone() => Paint(IconSize,
        new Layer(new Color(1, 1, 1, 0.35f), p => Polygon(p, [new(0, 0.62f), new(-0.72f, -0.62f), new(0.72f, -0.62f)])),
        new Layer(Color.White, p => Union(Segment(p, new(0, 0.62f), new(-0.72f, -0.62f), 0.06f), Segment(p, new(0, 0.62f), new(0.72f, -0.62f), 0.06f))),
        new Layer(Color.White, p => Circle(p, new Vector2(0, 0.62f), 0.17f)));

    private static TextureData PaintSense() => Paint(IconSize,
        new Layer(new Color(1, 1, 1, 0.25f), p => Circle(p, Vector2.Zero, 0.86f)),
        new Layer(Color.White, p => Ring(p, Vector2.Zero, 0.84f, 0.05f)),
        new Layer(new Color(1, 1, 1, 0.7f), p => Ring(p, Vector2.Zero, 0.52f, 0.045f)),
        new Layer(Color.White, p => Circle(p, Vector2.Zero, 0.2f)));
}
