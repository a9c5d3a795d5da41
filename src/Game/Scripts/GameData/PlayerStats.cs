/*
 * Gathers the player's match counters, rank points and reward dates in one flat JSON object.
 * GameDataManager loads it before the bots' record, which depends on rank and nextReset. WriteJson
 * and ReadField must name the same properties: one missing from the first is not saved, and one
 * missing from the second is skipped on loading.
 */
namespace Dunmarrow.Game.GameData;

/// <summary>Match statistics, rank points, the season date and the point-reward counter: "stats.velbrook".</summary>
public sealed class PlayerStats : ISaveRecord
{
    public int matches { get; set; }
    public int wins { get; set; }
    public int mvp { get; set; }
    public int kill { get; set; }
    public int death { get; set; }
    public int killHigh { get; set; }
    public int rank { get; set; }
    public int rank_high { get; set; }
    public int seasons { get; set; }
    public string lastCheck { get; set; } = "";
    public int intTries { get; set; }
    /// <summary>
    /// Empty means no season date yet; LoadStats then sets one and saves the record.
    /// </summary>
    public string nextReset { get; set; } = "";

    public void WriteJson(SaveJsonWriter json) => json.BeginObject()
        .Int(nameof(matches), matches)
        .Int(nameof(wins), wins)
        .Int(nameof(mvp), mvp)
        .Int(nameof(kill), kill)
        .Int(nameof(death), death)
        .Int(nameof(killHigh), killHigh)
        .Int(nameof(rank), rank)
        .Int(nameof(rank_high), rank_high)
        .Int(nameof(seasons), seasons)
        .String(nameof(lastCheck), lastCheck)
        .Int(nameof(intTries), intTries)
        .String(nameof(nextReset), nextReset)
        .EndObject();

    /// <summary>
    /// Keys may come in a different order from the one written, and a key the file lacks leaves its
    /// property at 0 or an empty string.
    /// </summary>
    public void ReadField(string key, SaveJsonReader json)
    {
        switch (key)
        {
            case nameof(matches): matches = json.ReadInt(); break;
            case nameof(wins): wins = json.ReadInt(); break;
            case nameof(mvp): mvp = json.ReadInt(); break;
            case nameof(kill): kill = json.ReadInt(); break;
            case nameof(death): death = json.ReadInt(); break;
            case nameof(killHigh): killHigh = json.ReadInt(); break;
            case nameof(rank): rank = json.ReadInt(); break;
            case nameof(rank_high): rank_high = json.ReadInt(); break;
            case nameof(seasons): seasons = json.ReadInt(); break;
            case nameof(lastCheck): lastCheck = json.ReadString() ?? ""; break;
            case nameof(intTries): intTries = json.ReadInt(); break;
            case nameof(nextReset): nextReset = json.ReadString() ?? ""; break;
            default: json.SkipValue(); break;
        }
    }

    /// <summary>
    /// Guards the two texts, as LoadStats reads the Length of nextReset straight after loading.
    /// </summary>
    public void Normalize()
    {
        lastCheck ??= "";
        nextReset ??= "";
    }
}
