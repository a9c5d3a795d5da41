using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Rendering;

namespace Dunmarrow.Game.Scenes;

/// <summary>
/// The menu's four switch pictures, painted by code once per process in white for the icon's colour to
/// tint: a speaker with sound waves, the speaker struck out with a cross, two beamed notes, and the notes
/// struck through.
/// </summary>
public static class SoundSwitchIcons
{
    private const int Size = 64;
    private const float Edge = 2.2f / Size;

    private static readonly Lazy<TextureData[]> Pictures = new(() =>
        [Paint(p => MathF.Max(Speaker(p), Waves(p))), Paint(p => MathF.Max(Speaker(p), Cross(p))),
         Paint(Notes), Paint(p => MathF.Max(Notes(p) * (1 - Slash(p, 0.17f)), Slash(p, 0.085f)))]);

    /// <summary>In the order of the settings' icons: sound on, sound off, music on, music off.</summary>
    public static IReadOnlyList<TextureData> All => Pictures.Value;

    private static TextureData Paint(Func<Vector2, float> cover) =>
        TextureData.Generate(Size, Size, (x, y) =>
        {
            float a = cover(new Vector2((x + 0.5f) / Size * 2 - 1, (y + 0.5f) / Size * 2 - 1));
            return a <= 0 ? Color.Clear : new Color(1, 1, 1, a);
        });

    private static float Speaker(Vector2 p) =>
        MathF.Max(Fill(Polygon(p, [new(-0.72f, -0.2f), new(-0.44f, -0.2f), new(-0.44f, 0.2f), new(-0.72f, 0.2f)])),
                  Fill(Polygon(p, [new(-0.44f, -0.2f), new(-0.08f, -0.55f), new(-0.08f, 0.55f), new(-0.44f, 0.2f)])));

    private static float Waves(Vector2 p)
    {
        var from = p - new Vector2(-0.05f, 0);
        if (from.X <= 0 || MathF.Abs(MathF.Atan2(from.Y, from.X)) > 0.85f) return 0;
        float d = from.Length();
        return MathF.Max(Fill(MathF.Abs(d - 0.32f) - 0.07f), Fill(MathF.Abs(d - 0.6f) - 0.07f));
    }

    private static float Cross(Vector2 p) =>
        MathF.Max(Fill(Segment(p, new(0.2f, -0.26f), new(0.72f, 0.26f)) - 0.08f),
                  Fill(Segment(p, new(0.2f, 0.26f), new(0.72f, -0.26f)) - 0.08f));

    private static float Notes(Vector2 p)
    {
        float heads = MathF.Max(Fill(Ellipse(p, new(-0.42f, 0.48f))), Fill(Ellipse(p, new(0.38f, 0.34f))));
        float stems = MathF.Max(Fill(Segment(p, new(-0.24f, 0.44f), new(-0.24f, -0.5f)) - 0.06f),
                                Fill(Segment(p, new(0.56f, 0.3f), new(0.56f, -0.66f)) - 0.06f));
        float beam = Fill(Polygon(p, [new(-0.3f, -0.5f), new(0.62f, -0.74f), new(0.62f, -0.5f), new(-0.3f, -0.26f)]));
        return MathF.Max(heads, MathF.Max(stems, beam));
    }

    private static float Slash(Vector2 p, float halfWidth) => Fill(Segment(p, new(-0.78f, -0.78f), new(0.78f, 0.78f)) - halfWidth);

    /// <summary>Anti-aliased coverage of a signed distance (negative inside).</summary>
    private static float Fill(float distance) => Math.Clamp(0.5f - distance / Edge, 0, 1);

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>A note head: a tilted ellipse, its distance approximated from the scaled circle.</summary>
    private static float Ellipse(Vector2 p, Vector2 centre)
    {
        const float tilt = -0.35f, rx = 0.21f, ry = 0.15f;
        var d = p - centre;
        var local = new Vector2(d.X * MathF.Cos(tilt) + d.Y * MathF.Sin(tilt), -d.X * MathF.Sin(tilt) + d.Y * MathF.Cos(tilt));
        return (new Vector2(local.X / rx, local.Y / ry).Length() - 1) * ry;
    }

    /// <summary>Signed distance to a convex polygon given clockwise on screen, as the largest of its edges' distances.</summary>
    private static float Polygon(Vector2 p, Vector2[] corners)
    {
        float inside = float.NegativeInfinity;
        for (int i = 0; i < corners.Length; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % corners.Length];
            var edge = Vector2.Normalize(b - a);
            var outward = new Vector2(edge.Y, -edge.X);
            inside = MathF.Max(inside, Vector2.Dot(p - a, outward));
        }
        return inside;
    }
}
