using System.Text.Json.Serialization;

namespace Dunmarrow.Game.GameData;

/// <summary>Reading the save records, generated at build time so the first load of a run is quick.</summary>
[JsonSerializable(typeof(SaveData))]
[JsonSerializable(typeof(CoinsData))]
[JsonSerializable(typeof(PlayerStats))]
[JsonSerializable(typeof(PerksData))]
[JsonSerializable(typeof(BotRanksData))]
internal sealed partial class SaveRecordsJson : JsonSerializerContext;
