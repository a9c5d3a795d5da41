/*
 * Holds one bot's name and points and moves them to and from a JSON object, as an element of the
 * list in BotRanksData; the property names are the keys in the file.
 */
namespace Dunmarrow.Game.GameData;

/// <summary>One bot of the roster and its rank points.</summary>
public sealed class BotDetail
{
    public string name { get; set; } = "";
    public int rank { get; set; }

    public void WriteJson(SaveJsonWriter json) =>
        json.BeginObject().String(nameof(name), name).Int(nameof(rank), rank).EndObject();

    public void ReadField(string key, SaveJsonReader json)
    {
        switch (key)
        {
            case nameof(name): name = json.ReadString() ?? ""; break;
            case nameof(rank): rank = json.ReadInt(); break;
            default: json.SkipValue(); break;
        }
    }
}
