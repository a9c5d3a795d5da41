/*
 * Keeps one uploaded texture per TextureData.Id. Get uploads on first use, rewrites the pixels
 * when Version differs, and stamps the entry with the current frame number. EndFrame advances that
 * number and unloads entries whose stamp has grown too old, so it must run once a frame for ages
 * to count frames.
 */
using Dunmarrow.Engine.Rendering;
using Raylib_cs;

namespace Dunmarrow.Desktop.Drawing;

/// <summary>
/// GPU copies of the world's generated textures, uploaded once per version and let go when a texture has
/// not been drawn for a while (its scene is gone).
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private const int UnusedFramesBeforeRelease = 600;

    private readonly Dictionary<int, Entry> entries = [];
    private readonly List<int> stale = [];
    private int frame;

    private sealed class Entry
    {
        public Texture2D Texture;
        public uint Version;
        public int LastUsed;
    }

    public int Count => entries.Count;

    public Texture2D Get(TextureData data)
    {
        if (!entries.TryGetValue(data.Id, out var e))
        {
            e = new Entry { Texture = Upload(data), Version = data.Version };
            entries[data.Id] = e;
        }
        else if (e.Version != data.Version)
        {
            // The pixels go into the existing GPU texture, so a new version must keep the width
            // and height of the first upload.
            fixed (byte* p = data.Pixels) Raylib.UpdateTexture(e.Texture, p);
            Raylib.SetTextureFilter(e.Texture, data.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
            e.Version = data.Version;
        }
        e.LastUsed = frame;
        return e.Texture;
    }

    public void EndFrame()
    {
        frame++;
        // Sweeps run every 120 frames, so release comes late: a texture last used at frame 10
        // survives the sweep at 600 (age 590) and goes at 720.
        if (frame % 120 != 0) return;
        stale.Clear();
        foreach (var (id, e) in entries)
            if (frame - e.LastUsed > UnusedFramesBeforeRelease) stale.Add(id);
        foreach (var id in stale)
        {
            Raylib.UnloadTexture(entries[id].Texture);
            entries.Remove(id);
        }
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) Raylib.UnloadTexture(e.Texture);
        entries.Clear();
    }

    private static Texture2D Upload(TextureData data)
    {
        Texture2D tex;
        fixed (byte* p = data.Pixels)
        {
            // The image only borrows the pinned managed pixels for the upload, so it must not be
            // passed to UnloadImage.
            var image = new Image { Data = p, Width = data.Width, Height = data.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(tex, data.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        // Repeat lets SpriteDrawer tile a texture by asking for a source rectangle larger than it.
        Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
        return tex;
    }
}
