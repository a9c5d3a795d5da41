namespace Dunmarrow.Game.GameData;

/// <summary>The bots' rank points, one entry per roster name.</summary>
public sealed class BotRanksData
{
    public string lastAdjusted { get; set; } = "";
    public List<BotDetail> botList { get; set; } = [];
}
