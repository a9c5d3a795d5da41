/*
 * Carries one perk's state to and from a JSON object, as an element of PerksData. A key missing
 * from the file leaves the property at its initial value, level 0 or an empty string, and an
 * unknown key is skipped so that the reader moves on to the next one.
 */
namespace Dunmarrow.Game.GameData;

/// <summary>One perk's saved state: the level bought and whether it is on ("Activated") or off ("").</summary>
public sealed class PerkDetail
{
    public string name { get; set; } = "";
    public string perktype { get; set; } = "";
    public int level { get; set; }
    public string status { get; set; } = "";

    public void WriteJson(SaveJsonWriter json) => json.BeginObject()
        .String(nameof(name), name)
        .String(nameof(perktype), perktype)
        .Int(nameof(level), level)
        .String(nameof(status), status)
        .EndObject();

    public void ReadField(string key, SaveJsonReader json)
    {
        switch (key)
        {
            case nameof(name): name = json.ReadString() ?? ""; break;
            case nameof(perktype): perktype = json.ReadString() ?? ""; break;
            case nameof(level): level = json.ReadInt(); break;
            case nameof(status): status = json.ReadString() ?? ""; break;
            default: json.SkipValue(); break;
        }
    }

    /// <summary>
    /// Called by PerksData for each entry, so that later code can use the three texts without null
    /// checks.
    /// </summary>
    public void Normalize()
    {
        name ??= "";
        perktype ??= "";
        status ??= "";
    }
}
