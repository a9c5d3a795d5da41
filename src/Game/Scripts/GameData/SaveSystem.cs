using Dunmarrow.Engine;

namespace Dunmarrow.Game.GameData;

/// <summary>
/// The five save files of the profile in the running copy's data folder: each holds its record's JSON
/// enciphered four times and is replaced whole, through a temporary file, on every write.
/// </summary>
public static class SaveSystem
{
    public const string filegeneralData = "general.velbrook";
    public const string fileCoinData = "coins.velbrook";
    public const string fileStatData = "stats.velbrook";
    public const string filePerkData = "perks.velbrook";
    public const string fileBotData = "ranks.velbrook";

    public const string DefaultEncryptionKey = "tarnplume";

    /// <summary>
    /// The save files' password. It is part of the file format, not a secret: every release reads the
    /// files of the releases before it under the same value, and the cipher protects nothing.
    /// </summary>
    public static string encryptionKey { get; set; } = DefaultEncryptionKey;

    public static bool SaveGameData(SaveData data) => Save(filegeneralData, data);
    public static bool SaveCoinData(CoinsData data) => Save(fileCoinData, data);
    public static bool SaveStatsData(PlayerStats data) => Save(fileStatData, data);
    public static bool SavePerksData(PerksData data) => Save(filePerkData, data);
    public static bool SaveBotData(BotRanksData data) => Save(fileBotData, data);

    public static SaveData? LoadSaveData() => Load(filegeneralData, new SaveData());
    public static CoinsData? LoadCoinData() => Load(fileCoinData, new CoinsData());
    public static PlayerStats? LoadStatsData() => Load(fileStatData, new PlayerStats());
    public static PerksData? LoadPerksData() => Load(filePerkData, new PerksData());
    public static BotRanksData? LoadBotData() => Load(fileBotData, new BotRanksData());

    /// <summary>
    /// Runs the cipher and the reader once over a sample of every record, without touching a file, so
    /// their one-time start-up (the crypto library, the first run of the code, the local time zone)
    /// falls on the loading screen and not on the menu's first frame.
    /// </summary>
    public static void WarmUp()
    {
        ISaveRecord[] samples =
        [
            new SaveData(), new CoinsData(), new PlayerStats(),
            new PerksData { perksList = [new PerkDetail()] }, new BotRanksData { botList = [new BotDetail()] },
        ];
        foreach (var sample in samples)
            new SaveJsonReader(Encryptor.Instance.HyperDecryption(Encode(sample), encryptionKey)).ReadDocument(sample);
        _ = Utils.RankComputation.IsRankReset(Utils.RankComputation.NextReset());
    }

    /// <summary>The file's text for a record: compact JSON, enciphered four times.</summary>
    public static string Encode(ISaveRecord record)
    {
        var json = new SaveJsonWriter();
        record.WriteJson(json);
        return Encryptor.Instance.HyperEncryption(json.ToString(), encryptionKey);
    }

    /// <summary>Writes the whole record; false (and the record stays in memory) when the folder cannot be written.</summary>
    private static bool Save(string fileName, ISaveRecord record)
    {
        var world = World.Current;
        try
        {
            world.Data.WriteAllText(fileName, Encode(record));
            SaveHealth.Of(world).Written(fileName);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SaveHealth.Of(world).WriteFailed(fileName, e);
            return false;
        }
    }

    /// <summary>The record, or null when the file is missing or damaged; a damaged file is kept aside first.</summary>
    private static T? Load<T>(string fileName, T record) where T : class, ISaveRecord
    {
        var data = World.Current.Data;
        string text;
        try
        {
            if (!data.Exists(fileName)) return null;
            text = data.ReadAllText(fileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            KeepAside(fileName, e.Message);
            return null;
        }
        var json = Encryptor.Instance.HyperDecryption(text, encryptionKey);
        if (json.Length == 0)
        {
            KeepAside(fileName, "it does not decipher");
            return null;
        }
        try
        {
            new SaveJsonReader(json).ReadDocument(record).Normalize();
            return record;
        }
        catch (FormatException e)
        {
            KeepAside(fileName, e.Message);
            return null;
        }
    }

    /// <summary>Moves a damaged file to the first free name of NAME.damaged, NAME.damaged2, … so none is ever overwritten.</summary>
    private static void KeepAside(string fileName, string reason)
    {
        var world = World.Current;
        for (int n = 1; n < 1000; n++)
        {
            string keptAs = fileName + ".damaged" + (n == 1 ? "" : n.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (world.Data.Exists(keptAs)) continue;
            try
            {
                world.Data.Move(fileName, keptAs);
                SaveHealth.Of(world).Kept(fileName, keptAs, reason);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.Log("Damaged profile file " + fileName + " (" + reason + ") could not be kept aside: " + e.Message);
            }
            return;
        }
        Debug.Log("Damaged profile file " + fileName + " (" + reason + ") left in place: too many kept copies");
    }
}
