using System.Globalization;
using System.Text;

namespace Dunmarrow.Engine.UI;

/// <summary>
/// Inline markup of player-facing texts: <c>&lt;color=name&gt;</c>, <c>&lt;color=#RRGGBB&gt;</c> or
/// <c>#RRGGBBAA</c>, <c>&lt;b&gt;</c> and <c>&lt;size=N&gt;</c> (canvas units), each closed by its
/// <c>&lt;/…&gt;</c> and nestable; line breaks are \n, \r\n or a lone \r. Anything else in angle
/// brackets is shown as it stands; a closing tag with nothing open is dropped. Text between
/// <c>&lt;noparse&gt;</c> and <c>&lt;/noparse&gt;</c> is shown as it stands, tags and all.
/// Player text goes in through <see cref="Escape(string)"/>, so it is shown as typed and never read as markup.
/// </summary>
public static class RichText
{
    public const float MinSize = 1;
    public const float MaxSize = 500;
    public const string NoParseOpen = "<noparse>";
    public const string NoParseClose = "</noparse>";

    /// <summary>A private-use character that escaped text carries in place of "&lt;": shown as "&lt;", it opens no tag.</summary>
    public const char LiteralLessThan = '\uE03C';

    /// <summary>
    /// Text to be shown exactly as typed inside markup: its "&lt;" opens no tag and its line breaks (and
    /// other control characters) show as spaces, so it cannot restyle the text around it or start a line.
    /// </summary>
    public static string Escape(string text)
    {
        if (!NeedsEscape(text)) return text;
        Span<char> buffer = text.Length <= 256 ? stackalloc char[text.Length] : new char[text.Length];
        return new string(buffer[..Escape(text, buffer)]);
    }

    /// <summary>Writes the escaped <paramref name="text"/> into <paramref name="into"/> (at least as long) and returns its length.</summary>
    public static int Escape(ReadOnlySpan<char> text, Span<char> into)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            into[i] = c == '<' ? LiteralLessThan : char.IsControl(c) ? ' ' : c;
        }
        return text.Length;
    }

    private static bool NeedsEscape(string text)
    {
        foreach (char c in text)
            if (c == '<' || char.IsControl(c)) return true;
        return false;
    }

    public static List<RichTextRun> Parse(string text)
    {
        var runs = new List<RichTextRun>();
        Parse(text, runs);
        return runs;
    }

    /// <summary>Parses into a caller's list (cleared first).</summary>
    public static void Parse(string text, List<RichTextRun> runs)
    {
        runs.Clear();
        var state = new ParseState(runs);
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '\r' || c == '\n')
            {
                state.Flush();
                runs.Add(RichTextRun.LineBreak);
                i += c == '\r' && i + 1 < text.Length && text[i + 1] == '\n' ? 2 : 1;
                continue;
            }
            if (c == '<' && string.CompareOrdinal(text, i, NoParseOpen, 0, NoParseOpen.Length) == 0)
            {
                i = Literal(text, i + NoParseOpen.Length, state, runs);
                continue;
            }
            if (c == '<' && TryTag(text, i, state, out int next))
            {
                i = next;
                continue;
            }
            state.Text.Append(c == LiteralLessThan ? '<' : c);
            i++;
        }
        state.Flush();
    }

    /// <summary>Takes the text up to the closing of a noparse as it stands; returns where parsing goes on.</summary>
    private static int Literal(string text, int from, ParseState state, List<RichTextRun> runs)
    {
        int end = text.IndexOf(NoParseClose, from, StringComparison.Ordinal);
        if (end < 0) end = text.Length;
        for (int i = from; i < end; i++)
        {
            char c = text[i];
            if (c == '\r' || c == '\n')
            {
                state.Flush();
                runs.Add(RichTextRun.LineBreak);
                if (c == '\r' && i + 1 < end && text[i + 1] == '\n') i++;
                continue;
            }
            state.Text.Append(c);
        }
        return Math.Min(text.Length, end + NoParseClose.Length);
    }

    /// <summary>The text without markup, line breaks as \n (for logs and headless output).</summary>
    public static string Strip(string text)
    {
        if (text.IndexOf('<') < 0 && text.IndexOf('\r') < 0 && text.IndexOf(LiteralLessThan) < 0) return text;
        var runs = Parse(text);
        var sb = new StringBuilder(text.Length);
        foreach (var run in runs) sb.Append(run.IsLineBreak ? "\n" : run.Text);
        return sb.ToString();
    }

    private static bool TryTag(string text, int open, ParseState state, out int next)
    {
        next = open;
        int close = text.IndexOf('>', open + 1);
        if (close < 0) return false;
        var tag = text.AsSpan(open + 1, close - open - 1);
        if (tag.IndexOf('<') >= 0) return false;
        if (!state.Apply(tag)) return false;
        next = close + 1;
        return true;
    }

    private sealed class ParseState(List<RichTextRun> runs)
    {
        public readonly StringBuilder Text = new();
        private readonly List<Color> colors = [];
        private readonly List<float> sizes = [];
        private int bold;

        public void Flush()
        {
            if (Text.Length == 0) return;
            runs.Add(new RichTextRun(Text.ToString(),
                colors.Count > 0 ? colors[^1] : null,
                bold > 0,
                sizes.Count > 0 ? sizes[^1] : null));
            Text.Clear();
        }

        /// <summary>Applies a known tag (flushing the text before it); false leaves it to be shown literally.</summary>
        public bool Apply(ReadOnlySpan<char> tag)
        {
            if (tag.Equals("b", StringComparison.OrdinalIgnoreCase)) { Flush(); bold++; return true; }
            if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase)) { Flush(); if (bold > 0) bold--; return true; }
            if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase)) { Flush(); Pop(colors); return true; }
            if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase)) { Flush(); Pop(sizes); return true; }
            if (Value(tag, "color") is { } colorText && ParseColor(colorText) is { } color)
            {
                Flush();
                colors.Add(color);
                return true;
            }
            if (Value(tag, "size") is { } sizeText
                && float.TryParse(sizeText, NumberStyles.Float, CultureInfo.InvariantCulture, out float size)
                && float.IsFinite(size) && size > 0)
            {
                Flush();
                sizes.Add(Math.Clamp(size, MinSize, MaxSize));
                return true;
            }
            return false;
        }

        private static void Pop<T>(List<T> stack)
        {
            if (stack.Count > 0) stack.RemoveAt(stack.Count - 1);
        }

        private static string? Value(ReadOnlySpan<char> tag, string name)
        {
            if (tag.Length <= name.Length + 1 || !tag.StartsWith(name, StringComparison.OrdinalIgnoreCase) || tag[name.Length] != '=')
                return null;
            var value = tag[(name.Length + 1)..];
            if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0]) value = value[1..^1];
            return value.Length == 0 ? null : value.ToString();
        }

        private static Color? ParseColor(string value)
        {
            if (value.StartsWith('#')) return Color.TryParseHex(value, out var hex) ? hex : null;
            return NamedColors.TryGet(value, out var named) ? named : null;
        }
    }
}
