/*
 * Reads and writes perk records through the profile's perk data, and pays for levels and match
 * fees through the coin manager. Cards and the pop-up call in with a perk from the catalogue; its
 * type string finds the saved record, which holds the level and the status. A change is written to
 * that record and saved, and then the cards are redrawn from it. At a match start,
 * ActiveBonusEffect turns a perk's number into a catalogue entry and charges for the bonus it
 * returns.
 */
using System.Globalization;
using Dunmarrow.Engine;
using Dunmarrow.Engine.UI;
using Dunmarrow.Game.GameData;
using Dunmarrow.Game.Perks;
using Dunmarrow.Game.UI;

namespace Dunmarrow.Game.General;

/// <summary>
/// The perk catalogue and the perks' saved levels and switches: buying levels with coins, switching a
/// perk on or off, the pop-up of one perk, and the bonus a perk that is on gives at a match start.
/// </summary>
public sealed class PerksManager : Component
{
    /// <summary>
    /// The saved status that means on; any other text counts as off.
    /// </summary>
    public const string Activated = "Activated";
    public const string MaxLevelMessage = "Max level has been reach!";
    public const string InsufficientCoinsMessage = "<color=red>Insufficient Coins!</color>";

    public static PerksManager? Instance => Singleton<PerksManager>.Instance;

    public GameDataManager? gameDataManager;
    /// <summary>
    /// ActiveBonusEffect indexes this array by the PerkType number, so the order here must follow
    /// that enum.
    /// </summary>
    public Perks.Perks[] perkList = PerkCatalogue.All();
    public List<PerkDisplay> perkDisplayList = [];
    public Label? descriptionText;
    public GameObject? popUpCanvas;
    public Perks.Perks? currentHoldPerk;

    /// <summary>
    /// Looked up on first use and then kept; throws when the scene has no profile.
    /// </summary>
    private GameDataManager Data => gameDataManager ??= GameDataManager.Instance ?? throw new InvalidOperationException("No profile in this scene");

    protected override void Awake() => Singleton<PerksManager>.Instance = this;

    protected override void OnDestroy() => World.Instances.Clear(this);

    public int GetPerkLevel(string perkType) => Saved(perkType)?.level ?? 0;

    /// <summary>
    /// An empty result means either off or no saved record.
    /// </summary>
    public string GetPerkActive(string perkType)
    {
        foreach (var perk in Data.perksData.perksList)
            if (perk.perktype == perkType && perk.status.Length > 0) return perk.status;
        return "";
    }

    public void UpdatePerkStatus(string perkType, string status)
    {
        if (Saved(perkType) is { } perk)
        {
            perk.status = status;
            Data.SavePerkData();
        }
        RefreshDisplay();
    }

    /// <summary>The card's on/off switch.</summary>
    public void SetPerkStatus(Perks.Perks perks) =>
        UpdatePerkStatus(perks.type, GetPerkActive(perks.type) == Activated ? "" : Activated);

    public void LevelUp(Perks.Perks perks)
    {
        var box = MessageBoxManager.Of(World);
        int level = GetPerkLevel(perks.type);
        if (level >= perks.maxLevel)
        {
            box?.ShowMessage(MaxLevelMessage);
            return;
        }
        // The price grows with the level being bought: at 100 coins per step, going from level 2
        // to 3 costs 100 * 3 = 300.
        int price = perks.coinsRequired * (level + 1);
        var coins = CoinManager.Instance;
        if (coins is null || coins.GetCoins() < price)
        {
            box?.ShowMessage(InsufficientCoinsMessage);
            return;
        }
        coins.UpdateCoins(coins.GetCoins() - price);
        coins.DisplayCoins();
        box?.ShowMessage("<color=lime><b>Level up success</b>!\n\n" + perks.perkName + " " + Text(level + 1) + "</color>");
        if (Saved(perks.type) is { } perk)
        {
            perk.level = level + 1;
            Data.SavePerkData();
        }
        RefreshDisplay();
        // DisplayPerks also opens the pop-up, so it runs only when the pop-up is already showing
        // this perk.
        if (currentHoldPerk == perks && (popUpCanvas?.ActiveSelf ?? false)) DisplayPerks(perks);
    }

    /// <summary>Opens the pop-up of one perk: its level, what it gives now and its fee per match.</summary>
    public void DisplayPerks(Perks.Perks perks)
    {
        currentHoldPerk = perks;
        int level = GetPerkLevel(perks.type);
        if (descriptionText is not null)
            descriptionText.Text = "<b>" + perks.perkName + " " + Text(level) + "</b>\n\n<color=white>" + perks.description + "</color>" +
                                   (perks.levelIncrease * level).ToString(CultureInfo.CurrentCulture) +
                                   "\n\n<color=white>Active Cost : </color>" + Text(level * perks.activatedCost);
        popUpCanvas?.SetActive(true);
    }

    public void RefreshDisplay()
    {
        foreach (var card in perkDisplayList) card.DisplayDetail();
    }

    /// <summary>The bonus of one perk for this match, when it is on and bought; its fee is charged once here.</summary>
    public float ActiveBonusEffect(PerkType perkIndex)
    {
        // A perk number past the end of the catalogue gives no bonus instead of throwing.
        if ((int)perkIndex >= perkList.Length) return 0;
        var perk = perkList[(int)perkIndex];
        if (GetPerkActive(perk.type) != Activated) return 0;
        int level = GetPerkLevel(perk.type);
        if (level <= 0) return 0;
        // Fee and bonus both scale with level: at level 3, a cost of 10 and an increase of 0.5
        // charge 30 coins and return 1.5. A second call charges again.
        int fee = level * perk.activatedCost;
        Debug.Log("Cost : " + Text(fee));
        // Too few coins means no bonus and no charge, while the saved switch stays on.
        if (CoinManager.Instance is not { } coins || coins.GetCoins() < fee) return 0;
        coins.UpdateCoins(coins.GetCoins() - fee);
        return perk.levelIncrease * level;
    }

    /// <summary>
    /// Returns the stored record itself, so callers change it in place and then save.
    /// </summary>
    private PerkDetail? Saved(string perkType)
    {
        foreach (var perk in Data.perksData.perksList)
            if (perk.perktype == perkType) return perk;
        return null;
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
