/*
 * Stores the coin balance with a date text and a counter for coin rewards, as one flat JSON
 * object. Keys come from the property names, so renaming a property makes ReadField skip the value
 * in existing files and leave the default.
 */
namespace Dunmarrow.Game.GameData;

/// <summary>The coin balance and the coin-reward counter of one day: "coins.velbrook".</summary>
public sealed class CoinsData : ISaveRecord
{
    public int coins { get; set; }
    public string coinLastCheckRewards { get; set; } = "";
    public int coinRewardsTries { get; set; }

    public void WriteJson(SaveJsonWriter json) => json.BeginObject()
        .Int(nameof(coins), coins)
        .String(nameof(coinLastCheckRewards), coinLastCheckRewards)
        .Int(nameof(coinRewardsTries), coinRewardsTries)
        .EndObject();

    public void ReadField(string key, SaveJsonReader json)
    {
        switch (key)
        {
            case nameof(coins): coins = json.ReadInt(); break;
            case nameof(coinLastCheckRewards): coinLastCheckRewards = json.ReadString() ?? ""; break;
            case nameof(coinRewardsTries): coinRewardsTries = json.ReadInt(); break;
            default: json.SkipValue(); break;
        }
    }

    /// <summary>
    /// The numbers cannot be null, so the date text alone needs a default.
    /// </summary>
    public void Normalize() => coinLastCheckRewards ??= "";
}
