using System.Numerics;
using Dunmarrow.Engine.UI;

namespace Dunmarrow.Desktop.Ui;

/// <summary>
/// Laid-out world-space texts (names over soldiers, damage numbers) by text and size, so a label
/// drawn every frame is parsed and measured once. Cleared when it grows past a bound.
/// </summary>
internal sealed class WorldTextCache(ITextMeasurer measurer)
{
    public const int Capacity = 512;

    private readonly Dictionary<(string Text, float Size), TextLayout> layouts = [];

    public TextLayout Get(string text, float size)
    {
        if (layouts.TryGetValue((text, size), out var layout)) return layout;
        if (layouts.Count >= Capacity) layouts.Clear();
        layout = new TextLayout();
        layout.Build(RichText.Parse(text), new TextStyle(size, WordWrap: false), new Vector2(float.PositiveInfinity), measurer);
        layouts[(text, size)] = layout;
        return layout;
    }
}
