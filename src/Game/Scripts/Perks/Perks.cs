namespace Dunmarrow.Game.Perks;

/// <summary>One perk definition of the catalogue: what it is called, what a level gives and what it costs.</summary>
public sealed class Perks
{
    /// <summary>The definition's own object name, kept in the perks record (not the name shown).</summary>
    public string name { get; init; } = "";

    public string perkName { get; init; } = "";
    public string description { get; init; } = "";

    /// <summary>The type key that identifies the perk in the save files and the cloud backup.</summary>
    public string type { get; init; } = "";

    /// <summary>The perk's picture, drawn by the card.</summary>
    public PerkIcon spriteImg { get; init; }

    public float levelIncrease { get; init; }
    public int maxLevel { get; init; }
    public int coinsRequired { get; init; }
    public int activatedCost { get; init; }
}
