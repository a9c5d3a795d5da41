namespace Dunmarrow.Game.GameData;

/// <summary>A profile record: written as JSON in its own key order, read by its keys, and put right after it was read.</summary>
public interface ISaveRecord
{
    void WriteJson(SaveJsonWriter json);

    /// <summary>Reads the value of one key; keys the record does not know are skipped.</summary>
    void ReadField(string key, SaveJsonReader json);

    /// <summary>Fills what a file left out or wrote as null with the record's defaults.</summary>
    void Normalize();
}
