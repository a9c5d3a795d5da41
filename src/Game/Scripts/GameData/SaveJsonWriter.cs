using System.Globalization;
using System.Text;

namespace Dunmarrow.Game.GameData;

/// <summary>
/// Writes a save record as compact JSON with its keys in the order the record lists them. Every
/// character outside ASCII is escaped as \uXXXX, so the text passes the cipher's ASCII step whole and
/// the same record always gives the same bytes.
/// </summary>
public sealed class SaveJsonWriter
{
    private readonly StringBuilder text = new(256);
    private bool needComma;

    public SaveJsonWriter BeginObject(string? key = null)
    {
        Key(key);
        text.Append('{');
        needComma = false;
        return this;
    }

    public SaveJsonWriter EndObject()
    {
        text.Append('}');
        needComma = true;
        return this;
    }

    public SaveJsonWriter BeginArray(string key)
    {
        Key(key);
        text.Append('[');
        needComma = false;
        return this;
    }

    public SaveJsonWriter EndArray()
    {
        text.Append(']');
        needComma = true;
        return this;
    }

    public SaveJsonWriter Int(string key, int value)
    {
        Key(key);
        text.Append(value.ToString(CultureInfo.InvariantCulture));
        needComma = true;
        return this;
    }

    public SaveJsonWriter String(string key, string? value)
    {
        Key(key);
        AppendString(value ?? "");
        needComma = true;
        return this;
    }

    public override string ToString() => text.ToString();

    private void Key(string? key)
    {
        if (needComma) text.Append(',');
        if (key is null) return;
        AppendString(key);
        text.Append(':');
    }

    private void AppendString(string value)
    {
        text.Append('"');
        foreach (char c in value)
        {
            switch (c)
            {
                case '"': text.Append("\\\""); break;
                case '\\': text.Append("\\\\"); break;
                case '\n': text.Append("\\n"); break;
                case '\r': text.Append("\\r"); break;
                case '\t': text.Append("\\t"); break;
                case '\b': text.Append("\\b"); break;
                case '\f': text.Append("\\f"); break;
                default:
                    if (c < ' ' || c > '~') text.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
                    else text.Append(c);
                    break;
            }
        }
        text.Append('"');
    }
}
