namespace Dunmarrow.Game.Utils;

/// <summary>The ladder of 30 army ranks by rank points, lowest first.</summary>
public static class ArmyRanks
{
    /// <summary>One rank: its name, the lowest points of its band, its band text and the next threshold.</summary>
    public readonly record struct Row(string Name, int From, string Band, int Next);

    public static readonly IReadOnlyList<Row> Table =
    [
        new("Trainee", int.MinValue, "0", 50),
        new("Private", 1, "1 - 49", 50),
        new("Private 2", 50, "50 - 99", 100),
        new("Private First Class", 100, "100 - 149", 150),
        new("Specialist", 150, "150 - 249", 250),
        new("Corporal", 250, "250 - 349", 350),
        new("Sergeant", 350, "350 - 449", 450),
        new("Staff Sergeant", 450, "450 - 549", 550),
        new("Sergeant First Class", 550, "550 - 649", 650),
        new("Master Sergeant", 650, "650 - 749", 750),
        new("First Sergeant", 750, "750 - 849", 850),
        new("Sergeant Major", 850, "850 - 999", 1000),
        new("Command Sergeant Major", 1000, "1000 - 1149", 1150),
        new("Sergeant Major of the Army", 1150, "1150 - 1299", 1300),
        new("Warrant Officer", 1300, "1300 - 1499", 1500),
        new("Chief Warrant Officer 2", 1500, "1500 - 1649", 1650),
        new("Chief Warrant Officer 3", 1650, "1650 - 1799", 1800),
        new("Chief Warrant Officer 4", 1800, "1800 - 1949", 1950),
        new("Chief Warrant Officer 5", 1950, "1950 - 2099", 2100),
        new("Second Lieutenant", 2100, "2100 - 2299", 2300),
        new("First Lieutenant", 2300, "2300 - 2499", 2500),
        new("Captain", 2500, "2500 - 2699", 2700),
        new("Major", 2700, "2700 - 2899", 2900),
        new("Lieutenant Colonel", 2900, "2900 - 3199", 3200),
        new("Colonel", 3200, "3200 - 3499", 3500),
        new("Brigadier General", 3500, "3500 - 3799", 3800),
        new("Major General", 3800, "3800 - 4299", 4300),
        new("Lieutenant General", 4300, "4300 - 4799", 4800),
        new("General", 4800, "4800 - 5999", 6000),
        new("General of the Army", 6000, "6000+", 6000),
    ];

    /// <summary>The row whose band holds these points; 0 or less is "Trainee".</summary>
    public static Row Of(int points)
    {
        for (int i = Table.Count - 1; i > 0; i--)
            if (points >= Table[i].From) return Table[i];
        return Table[0];
    }

    /// <summary>The place of the row in the ladder, 0 for "Trainee".</summary>
    public static int IndexOf(int points)
    {
        for (int i = Table.Count - 1; i > 0; i--)
            if (points >= Table[i].From) return i;
        return 0;
    }
}
