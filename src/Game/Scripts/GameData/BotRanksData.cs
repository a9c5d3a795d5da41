/*
 * Keeps the bots' points together with the date text that GameDataManager compares with today to
 * give the daily rise once a day. WriteJson and ReadField hand each list element to BotDetail, and
 * Normalize then clears out nulls.
 */
namespace Dunmarrow.Game.GameData;

/// <summary>The bots' rank points, one entry per roster name, and the day of their last daily rise: "ranks.velbrook".</summary>
public sealed class BotRanksData : ISaveRecord
{
    public string lastAdjusted { get; set; } = "";
    public List<BotDetail> botList { get; set; } = [];

    public void WriteJson(SaveJsonWriter json)
    {
        json.BeginObject().String(nameof(lastAdjusted), lastAdjusted).BeginArray(nameof(botList));
        foreach (var bot in botList) bot.WriteJson(json);
        json.EndArray().EndObject();
    }

    public void ReadField(string key, SaveJsonReader json)
    {
        switch (key)
        {
            case nameof(lastAdjusted): lastAdjusted = json.ReadString() ?? ""; break;
            case nameof(botList):
                // Starting from a new list means a repeated key replaces the earlier entries
                // instead of adding to them.
                botList = [];
                json.ReadArray(() =>
                {
                    var bot = new BotDetail();
                    json.ReadObject(k => bot.ReadField(k, json));
                    botList.Add(bot);
                });
                break;
            default: json.SkipValue(); break;
        }
    }

    public void Normalize()
    {
        lastAdjusted ??= "";
        botList ??= [];
        // Null entries have to go first, since the loop below reads a property of each one.
        botList.RemoveAll(b => b is null);
        foreach (var bot in botList) bot.name ??= "";
    }
}
