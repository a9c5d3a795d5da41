namespace Dunmarrow.Game.GameData;

/// <summary>A profile record: written as JSON in its own key order, and put right after it was read.</summary>
public interface ISaveRecord
{
    void WriteJson(SaveJsonWriter json);

    /// <summary>Fills what a file left out or wrote as null with the record's defaults.</summary>
    void Normalize();
}
