/*
 * Runs the command line's profile requests against the main scene and reports the outcome as text.
 * Apply works in a fixed order: name, perk level-ups, perk switches, then the optional printout,
 * so Print shows the state those steps left behind. PressButtons is a separate entry point that
 * clicks menu buttons by name. Everything goes through the scene's own fields, managers and
 * buttons, so the refs must be filled before either is called.
 */
using System.Globalization;
using Dunmarrow.Engine.UI;
using Dunmarrow.Game.Perks;
using Dunmarrow.Game.Scenes;
using Dunmarrow.Game.UI;

namespace Dunmarrow.Game.Launch;

/// <summary>The profile buttons the command line presses: save a name, level a perk, switch one, print the profile.</summary>
public static class ProfileActions
{
    /// <summary>
    /// A name added here needs its own arm in Button, whose fallback would otherwise click the free
    /// coins button.
    /// </summary>
    public static readonly string[] Buttons = ["ranks", "ranking", "perks", "perk-details", "console", "free-coins"];

    /// <summary>Menu buttons wait this long, so the advertisements have loaded as they have for a player.</summary>
    public const float PressDelay = 0.6f;

    public static void Apply(LaunchOptions options, MainSceneRefs refs, TextWriter output)
    {
        // Null alone skips this step; an empty name still goes through.
        if (options.Ign is { } ign)
        {
            refs.NameUI.Text = ign;
            // SaveIGN takes no argument, so the name has to be in the field first.
            refs.MainMenu.SaveIGN();
            output.WriteLine("IGN saved: " + ign);
        }
        foreach (var type in options.LevelUps)
        {
            refs.Perks.LevelUp(Perk(refs, type));
            // LevelUp's result is not returned here; the message box text is read afterwards
            // instead, and a missing box or label gives an empty line.
            output.WriteLine(RichText.Strip(MessageBoxManager.Of(refs.SceneComponents.World)?.messageText?.Text ?? ""));
        }
        foreach (var type in options.PerkSwitches)
        {
            refs.Perks.SetPerkStatus(Perk(refs, type));
            // The state is read back after the switch, so the line shows what it came to, not what
            // was asked.
            output.WriteLine(Perk(refs, type).perkName + (refs.Perks.GetPerkActive(type) == General.PerksManager.Activated ? " on" : " off"));
        }
        if (options.ShowProfile) Print(refs, output);
        output.Flush();
    }

    public static void PressButtons(LaunchOptions options, MainSceneRefs refs)
    {
        foreach (var button in options.Presses) Button(refs, button).Click();
    }

    /// <summary>The profile as the menu shows it, one fact a line.</summary>
    public static void Print(MainSceneRefs refs, TextWriter output)
    {
        var data = refs.GameData;
        var s = data.playerStatsData;
        var rank = MainMenuController.ArmyRank(s.rank);
        output.WriteLine($"Profile: {data.saveData.IGN} ({data.saveData.ID})");
        output.WriteLine($"Rank: {rank[0]}, points {Text(s.rank)}/{rank[1]}, highest {Text(s.rank_high)}");
        output.WriteLine($"Matches {Text(s.matches)}, wins {Text(s.wins)}, MVP {Text(s.mvp)}, seasons {Text(s.seasons)}, best kills {Text(s.killHigh)}, deaths {Text(s.death)}");
        // Grouping follows the machine's culture, unlike the other numbers, which use Text.
        output.WriteLine("Coins: " + refs.Coins.GetCoins().ToString("N0", CultureInfo.CurrentCulture));
        foreach (var perk in refs.Perks.perkList)
            output.WriteLine($"Perk {perk.type}: {perk.perkName} {Text(refs.Perks.GetPerkLevel(perk.type))} ({(refs.Perks.GetPerkActive(perk.type) == General.PerksManager.Activated ? "on" : "off")})");
        output.WriteLine($"Bots: {Text(data.botRanksData.botList.Count)}, last daily rise {data.botRanksData.lastAdjusted}, points {string.Join(" ", data.botRanksData.botList.Select(b => Text(b.rank)))}");
    }

    /// <summary>
    /// "perk-details" means the first perk card, so at least one card must exist.
    /// </summary>
    private static Button Button(MainSceneRefs refs, string name) => name switch
    {
        "ranks" => refs.RanksButton,
        "ranking" => refs.OfflineRankingButton,
        "perks" => refs.PerksButton,
        "perk-details" => refs.PerkCards[0].More,
        "console" => refs.ConsoleButton,
        _ => refs.FreeCoinsButton,
    };

    /// <summary>
    /// Matches the type exactly, case included; an unknown type makes First throw and ends the run.
    /// </summary>
    private static Perks.Perks Perk(MainSceneRefs refs, string type) => refs.Perks.perkList.First(p => p.type == type);

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
