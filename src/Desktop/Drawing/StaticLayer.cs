using System.Numerics;
using System.Runtime.CompilerServices;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Rendering;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Dunmarrow.Desktop.Drawing;

/// <summary>Draws one renderer into the given view; the static layer uses it to fill its cache.</summary>
internal delegate void ItemDrawer(Renderer renderer, in CameraView view);

/// <summary>
/// The static renderers below the darkness (floor, walls, cover), drawn once per camera into a texture
/// laid out in world space and then put on screen as one quad a frame. On a software renderer the
/// hundreds of shapes and their edge fringes cost far more than one textured quad. The cache is drawn
/// again when the set of static renderers, where they stand, the camera's background or its zoom changes.
/// It holds the shapes over the camera's background, so it is opaque, and its rim of bare background
/// stands for everything beyond it.
/// </summary>
internal sealed class StaticLayer(ItemDrawer drawItem) : IDisposable
{
    private const int MaxSide = 4096;
    private const int MaxCameras = 4;
    private const float ZoomTolerance = 0.01f;
    private const float EdgePixels = 3;
    private readonly List<Entry> entries = [];
    private long uses;

    private sealed class Entry
    {
        public Camera Camera = null!;
        public RenderTexture2D Target;
        public int Width, Height;
        public Vector2 Min;
        public float PixelsPerUnit;
        public float Zoom;
        public int Signature;
        public Color Background;
        public long LastUse;
    }

    /// <summary>The renderers the cache holds: static shapes, lines and meshes; lights and effects never.</summary>
    public static bool Holds(Renderer r) =>
        r.IsStatic && r is SpriteRenderer or LineRenderer or MeshRenderer { IsLight: false };

    /// <summary>
    /// Brings the camera's cache up to date with <paramref name="queue"/>[0, <paramref name="count"/>).
    /// Call outside any scissor or texture mode. Returns false when nothing there is static.
    /// </summary>
    public bool Prepare(Camera camera, in CameraView view, RenderQueue queue, int count)
    {
        int signature = Signature(queue, count, out int held);
        var background = Gl.ToRaylib(camera.BackgroundColor);
        var entry = Find(camera);
        if (held == 0)
        {
            if (entry is not null) Remove(entry);
            return false;
        }
        entry ??= Add(camera);
        entry.LastUse = ++uses;
        bool zoomed = MathF.Abs(view.PixelsPerUnit - entry.Zoom) > ZoomTolerance * view.PixelsPerUnit;
        var was = entry.Background;
        bool repainted = was.R != background.R || was.G != background.G || was.B != background.B;
        if (entry.Signature != signature || zoomed || repainted || entry.Width == 0)
        {
            entry.Background = background;
            Rebuild(entry, view.PixelsPerUnit, queue, count, signature);
        }
        return entry.Width > 0;
    }

    /// <summary>Lays the camera's cache over what is on screen, turned and scaled with the view.</summary>
    public void Draw(Camera camera, in CameraView view)
    {
        var entry = Find(camera);
        if (entry is null || entry.Width == 0) return;
        float scale = view.PixelsPerUnit / entry.PixelsPerUnit;
        var size = new Vector2(entry.Width, entry.Height) * scale;
        var centre = view.WorldToScreen(entry.Min + new Vector2(entry.Width, entry.Height) / (2 * entry.PixelsPerUnit));
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Raylib.DrawTexturePro(entry.Target.Texture, new Rectangle(0, 0, entry.Width, -entry.Height),
            new Rectangle(centre.X, centre.Y, size.X, size.Y), size / 2, view.ScreenRotation(0), Color.White);
        Raylib.EndBlendMode();
    }

    /// <summary>
    /// Covers the whole viewport with the camera's cache, turned and scaled with the view; beyond the cache
    /// its rim of background is stretched. Blended as usual, with whatever shader is on.
    /// </summary>
    public void DrawCovering(Camera camera, in CameraView view)
    {
        var entry = Find(camera);
        if (entry is null || entry.Width == 0) return;
        var vp = view.Viewport;
        float x0 = vp.X, y0 = vp.Y, x1 = vp.X + vp.Width, y1 = vp.Y + vp.Height;
        Rlgl.SetTexture(entry.Target.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Corner(entry, view, x0, y0);
        Corner(entry, view, x0, y1);
        Corner(entry, view, x1, y1);
        Corner(entry, view, x1, y0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Corner(Entry entry, in CameraView view, float x, float y)
    {
        // The cache's texture rows run bottom up, as world y does.
        var world = view.ScreenToWorld(new Vector2(x, y));
        var texel = (world - entry.Min) * entry.PixelsPerUnit;
        Rlgl.TexCoord2f(texel.X / entry.Width, texel.Y / entry.Height);
        Rlgl.Vertex2f(x, y);
    }

    private static int Signature(RenderQueue queue, int count, out int held)
    {
        var hash = new HashCode();
        held = 0;
        for (int i = 0; i < count; i++)
        {
            var r = queue[i];
            if (!Holds(r)) continue;
            held++;
            var t = r.Transform;
            hash.Add(RuntimeHelpers.GetHashCode(r));
            hash.Add(t.Position);
            hash.Add(t.Rotation);
            hash.Add(t.LossyScale);
            if (r is SpriteRenderer s)
            {
                hash.Add(s.Color);
                hash.Add(s.Size);
            }
        }
        hash.Add(held);
        return hash.ToHashCode();
    }

    private void Rebuild(Entry entry, float pixelsPerUnit, RenderQueue queue, int count, int signature)
    {
        entry.Signature = signature;
        entry.Zoom = pixelsPerUnit;
        if (!Bounds(queue, count, out var min, out var max))
        {
            Resize(entry, 0, 0);
            return;
        }
        float margin = EdgePixels / pixelsPerUnit;
        min -= new Vector2(margin);
        max += new Vector2(margin);
        var extent = max - min;
        float ppu = MathF.Min(pixelsPerUnit, MaxSide / MathF.Max(extent.X, extent.Y));
        int w = Math.Max(1, (int)MathF.Ceiling(extent.X * ppu));
        int h = Math.Max(1, (int)MathF.Ceiling(extent.Y * ppu));
        if (w != entry.Width || h != entry.Height) Resize(entry, w, h);
        entry.Min = min;
        // A map too large for one texture at this zoom is cached coarser and scaled up.
        entry.PixelsPerUnit = ppu;
        var view = new CameraView(min + new Vector2(w, h) / (2 * ppu), 0, h / (2 * ppu), new ScreenRect(0, 0, w, h));

        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(entry.Target);
        Raylib.ClearBackground(entry.Background with { A = 255 });
        // Colour blends as usual while alpha adds up, so the texture holds premultiplied colour and
        // laying it over the frame gives what drawing the shapes directly would.
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        for (int i = 0; i < count; i++)
            if (Holds(queue[i])) drawItem(queue[i], view);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
    }

    private static bool Bounds(RenderQueue queue, int count, out Vector2 min, out Vector2 max)
    {
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        for (int i = 0; i < count; i++)
        {
            var r = queue[i];
            if (!Holds(r)) continue;
            switch (r)
            {
                case SpriteRenderer s: Grow(SpriteBounds(s), ref min, ref max); break;
                case LineRenderer l: LineBounds(l, ref min, ref max); break;
                case MeshRenderer m: MeshBounds(m, ref min, ref max); break;
            }
        }
        return min.X <= max.X && min.Y <= max.Y;
    }

    private static (Vector2 Centre, Vector2 Half) SpriteBounds(SpriteRenderer s)
    {
        var t = s.Transform;
        var size = s.Size * Vector2.Abs(t.LossyScale);
        float grow = MathF.Max(s.OutlineWidth, 0);
        var ax = Vector2.Abs(t.TransformDirection(Vector2.UnitX)) * (size.X / 2 + grow);
        var ay = Vector2.Abs(t.TransformDirection(Vector2.UnitY)) * (size.Y / 2 + grow);
        return (t.TransformPoint(s.Offset), ax + ay);
    }

    private static void LineBounds(LineRenderer l, ref Vector2 min, ref Vector2 max)
    {
        var half = new Vector2(MathF.Max(l.Width, l.Width * l.EndWidthFactor));
        foreach (var p in l.Positions)
            Grow((l.UseWorldSpace ? p : l.Transform.TransformPoint(p), half), ref min, ref max);
    }

    private static void MeshBounds(MeshRenderer m, ref Vector2 min, ref Vector2 max)
    {
        foreach (var p in m.Mesh.Vertices)
            Grow((m.UseWorldSpace ? p : m.Transform.TransformPoint(p), Vector2.Zero), ref min, ref max);
    }

    private static void Grow((Vector2 Centre, Vector2 Half) box, ref Vector2 min, ref Vector2 max)
    {
        min = Vector2.Min(min, box.Centre - box.Half);
        max = Vector2.Max(max, box.Centre + box.Half);
    }

    private static void Resize(Entry entry, int w, int h)
    {
        if (entry.Width > 0) Raylib.UnloadRenderTexture(entry.Target);
        entry.Width = entry.Height = 0;
        if (w == 0 || h == 0) return;
        entry.Target = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(entry.Target.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(entry.Target.Texture, TextureWrap.Clamp);
        entry.Width = w;
        entry.Height = h;
    }

    private Entry? Find(Camera camera)
    {
        foreach (var e in entries)
            if (ReferenceEquals(e.Camera, camera)) return e;
        return null;
    }

    private Entry Add(Camera camera)
    {
        if (entries.Count >= MaxCameras)
        {
            var oldest = entries[0];
            foreach (var e in entries)
                if (e.LastUse < oldest.LastUse) oldest = e;
            Remove(oldest);
        }
        var entry = new Entry { Camera = camera };
        entries.Add(entry);
        return entry;
    }

    private void Remove(Entry entry)
    {
        if (entry.Width > 0) Raylib.UnloadRenderTexture(entry.Target);
        entries.Remove(entry);
    }

    public void Dispose()
    {
        while (entries.Count > 0) Remove(entries[^1]);
    }
}
