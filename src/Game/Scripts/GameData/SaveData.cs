/*
 * Keeps two strings as one JSON record; WriteJson and ReadField share the property names as keys,
 * so renaming a property loses its value from existing files.
 */
namespace Dunmarrow.Game.GameData;

/// <summary>The player's identity: "general.velbrook".</summary>
public sealed class SaveData : ISaveRecord
{
    public string ID { get; set; } = "";
    public string IGN { get; set; } = "";

    public void WriteJson(SaveJsonWriter json) =>
        json.BeginObject().String(nameof(ID), ID).String(nameof(IGN), IGN).EndObject();

    public void ReadField(string key, SaveJsonReader json)
    {
        switch (key)
        {
            case nameof(ID): ID = json.ReadString() ?? ""; break;
            case nameof(IGN): IGN = json.ReadString() ?? ""; break;
            // An unknown key's value must still be consumed, or ReadObject throws when it looks
            // for the next comma or brace.
            default: json.SkipValue(); break;
        }
    }

    public void Normalize()
    {
        ID ??= "";
        IGN ??= "";
    }
}
