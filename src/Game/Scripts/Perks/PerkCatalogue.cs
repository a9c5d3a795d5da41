namespace Dunmarrow.Game.Perks;

/// <summary>
/// The game's two perks, in <see cref="PerkType"/> order. A level of "Wide Sight" adds 3 degrees to the
/// aimed view cone (25 degrees at level 0, 40 at the top); a level of "Sixth Sense" adds 0.1 m to the
/// sensing circle (0.7 m, up to 1.2 m). The fee of a match is small beside what a match pays (5 to 30
/// coins and more), so a perk kept on at the top level still leaves a winner with coins.
/// </summary>
public static class PerkCatalogue
{
    public static readonly Perks WideSight = new()
    {
        name = "PerkFOVWide",
        perkName = "Wide Sight",
        description = "Your view cone opens wider while you aim.\nExtra degrees : ",
        type = "PK1",
        spriteImg = PerkIcon.ViewCone,
        levelIncrease = 3,
        maxLevel = 5,
        coinsRequired = 120,
        activatedCost = 2,
    };

    public static readonly Perks SixthSense = new()
    {
        name = "PerkSenseRange",
        perkName = "Sixth Sense",
        description = "You sense soldiers farther around you, even behind your back.\nExtra metres : ",
        type = "PK2",
        spriteImg = PerkIcon.SenseCircle,
        levelIncrease = 0.1f,
        maxLevel = 5,
        coinsRequired = 150,
        activatedCost = 3,
    };

    public static Perks[] All() => [WideSight, SixthSense];
}
