using System.Globalization;

namespace Dunmarrow.Engine.UI;

/// <summary>
/// Reads <see cref="RichText"/> markup into runs whose characters it keeps in a buffer of its own, which
/// the next parse writes over: a label that keeps one parses a changed text without allocating once the
/// buffer has reached its working size. Runs of an earlier parse are not to be read after the next.
/// </summary>
public sealed class RichTextParser
{
    private char[] chars = new char[64];
    private int used;
    private int runStart;
    private readonly List<Color> colors = [];
    private readonly List<float> sizes = [];
    private int bold;
    private List<RichTextRun> runs = [];

    /// <summary>Parses into a caller's list (cleared first).</summary>
    public void Parse(ReadOnlySpan<char> text, List<RichTextRun> into)
    {
        runs = into;
        runs.Clear();
        used = runStart = bold = 0;
        colors.Clear();
        sizes.Clear();
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '\r' || c == '\n')
            {
                Flush();
                runs.Add(RichTextRun.LineBreak);
                i += c == '\r' && i + 1 < text.Length && text[i + 1] == '\n' ? 2 : 1;
                continue;
            }
            if (c == '<' && text[i..].StartsWith(RichText.NoParseOpen, StringComparison.Ordinal))
            {
                i = Literal(text, i + RichText.NoParseOpen.Length);
                continue;
            }
            if (c == '<' && TryTag(text, i, out int next))
            {
                i = next;
                continue;
            }
            Put(c == RichText.LiteralLessThan ? '<' : c);
            i++;
        }
        Flush();
    }

    /// <summary>Takes the text up to the closing of a noparse as it stands; returns where parsing goes on.</summary>
    private int Literal(ReadOnlySpan<char> text, int from)
    {
        int found = text[from..].IndexOf(RichText.NoParseClose, StringComparison.Ordinal);
        int end = found < 0 ? text.Length : from + found;
        for (int i = from; i < end; i++)
        {
            char c = text[i];
            if (c == '\r' || c == '\n')
            {
                Flush();
                runs.Add(RichTextRun.LineBreak);
                if (c == '\r' && i + 1 < end && text[i + 1] == '\n') i++;
                continue;
            }
            Put(c);
        }
        return Math.Min(text.Length, end + RichText.NoParseClose.Length);
    }

    private bool TryTag(ReadOnlySpan<char> text, int open, out int next)
    {
        next = open;
        int found = text[(open + 1)..].IndexOf('>');
        if (found < 0) return false;
        var tag = text.Slice(open + 1, found);
        if (tag.IndexOf('<') >= 0) return false;
        if (!Apply(tag)) return false;
        next = open + found + 2;
        return true;
    }

    private void Put(char c)
    {
        if (used == chars.Length) Grow();
        chars[used++] = c;
    }

    /// <summary>Runs already made keep the old buffer; the one being written moves on with its characters.</summary>
    private void Grow()
    {
        var bigger = new char[chars.Length * 2];
        Array.Copy(chars, runStart, bigger, 0, used - runStart);
        used -= runStart;
        runStart = 0;
        chars = bigger;
    }

    private void Flush()
    {
        if (used == runStart) return;
        runs.Add(new RichTextRun(chars.AsMemory(runStart, used - runStart),
            colors.Count > 0 ? colors[^1] : null,
            bold > 0,
            sizes.Count > 0 ? sizes[^1] : null));
        runStart = used;
    }

    /// <summary>Applies a known tag (flushing the text before it); false leaves it to be shown literally.</summary>
    private bool Apply(ReadOnlySpan<char> tag)
    {
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase)) { Flush(); bold++; return true; }
        if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase)) { Flush(); if (bold > 0) bold--; return true; }
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase)) { Flush(); Pop(colors); return true; }
        if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase)) { Flush(); Pop(sizes); return true; }
        if (TryValue(tag, "color", out var colorText) && ParseColor(colorText) is { } color)
        {
            Flush();
            colors.Add(color);
            return true;
        }
        if (TryValue(tag, "size", out var sizeText)
            && float.TryParse(sizeText, NumberStyles.Float, CultureInfo.InvariantCulture, out float size)
            && float.IsFinite(size) && size > 0)
        {
            Flush();
            sizes.Add(Math.Clamp(size, RichText.MinSize, RichText.MaxSize));
            return true;
        }
        return false;
    }

    private static void Pop<T>(List<T> stack)
    {
        if (stack.Count > 0) stack.RemoveAt(stack.Count - 1);
    }

    private static bool TryValue(ReadOnlySpan<char> tag, string name, out ReadOnlySpan<char> value)
    {
        value = default;
        if (tag.Length <= name.Length + 1 || !tag.StartsWith(name, StringComparison.OrdinalIgnoreCase) || tag[name.Length] != '=')
            return false;
        value = tag[(name.Length + 1)..];
        if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0]) value = value[1..^1];
        return value.Length > 0;
    }

    private static Color? ParseColor(ReadOnlySpan<char> value)
    {
        if (value.StartsWith('#')) return Color.TryParseHex(value, out var hex) ? hex : null;
        return NamedColors.TryGet(value, out var named) ? named : null;
    }
}
