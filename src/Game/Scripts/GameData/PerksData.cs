/*
 * Wraps the list of perk states in a JSON object with a single key, leaving the fields of each
 * entry to PerkDetail.
 */
namespace Dunmarrow.Game.GameData;

/// <summary>The perks' saved states, one per perk of the catalogue: "perks.velbrook".</summary>
public sealed class PerksData : ISaveRecord
{
    public List<PerkDetail> perksList { get; set; } = [];

    public void WriteJson(SaveJsonWriter json)
    {
        json.BeginObject().BeginArray(nameof(perksList));
        foreach (var perk in perksList) perk.WriteJson(json);
        json.EndArray().EndObject();
    }

    public void ReadField(string key, SaveJsonReader json)
    {
        if (key != nameof(perksList))
        {
            json.SkipValue();
            return;
        }
        // The list is replaced before reading, so the entries come from the file alone, in file
        // order.
        perksList = [];
        json.ReadArray(() =>
        {
            var perk = new PerkDetail();
            json.ReadObject(k => perk.ReadField(k, json));
            perksList.Add(perk);
        });
    }

    public void Normalize()
    {
        perksList ??= [];
        // Removing nulls first keeps the Normalize calls below from failing on a missing entry.
        perksList.RemoveAll(p => p is null);
        foreach (var perk in perksList) perk.Normalize();
    }
}
