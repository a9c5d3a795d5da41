/*
 * Fills a perk card's labels from the perk's definition and the level and switch state that
 * PerksManager holds. It reads them once at start and does not watch for changes, so DisplayDetail
 * has to run again after either one changes.
 */
using System.Globalization;
using Dunmarrow.Engine;
using Dunmarrow.Engine.UI;
using Dunmarrow.Game.General;

namespace Dunmarrow.Game.Perks;

/// <summary>One perk card: the perk's name and level, its level-up price and fee, and its switch's text.</summary>
public sealed class PerkDisplay : Component
{
    public Perks? perk;
    public Label? PerkNameText;
    public Label? CoinsRequiredText;
    public Label? PerkStatus;

    protected override void Start() => DisplayDetail();

    public void DisplayDetail()
    {
        if (perk is null || PerksManager.Instance is not { } perks) return;
        int level = perks.GetPerkLevel(perk.type);
        string active = perks.GetPerkActive(perk.type);
        if (PerkNameText is not null) PerkNameText.Text = perk.perkName + " " + Text(level);
        if (PerkStatus is not null)
        {
            // A state that is neither empty nor Activated leaves the label's text as it was.
            if (active.Length == 0) PerkStatus.Text = "Activate";
            else if (active == PerksManager.Activated) PerkStatus.Text = "<color=red>Deactivate</color>";
        }
        if (CoinsRequiredText is null) return;
        // Wide Sight at level 2 shows a fee of 2 * 2 = 4 and a next-level price of 120 * 3 = 360.
        string fee = "\n<color=orange>Active Cost : " + Text(level * perk.activatedCost) + "</color>";
        CoinsRequiredText.Text = level >= perk.maxLevel
            ? "Max Level" + fee
            : "Level Up Cost : " + Text(perk.coinsRequired * (level + 1)) + fee;
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
