using Raylib_cs;

namespace Dunmarrow.Desktop.Ui;

/// <summary>
/// The shipped faces, regular and bold, each rasterised at a small and a large size with mipmaps, so
/// text at any size is drawn from a close atlas. Without the files the built-in font stands in.
/// </summary>
internal sealed class FontSet : IDisposable
{
    /// <summary>Atlas sizes in pixels: the small one for body text, the large one for headings.</summary>
    public static readonly int[] Sizes = [32, 96];

    /// <summary>
    /// Printable Latin-1, Latin Extended-A, the Romanian comma letters, modern Greek and basic Cyrillic (the
    /// letters players' names commonly use), and the punctuation and symbols texts commonly use. A character
    /// outside the set draws as "?".
    /// </summary>
    public static readonly int[] Codepoints = BuildCodepoints();

    private readonly Font[] regular;
    private readonly Font[] bold;
    private readonly List<Font> owned = [];

    public FontSet(string folder)
    {
        var problems = new List<string>();
        regular = Load(Path.Combine(folder, "DejaVuSans.ttf"), problems) ?? [];
        bold = Load(Path.Combine(folder, "DejaVuSans-Bold.ttf"), problems) ?? regular;
        if (regular.Length == 0)
        {
            var fallback = Raylib.GetFontDefault();
            regular = [fallback];
            if (bold.Length == 0) bold = regular;
            IsFallback = true;
        }
        if (problems.Count > 0)
            Problem = $"UI fonts: {string.Join("; ", problems)}{(IsFallback ? "; drawing text with the built-in font" : "; bold text uses the regular face")}";
    }

    /// <summary>One line for the log when a face could not be loaded, else null.</summary>
    public string? Problem { get; }

    public bool IsFallback { get; }

    /// <summary>The atlas to draw text of this pixel size with: the smallest one not much smaller.</summary>
    public Font Pick(bool isBold, float pixelSize)
    {
        var set = isBold ? bold : regular;
        for (int i = 0; i < set.Length; i++)
            if (pixelSize <= set[i].BaseSize * 1.2f) return set[i];
        return set[^1];
    }

    /// <summary>The largest atlas, whose advances are the most precise.</summary>
    public Font Measuring(bool isBold) => (isBold ? bold : regular)[^1];

    public void Dispose()
    {
        foreach (var f in owned) Raylib.UnloadFont(f);
        owned.Clear();
    }

    private Font[]? Load(string path, List<string> problems)
    {
        if (!File.Exists(path))
        {
            problems.Add($"{Path.GetFileName(path)} not found in {Path.GetDirectoryName(path)}");
            return null;
        }
        var fonts = new Font[Sizes.Length];
        for (int i = 0; i < Sizes.Length; i++)
        {
            var font = Raylib.LoadFontEx(path, Sizes[i], Codepoints, Codepoints.Length);
            if (!Raylib.IsFontValid(font) || font.GlyphCount == 0)
            {
                problems.Add($"{Path.GetFileName(path)} could not be read");
                for (int k = 0; k < i; k++) Raylib.UnloadFont(fonts[k]);
                return null;
            }
            Raylib.GenTextureMipmaps(ref font.Texture);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            fonts[i] = font;
        }
        owned.AddRange(fonts);
        return fonts;
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 0x20; c <= 0x7E; c++) list.Add(c);
        for (int c = 0xA0; c <= 0x17F; c++) list.Add(c);
        for (int c = 0x218; c <= 0x21B; c++) list.Add(c);
        // Greek, without the three unassigned places among its capitals.
        for (int c = 0x384; c <= 0x3CE; c++) if (c is not (0x38B or 0x38D or 0x3A2)) list.Add(c);
        for (int c = 0x400; c <= 0x45F; c++) list.Add(c);
        list.AddRange([
            0x0490, 0x0491, 0x0192, 0x02C6, 0x02DC,
            0x2013, 0x2014, 0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E, 0x2020, 0x2021,
            0x2022, 0x2026, 0x2030, 0x2039, 0x203A, 0x20AC, 0x2122, 0x2212,
            0x2190, 0x2191, 0x2192, 0x2193, 0x25B2, 0x25BC, 0x25CF, 0x2605, 0x2660, 0x2663, 0x2665, 0x2666, 0x2713, 0x2715,
        ]);
        return [.. list];
    }
}
