using Dunmarrow.Desktop.Ui;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Rendering;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Dunmarrow.Desktop.Drawing;

/// <summary>
/// Draws a world's presentation for each of its cameras, by depth: background, the renderers below the
/// darkness in sorting order, the darkness cut open by the lights, the soldiers and effects masked by it,
/// then the renderers above it.
/// </summary>
internal sealed class WorldRenderer : IDisposable
{
    private readonly UiLayer ui;
    private readonly TextureCache textures = new();
    private readonly ShapeAtlas atlas;
    private readonly SpriteDrawer sprites;
    private readonly LineDrawer lines = new();
    private readonly RenderQueue queue = new();
    private readonly List<Camera> cameras = [];
    private readonly StaticLayer statics;
    private DarknessPass? darkness;
    private bool screenCleared;

    public WorldRenderer(UiLayer ui)
    {
        this.ui = ui;
        var geometry = new ShapeGeometry();
        atlas = new ShapeAtlas(geometry);
        sprites = new SpriteDrawer(textures, geometry, atlas);
        statics = new StaticLayer(DrawStaticItem);
    }

    /// <summary>
    /// Off: what lies under the darkness is drawn plainly and the darkness laid over it in a pass of its
    /// own, as when the shader for darkening while drawing cannot be built. The picture is the same.
    /// </summary>
    public bool DarkenWhileDrawing { get; set; } = true;

    /// <summary>How many shape looks the atlas holds.</summary>
    public int CachedShapeLooks => atlas.Count;

    public Color EmptyBackground { get; set; } = new(10, 12, 16, 255);

    public void Draw(World world, int screenWidth, int screenHeight)
    {
        RenderScan.Collect(world, cameras);
        SortByDepth(cameras);
        screenCleared = false;
        foreach (var camera in cameras) DrawCamera(world, camera, screenWidth, screenHeight);
        ClearScreenOnce();
        cameras.Clear();
        queue.Clear();
        textures.EndFrame();
        atlas.EndFrame();
    }

    private void DrawCamera(World world, Camera camera, int screenWidth, int screenHeight)
    {
        var view = camera.ViewOn(screenWidth, screenHeight);
        var vp = view.Viewport;
        if (vp.Width < 1 || vp.Height < 1) return;
        bool full = vp.X <= 0 && vp.Y <= 0 && vp.Width >= screenWidth && vp.Height >= screenHeight;
        queue.Build(world, camera.CullingMask);
        var layer = camera.DrawDarkness ? RenderScan.First<DarknessLayer>(world) : null;
        int split = layer is null ? queue.Count : queue.FirstAtOrAbove(SortingLayer.Overhead);

        Rlgl.DisableBackfaceCulling();
        bool cached = statics.Prepare(camera, view, queue, split);
        atlas.Prepare(queue, view, skipStatics: cached);
        if (layer is not null) darkness ??= new DarknessPass();
        FrameMarks.Mark("prepare");
        if (layer is not null && DarkenWhileDrawing && darkness is { DarkenAvailable: true, MaskAvailable: true })
        {
            darkness.Render(layer, view, queue, world, camera.CullingMask);
            // The map (or the background) is laid opaquely over the whole view: a clear under it is wasted.
            if (full) screenCleared = true;
            ClearScreenOnce();
            if (!full) BeginClip(vp);
            DrawDarkened(darkness, camera, view, cached, split);
        }
        else
        {
            ClearScreenOnce();
            if (!full) BeginClip(vp);
            DrawOverlaid(world, camera, view, layer, cached, split, full);
        }
        DrawRange(split, queue.Count, view, skipStatics: false);
        FrameMarks.Mark("above darkness");
        if (!full) Raylib.EndScissorMode();
        // Culling must stay off until the batch is flushed, or the flipped triangles vanish.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// The map and everything else under the darkness drawn darkened as they go, then the soldiers and
    /// effects masked by it: no pass of its own lays the darkness over the screen.
    /// </summary>
    private void DrawDarkened(DarknessPass dark, Camera camera, in CameraView view, bool cached, int split)
    {
        int masked = queue.FirstAtOrAbove(SortingLayer.Characters);
        dark.BeginDarkened();
        // Opaque, so drawn with blending off: the rasteriser then need not read the frame under it.
        Rlgl.DisableColorBlend();
        if (cached) statics.DrawCovering(camera, view);
        else FillViewport(view.Viewport, camera);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        DrawRange(0, masked, view, skipStatics: cached);
        dark.EndDarkened();
        // The map is most of the rasteriser's work in a frame: it starts on it while the rest is built.
        GlFlush.Now();
        FrameMarks.Mark("below darkness");
        if (masked < split)
        {
            dark.BeginMask();
            DrawRange(masked, split, view, skipStatics: cached);
            dark.EndMask();
        }
        FrameMarks.Mark("masked");
    }

    /// <summary>The background, the map and what lies under the darkness, then the darkness laid over them when there is one.</summary>
    private void DrawOverlaid(World world, Camera camera, in CameraView view, DarknessLayer? layer, bool cached, int split, bool full)
    {
        var vp = view.Viewport;
        if (full) Raylib.ClearBackground(Gl.ToRaylib(camera.BackgroundColor));
        else FillViewport(vp, camera);
        if (cached) statics.Draw(camera, view);
        if (layer is null || darkness is null)
        {
            DrawRange(0, split, view, skipStatics: cached);
            FrameMarks.Mark("below darkness");
            return;
        }
        int masked = darkness.MaskAvailable ? queue.FirstAtOrAbove(SortingLayer.Characters) : split;
        DrawRange(0, masked, view, skipStatics: cached);
        FrameMarks.Mark("below darkness");
        if (!full) Raylib.EndScissorMode();
        darkness.Render(layer, view, queue, world, camera.CullingMask);
        if (!full) BeginClip(vp);
        darkness.Overlay();
        if (masked < split)
        {
            darkness.BeginMask();
            DrawRange(masked, split, view, skipStatics: cached);
            darkness.EndMask();
        }
        FrameMarks.Mark("masked");
    }

    private static void FillViewport(ScreenRect vp, Camera camera) =>
        Raylib.DrawRectangle((int)vp.X, (int)vp.Y, (int)MathF.Ceiling(vp.Width), (int)MathF.Ceiling(vp.Height), Gl.ToRaylib(camera.BackgroundColor) with { A = 255 });

    /// <summary>
    /// Clears the frame before the first thing is drawn on it, after the darkness textures are filled: on a
    /// software renderer a clear left waiting while drawing moves to a texture costs a round of its own.
    /// </summary>
    private void ClearScreenOnce()
    {
        if (screenCleared) return;
        Raylib.ClearBackground(EmptyBackground);
        screenCleared = true;
    }

    private void DrawRange(int from, int to, in CameraView view, bool skipStatics)
    {
        for (int i = from; i < to; i++)
            if (!skipStatics || !StaticLayer.Holds(queue[i])) DrawItem(queue[i], view);
    }

    private void DrawStaticItem(Renderer renderer, in CameraView view)
    {
        sprites.UseAtlas = false;
        DrawItem(renderer, view);
        sprites.UseAtlas = true;
    }

    private void DrawItem(Renderer renderer, in CameraView view)
    {
        switch (renderer)
        {
            case SpriteRenderer s:
                sprites.Draw(s, view);
                break;
            case MeshRenderer m:
                if (!m.IsLight || m.DrawTinted) MeshDrawer.Draw(m, view);
                break;
            case LineRenderer l:
                lines.Draw(l, view);
                break;
            case ParticleEmitter p:
                ParticleDrawer.Draw(p, view);
                break;
            case TextLabel t:
                DrawLabel(t, view);
                break;
        }
    }

    private void DrawLabel(TextLabel label, in CameraView view)
    {
        if (string.IsNullOrEmpty(label.Text)) return;
        var centre = label.WorldCentre;
        if (label.KeepOnScreen ? !view.MayShow(label.Transform.Position, KeptLabelReach) : !view.MayShow(centre, label.Size * label.Text.Length)) return;
        float size = label.Size * view.PixelsPerUnit;
        var at = view.WorldToScreen(centre);
        if (label.KeepOnScreen) at = Inside(at, ui.MeasureLabel(label.Text, size), view.Viewport);
        ui.DrawLabel(label.Text, at, size, Gl.ToRaylib(label.Color), Gl.ToRaylib(label.Outline));
    }

    /// <summary>How far off screen, in world units, a soldier may stand and still have his name kept at the edge.</summary>
    private const float KeptLabelReach = 0.6f;

    private const float EdgeMargin = 6;

    /// <summary>A text's centre moved so that its box lies inside the viewport, short of its edge.</summary>
    private static System.Numerics.Vector2 Inside(System.Numerics.Vector2 centre, System.Numerics.Vector2 box, ScreenRect vp)
    {
        float halfW = box.X / 2 + EdgeMargin, halfH = box.Y / 2 + EdgeMargin;
        float x = vp.Width > 2 * halfW ? Math.Clamp(centre.X, vp.X + halfW, vp.X + vp.Width - halfW) : centre.X;
        float y = vp.Height > 2 * halfH ? Math.Clamp(centre.Y, vp.Y + halfH, vp.Y + vp.Height - halfH) : centre.Y;
        return new System.Numerics.Vector2(x, y);
    }

    private static void BeginClip(ScreenRect vp) =>
        Raylib.BeginScissorMode((int)vp.X, (int)vp.Y, (int)MathF.Ceiling(vp.Width), (int)MathF.Ceiling(vp.Height));

    private static void SortByDepth(List<Camera> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var c = list[i];
            int j = i - 1;
            for (; j >= 0 && list[j].Depth > c.Depth; j--) list[j + 1] = list[j];
            list[j + 1] = c;
        }
    }

    public void Dispose()
    {
        darkness?.Dispose();
        statics.Dispose();
        atlas.Dispose();
        textures.Dispose();
    }
}
