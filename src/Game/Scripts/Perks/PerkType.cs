namespace Dunmarrow.Game.Perks;

/// <summary>The perk kinds, by their place in the catalogue.</summary>
public enum PerkType
{
    FOVWide = 0,
    SenseRange = 1,
}
