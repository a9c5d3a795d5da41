using System.Numerics;

namespace Dunmarrow.Engine.UI;

/// <summary>
/// Text in the element's rectangle: rich-text markup (see <see cref="UI.RichText"/>), a size in canvas
/// units, nine-way alignment, word wrap and overflow. The layout is kept until the text, style, size or
/// the measurer change, so a still label costs nothing per frame. A text that changes often (a clock, a
/// counter) goes in through <see cref="SetText"/>: it is copied into the label's own buffer and parsed
/// into reused runs, so a change allocates nothing once the buffers have their working size.
/// </summary>
public sealed class Label : Graphic
{
    private readonly List<RichTextRun> runs = [];
    private readonly TextLayout layout = new();
    // Null while the text lives only in the buffer: its string is made when someone asks for it.
    private string? text = "";
    private char[] buffer = [];
    private int bufferLength;
    private RichTextParser? parser;
    private bool parsed;
    private bool richText = true;
    private LayoutKey key;

    private readonly record struct LayoutKey(TextStyle Style, Vector2 Box, ITextMeasurer? Measurer, int TextVersion);

    private int textVersion;

    public Label() => RaycastTarget = false;

    public string Text
    {
        get => text ??= new string(buffer, 0, bufferLength);
        set
        {
            value ??= "";
            if (text is not null ? value == text : value.AsSpan().SequenceEqual(Content.Span))
            {
                text ??= value;
                return;
            }
            text = value;
            Changed();
        }
    }

    /// <summary>Sets the text from characters the caller keeps reusing; they are copied, so the caller may write over them.</summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(Content.Span)) return;
        if (buffer.Length < value.Length) buffer = new char[Math.Max(value.Length, Math.Max(16, buffer.Length * 2))];
        value.CopyTo(buffer);
        bufferLength = value.Length;
        text = null;
        Changed();
    }

    /// <summary>Gives the label's own buffer room for this many characters up front, the text kept.</summary>
    public void Reserve(int capacity)
    {
        if (buffer.Length >= capacity) return;
        var bigger = new char[capacity];
        buffer.AsSpan(0, bufferLength).CopyTo(bigger);
        buffer = bigger;
    }

    /// <summary>Puts characters in front of the text (a feed whose newest line is on top), in the label's own buffer.</summary>
    public void Prepend(ReadOnlySpan<char> front) => PutInFront(front, Content.Length);

    /// <summary>
    /// Puts lines in front of the text and keeps it within <paramref name="room"/> characters by dropping
    /// the oldest whole lines at the end: a feed whose box shows only its top lines never grows its buffer
    /// past that room. A front longer than the room is kept whole, without the older lines.
    /// </summary>
    public void PrependLines(ReadOnlySpan<char> front, int room)
    {
        var old = Content.Span;
        int keep = old.Length;
        if (front.Length + keep > room)
            keep = front.Length >= room ? 0 : old[..(room - front.Length)].LastIndexOf('\n') + 1;
        PutInFront(front, keep);
    }

    /// <summary>Puts <paramref name="front"/> before the first <paramref name="keep"/> characters of the text.</summary>
    private void PutInFront(ReadOnlySpan<char> front, int keep)
    {
        if (front.IsEmpty) return;
        var old = Content.Span[..keep];
        int length = front.Length + old.Length;
        if (buffer.Length < length)
        {
            var bigger = new char[Math.Max(length, Math.Max(16, buffer.Length * 2))];
            old.CopyTo(bigger.AsSpan(front.Length));
            buffer = bigger;
        }
        else
        {
            // Moved up within the buffer when the text already lives there: the copy allows the overlap.
            old.CopyTo(buffer.AsSpan(front.Length));
        }
        front.CopyTo(buffer);
        bufferLength = length;
        text = null;
        Changed();
    }

    /// <summary>Characters in the text, markup included (reading it makes no string).</summary>
    public int TextLength => text?.Length ?? bufferLength;

    /// <summary>Goes up by one with every change of the text or of how it is read.</summary>
    public int TextVersion => textVersion;

    private ReadOnlyMemory<char> Content => text is not null ? text.AsMemory() : buffer.AsMemory(0, bufferLength);

    private void Changed()
    {
        parsed = false;
        textVersion++;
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
    public string PlainText => richText ? UI.RichText.Strip(Text) : Text;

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
        var content = Content;
        if (richText)
        {
            (parser ??= new RichTextParser()).Parse(content.Span, runs);
        }
        else
        {
            runs.Clear();
            var chars = content.Span;
            int start = 0;
            for (int i = 0; i <= chars.Length; i++)
            {
                bool end = i == chars.Length;
                if (!end && chars[i] != '\n' && chars[i] != '\r') continue;
                if (i > start) runs.Add(new RichTextRun(content[start..i], null, false, null));
                if (end) break;
                runs.Add(RichTextRun.LineBreak);
                if (chars[i] == '\r' && i + 1 < chars.Length && chars[i + 1] == '\n') i++;
                start = i + 1;
            }
        }
        parsed = true;
    }
}
