using System.Numerics;
using Dunmarrow.Engine.Rendering;
using Raylib_cs;

namespace Dunmarrow.Desktop.Drawing;

/// <summary>
/// What a shape sprite looks like on screen apart from where it stands and how it is turned: its shape,
/// its extents in sixteenths of a pixel, and its colours. Sprites with the same look share one picture in
/// the shape atlas.
/// </summary>
internal readonly record struct ShapeLook(SpriteShape Shape, int Width, int Height, int Corner, int Grow, uint Fill, uint Line)
{
    private const float Steps = 16;

    /// <summary>The look of <paramref name="s"/> at <paramref name="pixelsPerUnit"/>; false for textures and invisible shapes.</summary>
    public static bool Of(SpriteRenderer s, float pixelsPerUnit, out ShapeLook look)
    {
        look = default;
        if (s.Shape == SpriteShape.Texture) return false;
        var scale = s.Transform.LossyScale;
        var size = s.Size * Vector2.Abs(scale) * pixelsPerUnit;
        float corner = s.CornerRadius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y)) * pixelsPerUnit;
        bool ring = s.Shape == SpriteShape.Ring;
        float grow = (ring && s.OutlineWidth <= 0 ? ShapeGeometry.RingWidth : s.OutlineWidth) * pixelsPerUnit;
        var fill = Gl.ToRaylib(s.Color);
        var line = grow > 0 && !ring ? Gl.ToRaylib(s.OutlineColor) : default;
        if (fill.A == 0 && line.A == 0) return false;
        bool rounded = s.Shape == SpriteShape.RoundedRectangle;
        look = new ShapeLook(s.Shape, Quantize(size.X), Quantize(size.Y), rounded ? Quantize(corner) : 0,
            grow > 0 ? Quantize(grow) : 0, Pack(fill), Pack(line));
        return true;
    }

    public Vector2 Size => new(Width / Steps, Height / Steps);

    public float CornerPixels => Corner / Steps;

    public float GrowPixels => Grow / Steps;

    public int Detail => ShapeGeometry.DetailFor(MathF.Max(Width, Height) / Steps / 2);

    public Color FillColor => Unpack(Fill);

    public Color LineColor => Unpack(Line);

    /// <summary>The colour at the rim, which the clear texels around the picture take so its edge filters cleanly.</summary>
    public Color RimColor => Grow > 0 && Shape != SpriteShape.Ring ? LineColor : FillColor;

    private static int Quantize(float pixels) => (int)MathF.Round(pixels * Steps);

    private static uint Pack(Color c) => (uint)(c.R | c.G << 8 | c.B << 16 | c.A << 24);

    private static Color Unpack(uint v) => new((byte)v, (byte)(v >> 8), (byte)(v >> 16), (byte)(v >> 24));
}
