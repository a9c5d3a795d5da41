using System.Numerics;
using Dunmarrow.Engine.Rendering;
using Raylib_cs;

namespace Dunmarrow.Desktop.Drawing;

/// <summary>Draws sprites: shapes as triangle fans with an optional outline strip, textures as turned quads.</summary>
internal sealed class SpriteDrawer(TextureCache textures)
{
    private const int MaxDetail = 16;
    private readonly Vector2[] rim = new Vector2[Outline.Capacity(MaxDetail)];
    private readonly Vector2[] outer = new Vector2[Outline.Capacity(MaxDetail)];

    public void Draw(SpriteRenderer s, in CameraView view)
    {
        var t = s.Transform;
        var scale = t.LossyScale;
        var size = s.Size * Vector2.Abs(scale);
        var centreWorld = t.TransformPoint(s.Offset);
        float reach = (MathF.Max(size.X, size.Y) / 2 + s.OutlineWidth) * 1.5f;
        if (!view.MayShow(centreWorld, reach)) return;

        if (s.Shape == SpriteShape.Texture)
        {
            DrawTexture(s, view, centreWorld, size);
            return;
        }

        // Local shape space to screen: an affine map from the object's turn and the camera.
        var o = view.WorldToScreen(centreWorld);
        var ax = view.WorldToScreen(centreWorld + t.TransformDirection(Vector2.UnitX)) - o;
        var ay = view.WorldToScreen(centreWorld + t.TransformDirection(Vector2.UnitY)) - o;
        float pixels = MathF.Max(size.X, size.Y) / 2 * view.PixelsPerUnit;
        int detail = Math.Clamp((int)(pixels / 4), 2, MaxDetail);
        float grow = s.OutlineWidth;

        float corner = s.CornerRadius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        int n = Outline.Build(s.Shape, size, corner, 0, detail, rim);
        for (int i = 0; i < n; i++) rim[i] = o + rim[i].X * ax + rim[i].Y * ay;

        var fill = Gl.ToRaylib(s.Color);
        if (s.Shape == SpriteShape.Ring)
        {
            float width = grow > 0 ? grow : 0.05f;
            int m = Outline.Build(s.Shape, size, 0, -width, detail, outer);
            for (int i = 0; i < m; i++) outer[i] = o + outer[i].X * ax + outer[i].Y * ay;
            Strip(outer, rim, n, fill, fill);
            Feather(rim, n, o, fill, outward: true);
            Feather(outer, n, o, fill, outward: false);
            return;
        }

        if (grow > 0)
        {
            Outline.Build(s.Shape, size, corner, grow, detail, outer);
            for (int i = 0; i < n; i++) outer[i] = o + outer[i].X * ax + outer[i].Y * ay;
            var line = Gl.ToRaylib(s.OutlineColor);
            Strip(rim, outer, n, line, line);
            Feather(outer, n, o, line, outward: true);
        }
        if (fill.A == 0) return;
        Rlgl.Begin(DrawMode.Triangles);
        for (int i = 0; i < n; i++) Gl.Triangle(o, rim[i], rim[(i + 1) % n], fill);
        Rlgl.End();
        if (grow <= 0) Feather(rim, n, o, fill, outward: true);
    }

    /// <summary>
    /// A one-pixel fringe fading from the shape's colour to nothing along its rim: smooth edges without
    /// multisampling, which software renderers cannot afford.
    /// </summary>
    private static void Feather(Vector2[] points, int n, Vector2 centre, Color color, bool outward)
    {
        var clear = color with { A = 0 };
        Rlgl.Begin(DrawMode.Triangles);
        var firstOffset = FringeOffset(points, n, 0, centre, outward);
        var previousOffset = firstOffset;
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            var nextOffset = j == 0 ? firstOffset : FringeOffset(points, n, j, centre, outward);
            Gl.Quad(points[i], color, points[j], color, points[j] + nextOffset, clear, points[i] + previousOffset, clear);
            previousOffset = nextOffset;
        }
        Rlgl.End();
    }

    private static Vector2 FringeOffset(Vector2[] points, int n, int i, Vector2 centre, bool outward)
    {
        var along = points[(i + 1) % n] - points[(i + n - 1) % n];
        if (along.LengthSquared() < 1e-8f) return Vector2.Zero;
        var normal = Vector2.Normalize(new Vector2(-along.Y, along.X));
        bool pointsOut = Vector2.Dot(normal, points[i] - centre) > 0;
        return pointsOut == outward ? normal : -normal;
    }

    private static void Strip(Vector2[] inner, Vector2[] outerRim, int n, Color innerColor, Color outerColor)
    {
        Rlgl.Begin(DrawMode.Triangles);
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            Gl.Quad(inner[i], innerColor, outerRim[i], outerColor, outerRim[j], outerColor, inner[j], innerColor);
        }
        Rlgl.End();
    }

    private void DrawTexture(SpriteRenderer s, in CameraView view, Vector2 centreWorld, Vector2 size)
    {
        if (s.Texture is not { } data) return;
        var tex = textures.Get(data);
        var centre = view.WorldToScreen(centreWorld);
        var px = size * view.PixelsPerUnit;
        var source = new Rectangle(0, 0, tex.Width * s.Tiling.X, tex.Height * s.Tiling.Y);
        var dest = new Rectangle(centre.X, centre.Y, px.X, px.Y);
        Raylib.DrawTexturePro(tex, source, dest, px / 2, view.ScreenRotation(s.Transform.Rotation), Gl.ToRaylib(s.Color));
    }
}
