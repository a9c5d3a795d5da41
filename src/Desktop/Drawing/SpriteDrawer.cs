using System.Numerics;
using Dunmarrow.Engine.Rendering;
using Raylib_cs;

namespace Dunmarrow.Desktop.Drawing;

/// <summary>
/// Draws sprites: shapes from the shape atlas when their look is there, else as triangles; textures as
/// turned quads.
/// </summary>
internal sealed class SpriteDrawer(TextureCache textures, ShapeGeometry geometry, ShapeAtlas? atlas)
{
    /// <summary>Off while the static layer fills its cache, which is drawn once and at its own scale.</summary>
    public bool UseAtlas { get; set; } = true;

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

        var o = view.WorldToScreen(centreWorld);
        if (UseAtlas && atlas is not null && ShapeLook.Of(s, view.PixelsPerUnit, out var look) && atlas.TryGet(look, out var cell))
        {
            atlas.Draw(cell, o, view.ScreenRotation(t.Rotation));
            return;
        }

        // Local shape space to screen: an affine map from the object's turn and the camera.
        var ax = view.WorldToScreen(centreWorld + t.TransformDirection(Vector2.UnitX)) - o;
        var ay = view.WorldToScreen(centreWorld + t.TransformDirection(Vector2.UnitY)) - o;
        float pixels = MathF.Max(size.X, size.Y) / 2 * view.PixelsPerUnit;
        float corner = s.CornerRadius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        geometry.Draw(s.Shape, size, corner, s.OutlineWidth, ShapeGeometry.DetailFor(pixels), Gl.ToRaylib(s.Color), Gl.ToRaylib(s.OutlineColor), o, ax, ay);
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
