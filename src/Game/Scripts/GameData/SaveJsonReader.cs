using System.Globalization;
using System.Text;

namespace Dunmarrow.Game.GameData;

/// <summary>
/// Reads a save record's JSON: objects, arrays, strings with every escape, whole numbers, null, true
/// and false. Keys a record does not know are skipped, keys it leaves out keep their defaults; anything
/// that is not such JSON throws <see cref="FormatException"/>, which makes the file damaged. Small and
/// plain on purpose: the profile loads at menu start, and a general serialiser costs more to warm up
/// than these five records take to read.
/// </summary>
public sealed class SaveJsonReader(string text)
{
    private const int MaxDepth = 16;

    private readonly StringBuilder scratch = new();
    private int at;
    private int depth;

    /// <summary>Reads the whole text as one object into the record.</summary>
    public T ReadDocument<T>(T record) where T : ISaveRecord
    {
        ReadObject(key => record.ReadField(key, this));
        SkipSpace();
        if (at != text.Length) throw Fault("text after the record");
        return record;
    }

    /// <summary>Reads an object, handing each key to <paramref name="field"/>, which must read its value.</summary>
    public void ReadObject(Action<string> field)
    {
        Enter('{');
        if (!TryTake('}'))
        {
            do
            {
                SkipSpace();
                string key = ReadString() ?? throw Fault("a key that is not a string");
                Take(':');
                field(key);
            }
            while (TryTake(','));
            Take('}');
        }
        depth--;
    }

    /// <summary>Reads an array, calling <paramref name="item"/> for each element, which must read it; null reads as empty.</summary>
    public void ReadArray(Action item)
    {
        if (TryNull()) return;
        Enter('[');
        if (!TryTake(']'))
        {
            do item();
            while (TryTake(','));
            Take(']');
        }
        depth--;
    }

    /// <summary>A string value; null reads as null.</summary>
    public string? ReadString()
    {
        if (TryNull()) return null;
        Take('"');
        scratch.Clear();
        while (true)
        {
            if (at >= text.Length) throw Fault("a string that does not end");
            char c = text[at++];
            if (c == '"') return scratch.ToString();
            if (c < ' ') throw Fault("a control character in a string");
            scratch.Append(c == '\\' ? Escape() : c);
        }
    }

    /// <summary>A signed 32-bit whole number.</summary>
    public int ReadInt()
    {
        SkipSpace();
        int start = at;
        if (at < text.Length && text[at] == '-') at++;
        while (at < text.Length && char.IsAsciiDigit(text[at])) at++;
        if (!int.TryParse(text.AsSpan(start, at - start), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
            throw Fault("a value that is not a whole number");
        return value;
    }

    /// <summary>Reads past one value of any kind, for keys the record does not know.</summary>
    public void SkipValue()
    {
        SkipSpace();
        if (at >= text.Length) throw Fault("a missing value");
        switch (text[at])
        {
            case '{': ReadObject(_ => SkipValue()); break;
            case '[': ReadArray(SkipValue); break;
            case '"': ReadString(); break;
            case 't': Word("true"); break;
            case 'f': Word("false"); break;
            case 'n': Word("null"); break;
            default: SkipNumber(); break;
        }
    }

    private char Escape()
    {
        if (at >= text.Length) throw Fault("an escape that does not end");
        char c = text[at++];
        switch (c)
        {
            case '"' or '\\' or '/': return c;
            case 'b': return '\b';
            case 'f': return '\f';
            case 'n': return '\n';
            case 'r': return '\r';
            case 't': return '\t';
            case 'u':
                if (at + 4 > text.Length || !ushort.TryParse(text.AsSpan(at, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ushort code))
                    throw Fault("a bad \\u escape");
                at += 4;
                return (char)code;
            default: throw Fault("an unknown escape");
        }
    }

    private void SkipNumber()
    {
        int start = at;
        while (at < text.Length && (char.IsAsciiDigit(text[at]) || text[at] is '-' or '+' or '.' or 'e' or 'E')) at++;
        if (!double.TryParse(text.AsSpan(start, at - start), NumberStyles.Float, CultureInfo.InvariantCulture, out _)) throw Fault("an unreadable value");
    }

    private bool TryNull()
    {
        SkipSpace();
        if (string.CompareOrdinal(text, at, "null", 0, 4) != 0) return false;
        at += 4;
        return true;
    }

    private void Word(string word)
    {
        if (string.CompareOrdinal(text, at, word, 0, word.Length) != 0) throw Fault("an unreadable value");
        at += word.Length;
    }

    private void Enter(char open)
    {
        if (++depth > MaxDepth) throw Fault("values nested too deep");
        Take(open);
    }

    private void Take(char c)
    {
        if (!TryTake(c)) throw Fault("'" + c + "' expected");
    }

    private bool TryTake(char c)
    {
        SkipSpace();
        if (at >= text.Length || text[at] != c) return false;
        at++;
        return true;
    }

    private void SkipSpace()
    {
        while (at < text.Length && text[at] is ' ' or '\t' or '\n' or '\r') at++;
    }

    private FormatException Fault(string what) => new("JSON: " + what + " at " + at.ToString(CultureInfo.InvariantCulture));
}
