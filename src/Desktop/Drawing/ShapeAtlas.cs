using System.Numerics;
using Dunmarrow.Engine.Rendering;
using Raylib_cs;

namespace Dunmarrow.Desktop.Drawing;

/// <summary>
/// Pictures of the small shape sprites (soldiers' parts, pickups, effects that hold still), each drawn once
/// with its fill, outline and soft fringe into one texture and then put on screen as a single turned quad.
/// A software renderer pays for every thin fringe triangle; a quad costs two. A look is drawn here only
/// once it has been asked for two frames running, so shapes that grow or fade every frame stay drawn as
/// triangles. Texels hold straight colour with the rim's colour around the picture, so bilinear filtering
/// at the edge fades the rim instead of darkening it.
/// </summary>
internal sealed class ShapeAtlas(ShapeGeometry geometry) : IDisposable
{
    private const int Side = 1024;
    private const int MaxPicture = 128;
    private const int Gap = 2;
    private const int Margin = 2;

    private readonly Dictionary<ShapeLook, Cell> cells = [];
    private HashSet<ShapeLook> asked = [];
    private HashSet<ShapeLook> askedBefore = [];
    private readonly List<ShapeLook> pending = [];
    private RenderTexture2D target;
    private bool loaded;
    private int shelfX, shelfY, shelfHeight;

    /// <summary>A picture's place: the top-left of its quad in the atlas's drawing space and half its size.</summary>
    public readonly record struct Cell(int X, int Y, int HalfWidth, int HalfHeight);

    public int Count => cells.Count;

    /// <summary>
    /// Draws into the atlas the looks of the shape sprites in <paramref name="queue"/> that were asked for
    /// last frame too. Call outside any scissor or texture mode, with back-face culling off.
    /// </summary>
    public void Prepare(RenderQueue queue, in CameraView view, bool skipStatics)
    {
        for (int i = 0; i < queue.Count; i++)
        {
            if (queue[i] is not SpriteRenderer s || (skipStatics && StaticLayer.Holds(s))) continue;
            if (!ShapeLook.Of(s, view.PixelsPerUnit, out var look) || cells.ContainsKey(look) || !Fits(look)) continue;
            if (asked.Add(look) && askedBefore.Contains(look)) pending.Add(look);
        }
        if (pending.Count > 0) DrawPending();
    }

    public bool TryGet(in ShapeLook look, out Cell cell) => cells.TryGetValue(look, out cell);

    /// <summary>Puts a picture on screen centred on <paramref name="centre"/>, turned clockwise by <paramref name="degrees"/>.</summary>
    public void Draw(in Cell cell, Vector2 centre, float degrees)
    {
        float w = 2 * cell.HalfWidth, h = 2 * cell.HalfHeight;
        // Render textures keep their rows bottom up.
        var source = new Rectangle(cell.X, Side - cell.Y - h, w, -h);
        Raylib.DrawTexturePro(target.Texture, source, new Rectangle(centre.X, centre.Y, w, h),
            new Vector2(cell.HalfWidth, cell.HalfHeight), degrees, Color.White);
    }

    /// <summary>Call once a frame after every camera has drawn.</summary>
    public void EndFrame()
    {
        (askedBefore, asked) = (asked, askedBefore);
        asked.Clear();
    }

    /// <summary>Large shapes cost their area either way; the atlas keeps to the small ones.</summary>
    private static bool Fits(in ShapeLook look)
    {
        var size = look.Size + new Vector2(2 * (look.GrowPixels + Margin));
        return size.X <= MaxPicture && size.Y <= MaxPicture;
    }

    private void DrawPending()
    {
        Load();
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(target);
        // Written as they are, not blended: every texel takes the colour and coverage of its triangle.
        Rlgl.SetBlendFactors(Rlgl.ONE, Rlgl.ZERO, Rlgl.FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.Custom);
        foreach (var look in pending)
        {
            var reach = geometry.Reach(look.Shape, look.Size, look.CornerPixels, look.GrowPixels, look.Detail);
            int hw = (int)MathF.Ceiling(reach.X) + Margin, hh = (int)MathF.Ceiling(reach.Y) + Margin;
            if (2 * hw > MaxPicture || 2 * hh > MaxPicture) continue;
            if (!Place(hw, hh, out var cell))
            {
                // Full: start again; the looks still wanted come back over the next frames.
                cells.Clear();
                shelfX = shelfY = shelfHeight = 0;
                break;
            }
            Fill(cell, look.RimColor with { A = 0 });
            var centre = new Vector2(cell.X + hw, cell.Y + hh);
            geometry.Draw(look.Shape, look.Size, look.CornerPixels, look.GrowPixels, look.Detail, look.FillColor, look.LineColor,
                centre, Vector2.UnitX, -Vector2.UnitY);
            cells[look] = cell;
        }
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        pending.Clear();
    }

    private bool Place(int hw, int hh, out Cell cell)
    {
        int w = 2 * hw + 2 * Gap, h = 2 * hh + 2 * Gap;
        if (shelfX + w > Side)
        {
            shelfY += shelfHeight;
            shelfX = shelfHeight = 0;
        }
        cell = default;
        if (shelfY + h > Side) return false;
        cell = new Cell(shelfX + Gap, shelfY + Gap, hw, hh);
        shelfX += w;
        shelfHeight = Math.Max(shelfHeight, h);
        return true;
    }

    /// <summary>The cell and the gap around it, so filtering at the quad's edge reads the rim colour, never an old picture.</summary>
    private static void Fill(in Cell cell, Color color)
    {
        float x0 = cell.X - Gap, y0 = cell.Y - Gap;
        float x1 = cell.X + 2 * cell.HalfWidth + Gap, y1 = cell.Y + 2 * cell.HalfHeight + Gap;
        Rlgl.Begin(DrawMode.Triangles);
        Gl.Quad(new Vector2(x0, y0), color, new Vector2(x0, y1), color, new Vector2(x1, y1), color, new Vector2(x1, y0), color);
        Rlgl.End();
    }

    private void Load()
    {
        if (loaded) return;
        target = Raylib.LoadRenderTexture(Side, Side);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        loaded = true;
    }

    public void Dispose()
    {
        if (loaded) Raylib.UnloadRenderTexture(target);
        loaded = false;
        cells.Clear();
    }
}
