namespace Dunmarrow.Game.Perks;

/// <summary>The picture of a perk card, painted from shapes.</summary>
public enum PerkIcon
{
    ViewCone,
    SenseCircle,
}
