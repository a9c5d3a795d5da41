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

    /// <summary>Parses into a caller's list (cleared first); the runs' characters are a new buffer's.</summary>
    public static void Parse(string text, List<RichTextRun> runs) => new RichTextParser().Parse(text, runs);

    /// <summary>The text without markup, line breaks as \n (for logs and headless output).</summary>
    public static string Strip(string text)
    {
        if (text.IndexOf('<') < 0 && text.IndexOf('\r') < 0 && text.IndexOf(LiteralLessThan) < 0) return text;
        var runs = Parse(text);
        var sb = new StringBuilder(text.Length);
        foreach (var run in runs)
            if (run.IsLineBreak) sb.Append('\n');
            else sb.Append(run.Chars.Span);
        return sb.ToString();
    }
}
