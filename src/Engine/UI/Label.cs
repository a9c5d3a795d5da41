using System.Numerics;

namespace Dunmarrow.Engine.UI;

/// <summary>
/// Text in the element's rectangle: rich-text markup (see <see cref="UI.RichText"/>), a size in canvas
/// units, nine-way alignment, word wrap and overflow. The layout is kept until the text, style, size or
/// the measurer change, so a still label costs nothing per frame.
/// </summary>
public sealed class Label : Graphic
{
    private readonly List<RichTextRun> runs = [];
    private readonly TextLayout layout = new();
    private string text = "";
    private bool parsed;
    private bool richText = true;
    private LayoutKey key;

    private readonly record struct LayoutKey(TextStyle Style, Vector2 Box, ITextMeasurer? Measurer, int TextVersion);

    private int textVersion;

    public Label() => RaycastTarget = false;

    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (value == text) return;
            text = value;
            parsed = false;
            textVersion++;
        }
    }

    public float FontSize { get; set; } = 24;
    public bool Bold { get; set; }
    public Alignment Alignment { get; set; } = Alignment.TopLeft;
    public bool WordWrap { get; set; } = true;
    public TextOverflow Overflow { get; set; } = TextOverflow.Visible;

    /// <summary>Multiplies the font's line height.</summary>
    public float LineSpacing { get; set; } = 1;

    /// <summary>When off, markup is shown as typed; line breaks still break.</summary>
    public bool RichText
    {
        get => richText;
        set
        {
            if (value == richText) return;
            richText = value;
            parsed = false;
            textVersion++;
        }
    }

    /// <summary>The text as a reader sees it, without markup.</summary>
    public string PlainText => richText ? UI.RichText.Strip(text) : text;

    public IReadOnlyList<RichTextRun> Runs
    {
        get
        {
            if (!parsed) Parse();
            return runs;
        }
    }

    public TextStyle Style => new(FontSize, Bold, Alignment, WordWrap, Overflow, LineSpacing);

    /// <summary>The text laid out in the element's current rectangle.</summary>
    public TextLayout Layout => LayoutIn(RectTransform.Size);

    /// <summary>The text laid out in a box of the given size (kept until something changes).</summary>
    public TextLayout LayoutIn(Vector2 box)
    {
        var measurer = World.Ui.TextMeasurer;
        var want = new LayoutKey(Style, box, measurer, textVersion);
        if (want != key)
        {
            layout.Build(Runs, want.Style, box, measurer);
            key = want;
        }
        return layout;
    }

    /// <summary>Size the text needs when wrapped at <paramref name="maxWidth"/> (unbounded when infinite).</summary>
    public Vector2 PreferredSize(float maxWidth = float.PositiveInfinity)
    {
        var probe = new TextLayout();
        probe.Build(Runs, Style with { Overflow = TextOverflow.Visible, WordWrap = WordWrap && float.IsFinite(maxWidth) },
            new Vector2(maxWidth, float.PositiveInfinity), World.Ui.TextMeasurer);
        return new Vector2(probe.Width, probe.Height);
    }

    private void Parse()
    {
        if (richText)
        {
            UI.RichText.Parse(text, runs);
        }
        else
        {
            runs.Clear();
            int start = 0;
            for (int i = 0; i <= text.Length; i++)
            {
                bool end = i == text.Length;
                if (!end && text[i] != '\n' && text[i] != '\r') continue;
                if (i > start) runs.Add(new RichTextRun(text[start..i], null, false, null));
                if (end) break;
                runs.Add(RichTextRun.LineBreak);
                if (text[i] == '\r' && i + 1 < text.Length && text[i + 1] == '\n') i++;
                start = i + 1;
            }
        }
        parsed = true;
    }
}
