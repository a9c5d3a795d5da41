using System.Globalization;

namespace Dunmarrow.Game.Launch;

/// <summary>What the command line asks the game to do on its own, pressing the buttons a player would.</summary>
public sealed class LaunchOptions
{
    public enum StartKind { None, Solo, Host, Join, OnlineBattle, QuickBattle, CreateLobby, JoinLobby, QuickJoin }

    public StartKind Start { get; private set; }
    public string? Code { get; private set; }

    /// <summary>The custom lobby to create or to join from the list.</summary>
    public string? LobbyName { get; private set; }

    /// <summary>Whether the start goes through the online panels and the service.</summary>
    public bool IsOnline => Start is StartKind.OnlineBattle or StartKind.QuickBattle or StartKind.CreateLobby or StartKind.JoinLobby or StartKind.QuickJoin;
    public string? Name { get; private set; }
    public string? Minutes { get; private set; }
    public string? Bots { get; private set; }
    public int? Mode { get; private set; }
    public bool QuitAfterMatch { get; private set; }

    /// <summary>Every advertisement load fails, to see the failure flows.</summary>
    public bool AdsFail { get; private set; }

    /// <summary>The calendar day the game takes as today, for daily limits and season ends.</summary>
    public DateOnly? Today { get; private set; }
    public bool Showcase { get; private set; }

    /// <summary>The input script file to play in the match, if any.</summary>
    public string? ScriptPath { get; private set; }

    /// <summary>The script read from <see cref="ScriptPath"/>.</summary>
    public InputScript? Script { get; set; }

    /// <summary>The local-network port, 9000 unless a test needs another.</summary>
    public ushort? Port { get; private set; }

    /// <summary>Most players a hosted match admits, the host included (the session's default otherwise).</summary>
    public int? PlayerLimit { get; private set; }

    /// <summary>The first value out of its range, which ends the program before it starts; null when all are usable.</summary>
    public string? Problem { get; private set; }

    public const int MaxPlayerLimit = 64;

    /// <summary>Print the join and kill feed as plain lines (headless runs).</summary>
    public bool PrintFeed { get; set; }

    /// <summary>An in-game name to save on the profile, as the name field and its save button do.</summary>
    public string? Ign { get; private set; }

    /// <summary>Perk type keys whose level-up button to press, in order.</summary>
    public List<string> LevelUps { get; } = [];

    /// <summary>Perk type keys whose on/off switch to press, in order.</summary>
    public List<string> PerkSwitches { get; } = [];

    /// <summary>Menu buttons to press after the profile's own, by name (ranks, ranking, perks, console, free-coins).</summary>
    public List<string> Presses { get; } = [];

    /// <summary>Print the profile as the menu shows it.</summary>
    public bool ShowProfile { get; private set; }

    /// <summary>"guest" or "id": the sign-in to press on the sign-in panel.</summary>
    public string? SignIn { get; private set; }

    /// <summary>The Dunmarrow ID's username to type into its window (the password comes from the environment).</summary>
    public string? IdUser { get; private set; }

    /// <summary>Create the Dunmarrow ID first, with this name others see.</summary>
    public string? IdCreate { get; private set; }

    public bool Link { get; private set; }
    public bool Backup { get; private set; }
    public bool Restore { get; private set; }
    public bool ShowLeaderboard { get; private set; }

    public bool HasAccountActions => SignIn is not null || Link || Backup || Restore || ShowLeaderboard;

    /// <summary>Set by the boot for runs without a window.</summary>
    public bool Headless { get; set; }

    public bool HasProfileActions => Ign is not null || LevelUps.Count > 0 || PerkSwitches.Count > 0 || Presses.Count > 0 || ShowProfile;

    public bool DrivesTheMenu => Start != StartKind.None || HasProfileActions || HasAccountActions;

    /// <summary>Set once the start has been pressed; a later scene load means the session ended.</summary>
    public bool Pressed { get; set; }

    /// <summary>Set once this phone has shown a match result.</summary>
    public bool SawMatchEnd { get; set; }

    public const string Usage = """
          --solo               start a solo match against bots
          --host               host a local-network match (with --code CODE to set the room code first)
          --join CODE          join the host with this room code
          --online-battle      online: the quick battle (find or open a waiting room, bots fill it)
          --quick-battle       online: the instant battle (into any open match, else host one at once)
          --create-lobby NAME  online: host a custom lobby of this name (with --minutes, --bots, --mode)
          --join-lobby NAME    online: join the listed lobby of this name (the list is read again until it shows)
          --quick-join         online: join the first listed lobby (tried again until there is one)
          --name NAME          the in-game name to play under
          --minutes N          match length (solo matches otherwise last 5 minutes)
          --bots N             bot count for --host and --create-lobby
          --mode 0|1           game mode for --host and --create-lobby: 0 Free For All, 1 Team Deathmatch
          --quit-after-match   end the program once the match result has been shown
          --port N             local-network port (1 to 65535) instead of 9000 (for tests on one machine)
          --max-players N      most players a hosted match admits, the host included (2 to 64, default 10)
          --showcase           open the engine showcase instead of the game
          --ign NAME           save NAME as the profile's in-game name (the name field and its save button)
          --level-up PK1|PK2   press a perk card's level-up button (may be repeated)
          --perk-switch PK1|PK2  press a perk card's on/off switch (may be repeated)
          --press BUTTON       press a menu button: ranks, ranking, perks, perk-details, console, free-coins
                               (may be repeated)
          --show-profile       print the profile as the menu shows it (alone: print and quit)
          --ads-fail           make every advertisement load fail (the failure messages show)
          --sign-in guest|id   sign in on the sign-in panel: as this machine's guest, or with a Dunmarrow ID
                               (the online starts sign in as the guest when it is not given)
          --id-user NAME       the Dunmarrow ID username to type when its window asks; the password is
                               read from the environment variable DUNMARROW_ID_PASSWORD
          --id-create NAME     create that Dunmarrow ID first, with NAME as the name others see
          --link               bind the signed-in guest to the Dunmarrow ID
          --backup             back the profile up to the cloud (answering Yes to the question)
          --restore            restore the profile from the cloud backup (answering Yes)
          --show-leaderboard   print the online leaderboard
          --today YYYYMMDD     take this day as today (daily limits, the bots' daily rise, seasons)
          --script FILE        play the match controls from a file of timed actions, one a line,
                               seconds counted from the match's start, e.g.
                                 at 1 move 0 1 for 0.5     stick X Y (-1..1), held 0.5 s
                                 at 2 turn 90              degrees clockwise
                                 at 2 face Anvil for 10    keep turning toward that soldier
                                 at 2 approach Anvil within 1.5 for 20
                                                           walk to that soldier round the walls
                                 at 3 fire 1.5             hold fire (aimfire: aimed fire)
                                 at 5 reload               also: switch, aim, loadouts, minimap
        """;

    /// <summary>Reads the game's options; unknown ones are reported, not fatal.</summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args, Action<string> warn)
    {
        var o = new LaunchOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string? Value() => i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : null;
            switch (arg)
            {
                case "--solo": o.Start = StartKind.Solo; break;
                case "--host": o.Start = StartKind.Host; break;
                case "--join":
                    o.Start = StartKind.Join;
                    o.Code = Value() ?? Warn(warn, "--join needs a room code");
                    break;
                case "--online-battle": o.Start = StartKind.OnlineBattle; break;
                case "--quick-battle": o.Start = StartKind.QuickBattle; break;
                case "--quick-join": o.Start = StartKind.QuickJoin; break;
                case "--create-lobby":
                    o.Start = StartKind.CreateLobby;
                    o.LobbyName = Value();
                    if (o.LobbyName is null) o.Problem ??= "--create-lobby needs a lobby name";
                    break;
                case "--join-lobby":
                    o.Start = StartKind.JoinLobby;
                    o.LobbyName = Value();
                    if (o.LobbyName is null) o.Problem ??= "--join-lobby needs a lobby name";
                    break;
                case "--code": o.Code = Value() ?? Warn(warn, "--code needs a room code"); break;
                case "--name": o.Name = Value() ?? Warn(warn, "--name needs a name"); break;
                case "--minutes": o.Minutes = Value() ?? Warn(warn, "--minutes needs a number"); break;
                case "--bots": o.Bots = Value() ?? Warn(warn, "--bots needs a number"); break;
                case "--mode":
                    if (int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var mode) && mode is 0 or 1) o.Mode = mode;
                    else o.Problem ??= "--mode takes 0 (Free For All) or 1 (Team Deathmatch)";
                    break;
                case "--quit-after-match": o.QuitAfterMatch = true; break;
                case "--showcase": o.Showcase = true; break;
                case "--ads-fail": o.AdsFail = true; break;
                case "--ign": o.Ign = Value() ?? Warn(warn, "--ign needs a name"); break;
                case "--level-up": AddPerk(o.LevelUps, Value(), "--level-up", warn); break;
                case "--perk-switch": AddPerk(o.PerkSwitches, Value(), "--perk-switch", warn); break;
                case "--show-profile": o.ShowProfile = true; break;
                case "--press":
                    if (Value() is { } button && ProfileActions.Buttons.Contains(button)) o.Presses.Add(button);
                    else warn("--press takes one of: " + string.Join(", ", ProfileActions.Buttons));
                    break;
                case "--sign-in":
                    string? kind = Value();
                    if (kind is "guest" or "id") o.SignIn = kind;
                    else o.Problem ??= "--sign-in takes guest or id";
                    break;
                case "--id-user": o.IdUser = Value() ?? Warn(warn, "--id-user needs a username"); break;
                case "--id-create": o.IdCreate = Value() ?? Warn(warn, "--id-create needs the name others see"); break;
                case "--link": o.Link = true; break;
                case "--backup": o.Backup = true; break;
                case "--restore": o.Restore = true; break;
                case "--show-leaderboard": o.ShowLeaderboard = true; break;
                case "--today":
                    if (DateOnly.TryParseExact(Value(), "yyyyMMdd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day)) o.Today = day;
                    else warn("--today needs a date as YYYYMMDD");
                    break;
                case "--script": o.ScriptPath = Value() ?? Warn(warn, "--script needs a file"); break;
                case "--port":
                    if (ushort.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var port) && port > 0) o.Port = port;
                    else o.Problem ??= "--port needs a port number from 1 to 65535";
                    break;
                case "--max-players":
                    if (int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var limit) && limit is >= 2 and <= MaxPlayerLimit) o.PlayerLimit = limit;
                    else o.Problem ??= $"--max-players needs a number from 2 to {MaxPlayerLimit}";
                    break;
                default: warn($"Unknown option {arg} (see --help)"); break;
            }
        }
        // Online play needs a session; a script that names no sign-in plays as this machine's guest.
        if (o.IsOnline) o.SignIn ??= "guest";
        return o;
    }

    private static void AddPerk(List<string> into, string? type, string option, Action<string> warn)
    {
        if (type is "PK1" or "PK2") into.Add(type);
        else warn(option + " takes a perk type: PK1 (Wide Sight) or PK2 (Sixth Sense)");
    }

    private static string? Warn(Action<string> warn, string text)
    {
        warn(text);
        return null;
    }
}
