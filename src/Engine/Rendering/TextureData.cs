namespace Dunmarrow.Engine.Rendering;

/// <summary>
/// An RGBA image made by code (floor tiles, bullet holes, map previews). The id is unique in the process
/// and the version rises on every change, so the desktop uploads it once and again only after a change.
/// </summary>
public sealed class TextureData
{
    private static int lastId;

    public TextureData(int width, int height)
    {
        if (width <= 0 || height <= 0 || width > 8192 || height > 8192)
            throw new ArgumentOutOfRangeException(nameof(width), $"Texture size {width}×{height} is out of range.");
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
        Id = Interlocked.Increment(ref lastId);
    }

    public int Id { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Row-major RGBA bytes, top row first. Call <see cref="MarkChanged"/> after writing them directly.</summary>
    public byte[] Pixels { get; }

    public uint Version { get; private set; }

    /// <summary>Smooth (bilinear) sampling; off gives crisp texels.</summary>
    public bool Smooth { get; set; } = true;

    public void MarkChanged() => Version++;

    public Color GetPixel(int x, int y)
    {
        int i = Index(x, y);
        return new Color(Pixels[i] / 255f, Pixels[i + 1] / 255f, Pixels[i + 2] / 255f, Pixels[i + 3] / 255f);
    }

    public void SetPixel(int x, int y, Color c)
    {
        int i = Index(x, y);
        Pixels[i] = c.R8;
        Pixels[i + 1] = c.G8;
        Pixels[i + 2] = c.B8;
        Pixels[i + 3] = c.A8;
        Version++;
    }

    public void Fill(Color c)
    {
        for (int i = 0; i < Pixels.Length; i += 4)
        {
            Pixels[i] = c.R8;
            Pixels[i + 1] = c.G8;
            Pixels[i + 2] = c.B8;
            Pixels[i + 3] = c.A8;
        }
        Version++;
    }

    /// <summary>A texture whose every texel comes from <paramref name="paint"/>(x, y).</summary>
    public static TextureData Generate(int width, int height, Func<int, int, Color> paint)
    {
        var t = new TextureData(width, height);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                var c = paint(x, y);
                int i = (y * width + x) * 4;
                t.Pixels[i] = c.R8;
                t.Pixels[i + 1] = c.G8;
                t.Pixels[i + 2] = c.B8;
                t.Pixels[i + 3] = c.A8;
            }
        t.Version++;
        return t;
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Texel ({x}, {y}) is outside {Width}×{Height}.");
        return (y * Width + x) * 4;
    }
}
