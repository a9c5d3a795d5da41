using System.Numerics;
using System.Net;
using System.Net.Sockets;
using Dunmarrow.Desktop.Ui;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Input;
using Dunmarrow.Engine.UI;
using Dunmarrow.Game.GameTime;
using Dunmarrow.Game.NetWork;
using Dunmarrow.Game.Scenes;
using Dunmarrow.Game.Scenes.Settings;
using Dunmarrow.Game.Scenes.Soldier;
using Dunmarrow.Game.UI;
using Dunmarrow.Netcode;

namespace Dunmarrow.Desktop.Tests.Layout;

/// <summary>
/// Takes a fresh game through every screen a player meets, the way a player opens them: the menu and its
/// panels and questions, the settings pages and the key prompt, a join that fails, a one-minute solo match from its waiting phase (welcome, loadout choice) through
/// play (help, loadouts, minimap, scoreboard, the leave question, being down) to the result, which also
/// ends a death notice and a loadout choice still open, and the help over it. At each screen, once it has settled, <see cref="Visit"/> is called with the screen's name.
/// </summary>
internal sealed class PanelTour(World world, Action<string> visit)
{
    private const float Frame = 1f / 60f;

    private MainSceneRefs refs = null!;

    public void Run()
    {
        GameScenes.Register(world);
        world.Scenes.LoadSceneNow(GameScenes.Launcher);
        StepUntil(() => world.Scenes.ActiveSceneIndex == GameScenes.Main, 10, "the main scene never loaded");
        Step(1);
        refs = world.Instances.Get<MainSceneRefs>()!;
        Menu();
        Profile();
        Settings();
        Account();
        Online();
        FailedJoin();
        Waiting();
        Playing();
        Result();
    }

    private void Menu()
    {
        Visit("menu", refs.MenuSelection);
        // A new profile has a name; the player clears it.
        refs.NameUI.Text = "";
        Click(refs.LocalNetworkButton);
        StepSeconds(0.5f);
        Visit("message box: the name is missing", Box.panel);
        Click(Box.okButton!);
        StepSeconds(0.3f);

        refs.NameUI.Text = "Layout";
        Click(refs.LocalNetworkButton);
        Visit("local network panel", refs.MenuLocalSelection);
        Click(refs.HostGameButton);
        Visit("local host panel", refs.MenuLocalHostSelection);
        Click(refs.HostBackButton);
        Click(refs.JoinBackButton);
        Click(refs.QuitButton);
        StepSeconds(0.5f);
        Visit("the quit question", Box.panel);
        Click(Box.noButton!);
        StepSeconds(0.3f);
    }

    /// <summary>The settings window's pages, the key prompt and the prompt's conflict question.</summary>
    private void Settings()
    {
        var screen = refs.Settings;
        Click(refs.SettingsButton);
        for (int page = 0; page < screen.Window.Tabs.Length; page++)
        {
            Click(screen.Window.Tabs[page]);
            Visit("settings: " + SettingsWindowBuilder.TabTitles[page].ToLowerInvariant(), screen.Window.Pages[page]);
        }
        Click(screen.Window.Tabs[1]);
        var reload = screen.Keys.Rows.First(r => r.Action == ControlNames.Reload);
        Click(reload.Slots[0]);
        Visit("settings: the key prompt", screen.Prompt);
        Press(Key.G);
        Visit("settings: the key prompt's conflict", screen.Keys.SwapButton!.GameObject);
        Click(screen.Keys.CancelButton!);
        Click(screen.Close);
    }

    /// <summary>
    /// The sign-in panel and its windows with online play off: the choices, a guest sign-in that fails, the
    /// Dunmarrow ID window in both modes, and the two boards filled as a busy service would fill them.
    /// </summary>
    private void Account()
    {
        var a = refs.Account;
        Click(a.AccountButton);
        Visit("sign-in panel", a.SignInPanel);
        Click(a.SignInOptionButton);
        Visit("sign-in choices", a.SignInOptionCanvas);
        Click(a.GuestSignInButton);
        StepSeconds(0.5f);
        Visit("message box: the guest sign-in failed", Box.panel);
        Click(Box.okButton!);
        StepSeconds(0.3f);
        Click(a.SignInOptionCloseButton);

        using (world.Enter()) _ = a.Window.Ask();
        Visit("Dunmarrow ID sign-in", a.IdWindow);
        Click(a.IdCreateButton);
        Visit("Dunmarrow ID: a new account", a.IdDisplayNameRow);
        Click(a.IdCancelButton);

        var wide = new string('W', MenuBuilder.NameLimit) + "#1234";
        var rows = Enumerable.Range(0, 14).Select(i => new Contracts.Leaderboards.LeaderboardEntry(
            "p" + i, i == 0 ? wide : "Player" + i + "#10" + i, i, 98000 - 700 * i, DateTimeOffset.UnixEpoch)).ToList();
        using (world.Enter())
        {
            a.LBMainCanvas.SetActive(true);
            a.Leaderboard.ShowEntries(rows, "p2");
            a.LeaderboardMyRankUI.Text = "My Rank : <color=white><b>#3</b></color> General of the Army - 96600";
        }
        Visit("online leaderboard", a.LBMainCanvas);
        Click(a.LBCloseButton);
        using (world.Enter())
        {
            a.BoardsWindow.SetActive(true);
            a.Boards.SetBoards([new("did_top_ranks", "Top Ranks"), new("did_mvps", "MVPs"), new("did_kills", "Kills"), new("did_wins", "Wins")]);
            a.Boards.Fill(rows, "p1");
        }
        Visit("Dunmarrow ID boards", a.BoardsWindow);
        Click(a.BoardsCloseButton);
        Click(a.SignInPanelCloseButton);
    }

    /// <summary>A join to 127.0.0.1 on a port nobody listens on: the loading screen with its cancel button, the failure, what follows.</summary>
    private void FailedJoin()
    {
        Session.Port = FreePort();
        Click(refs.LocalNetworkButton);
        refs.ServerLocalhost.Text = "Z8KFLT";
        Click(refs.JoinButton);
        Visit("joining", refs.LoadingScreenUI);
        // The network gives up in real time, not in game time.
        StepUntil(() => Box.IsShowing, 30, "the failed join was never reported", realTime: true);
        StepSeconds(0.5f);
        Visit("message box: the join failed", Box.panel);
        var before = refs;
        Click(Box.okButton!);
        StepUntil(() => world.Instances.Get<MainSceneRefs>() != before && world.Scenes.ActiveSceneIndex == GameScenes.Main, 3, "", mayTimeOut: true);
        Step(2);
        refs = world.Instances.Get<MainSceneRefs>()!;
        Visit("after the failed join");
        Click(refs.LocalNetworkButton);
        Click(refs.JoinBackButton);
        refs.NameUI.Text = "Layout";
    }

    private void Waiting()
    {
        Session.Port = FreePort();
        Click(refs.SoloButton);
        using (world.Enter())
        {
            // A one-minute match, as the command line's --minutes asks for.
            Session.GameMinutes = 1;
            GameTimer.Instance!.TargetScore.Value = 1;
        }
        Visit("starting a solo match");
        StepUntil(() => refs.GameDetailsPanel.ActiveInHierarchy && !refs.LoadingScreenUI.ActiveSelf, 10, "the waiting phase never showed");
        StepSeconds(0.3f);
        Visit("waiting for the match: welcome", refs.GameDetailsPanel);
        Click(HudButton("ShowLoadoutsStart"));
        Visit("waiting for the match: loadout choice", Hud("LoadoutSelectionCanvas"));
        Click(HudButton("SelectLoadout1"));
        Press(Key.L);
        Visit("waiting for the match: loadout choice by key", Hud("LoadoutSelectionCanvas"));
        Click(HudButton("SelectLoadout2"));
    }

    private void Playing()
    {
        StepUntil(() => GameTimer.Instance is { isGameStarted.Value: true }, 20, "the match never opened");
        StepSeconds(0.5f);
        // The loadout key was the last input: the desktop HUD shows.
        Visit("the match with the desktop HUD", Hud("DesktopHud"));
        Tap(Hud(ControlNames.Turn));
        Visit("the match with the touch controls", refs.SoldierControls);
        Dunmarrow.Game.Player.PlayerShoot own;
        using (world.Enter()) own = GameObject.FindObjectsOfType<Dunmarrow.Game.Player.PlayerShoot>().First(p => p.IsOwner);
        // One round left in any magazine (the sniper's holds five), so a reload has work to do.
        own.CurrentAmmo = 1;
        Tap(Hud(ControlNames.Reload));
        StepSeconds(0.3f);
        Visit("reloading by touch", Hud("AmmoCue"));
        StepUntil(() => !own.reloading, 5, "the reload never ended");
        own.CurrentAmmo = 1;
        Press(Key.R);
        Visit("reloading on the desktop HUD", Hud("DesktopHud"));
        StepUntil(() => !own.reloading, 5, "the reload never ended");
        PullDry(own);
        Visit("empty on the desktop HUD", Hud("DesktopHud"));
        Assert.Equal(DesktopHud.Empty, Hud("DesktopAmmoState").GetComponent<Label>()!.Text);
        (own.CurrentAmmo, own.MaxAmmo) = (5, 20);
        PressPad(GamepadButton.RightStick);
        Visit("the match with a pad", Hud("DesktopHud"));
        Press(Key.W);
        TakeHitFromTheLeft();
        Visit("hit, with the marker toward the shot", Hud("HitMarker"));
        StepSeconds(1);
        Protect(true);
        Visit("under spawn protection");
        Protect(false);
        Press(Key.F1);
        Visit("help", Hud("HelpOverlay"));
        Press(Key.F1);
        Press(Key.L);
        Visit("loadouts", Hud("LoadoutSelectionCanvas"));
        Click(HudButton("SelectLoadout1"));
        Press(Key.M);
        Visit("minimap", Hud("Minimap"));
        Press(Key.M);
        Click(refs.ScoreboardButton);
        StepSeconds(1);
        Visit("scoreboard", refs.ScoreboardCanvas);
        VisitLargestTeamBoard();
        Click(refs.ScoreboardButton);
        StepSeconds(1);
        // The window holds the mouse in a match: the key opens the settings.
        Press(Key.F10);
        Visit("settings over the match", refs.Settings.Root);
        Click(refs.Settings.Close);
        Click(refs.MenuButton);
        StepSeconds(0.5f);
        Visit("the leave question", Box.panel);
        Click(Box.noButton!);
        StepSeconds(0.3f);
        GoDown();
        Visit("down", Hud("DeathCanvas"));
    }

    /// <summary>The profile's windows and what they say: the ladder, the offline ranking, the perk shop and its pop-up, the console, a house advertisement.</summary>
    private void Profile()
    {
        Click(refs.RanksButton);
        Visit("army-rank ladder", refs.RanksMainCanvas);
        Click(refs.RanksCloseButton);
        Click(refs.OfflineRankingButton);
        StepSeconds(0.5f);
        Visit("offline ranking", refs.OfflineRankingWindow);
        Click(refs.OfflineRankingCloseButton);
        StepSeconds(0.5f);

        Click(refs.PerksButton);
        Visit("perk shop", refs.PerkShopWindow);
        Click(refs.PerkCards[1].LevelUp);
        StepSeconds(0.5f);
        Visit("message box: not enough coins", Box.panel);
        Click(Box.okButton!);
        StepSeconds(0.3f);
        Click(refs.PerkCards[0].More);
        Visit("perk pop-up", refs.PerkPopUp);
        Click(refs.PerkPopUpCloseButton);
        Click(refs.PerkShopCloseButton);

        Click(refs.ConsoleButton);
        Visit("debug console", refs.IngameConsole);
        Click(refs.ConsoleCloseButton);

        Click(refs.FreeCoinsButton);
        Visit("house advertisement", refs.HouseAd.panel);
        StepSeconds(5.2f);
        Visit("house advertisement, watched", refs.HouseAd.panel);
        Click(refs.HouseAd.closeButton!);
        StepSeconds(0.5f);
        Visit("message box: coins earned", Box.panel);
        Click(Box.okButton!);
        StepSeconds(0.3f);

        Click(refs.OnlineButton);
        StepSeconds(0.5f);
        Visit("message box: sign in first", Box.panel);
        Click(Box.okButton!);
        StepSeconds(0.3f);
    }

    /// <summary>
    /// Online play against a service on loopback: the online panel, the lobby form, the lobby list empty
    /// and with rows (names as long as the form takes), the quick battle's search and its waiting room.
    /// </summary>
    private void Online()
    {
        var service = TourService.Start();
        var player = new Dunmarrow.Online.OnlineServices(service.Address, Directory.CreateTempSubdirectory("dunmarrow-tour-phone-").FullName);
        try
        {
            world.Instances.Set(player);
            // Signed in as a player does it, on the account panel; online play only checks the session.
            Task signIn;
            using (world.Enter()) signIn = refs.Account.Gpg.GuestAuthenticate();
            StepUntil(() => signIn.IsCompleted, 10, "the guest sign-in never ended", realTime: true);
            StepUntil(() => Box.panel!.ActiveSelf, 2, "the sign-in was never reported");
            Click(Box.okButton!);
            Click(refs.Account.SignInPanelCloseButton);
            Click(refs.OnlineButton);
            StepUntil(() => refs.MenuOnlinePublicSelection.ActiveSelf, 10, "the online panel never opened", realTime: true);
            Visit("online panel", refs.MenuOnlinePublicSelection);
            Click(refs.OpenCreateLobbyButton);
            Visit("create-lobby form", refs.MenuOnlineCreateSelection);
            Click(refs.CreateBackButton);
            Click(refs.LobbiesButton);
            StepUntil(() => !refs.LoadingScreenUI.ActiveSelf, 10, "the lobby list never came", realTime: true);
            Visit("lobby list, empty", refs.NoLobbiesHint);

            OpenLobbies(service.Address, 12);
            Click(refs.LobbiesRefreshButton);
            StepUntil(() => !refs.LoadingScreenUI.ActiveSelf, 10, "the lobby list never came", realTime: true);
            Visit("lobby list", refs.PanelParentLobby);
            Click(refs.LobbiesBackButton);

            Click(refs.QuickBattleButton);
            StepSeconds(1);
            Visit("searching for a quick battle", refs.LoadingCancellationButton.GameObject);
            StepUntil(() => Relay.joinedLobby is not null, 30, "the waiting room never opened", realTime: true);
            StepSeconds(2.5f);
            Visit("waiting room", refs.LoadingScreenUI);
            using (world.Enter()) Relay.CancelFindMatch();
            // The room is deleted before the service goes away.
            StepUntil(() => Relay.CallsInFlight == 0, 10, "the room was never left", realTime: true);
            StepSeconds(0.5f);
            Visit("after cancelling the quick battle", refs.MenuOnlinePublicSelection);
            Click(refs.OnlineBackButton);
        }
        finally
        {
            world.Instances.Set<Dunmarrow.Online.OnlineServices>(null);
            player.Dispose();
            service.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    private Game.NetWork.OnlineRelay Relay
    {
        get
        {
            using (world.Enter()) return Game.NetWork.OnlineRelay.Instance!;
        }
    }

    /// <summary>Open custom lobbies of other players, with the longest names the form takes.</summary>
    private static void OpenLobbies(Uri service, int count)
    {
        using var host = new Dunmarrow.Online.OnlineServices(service, Directory.CreateTempSubdirectory("dunmarrow-tour-host-").FullName);
        host.Authentication.SignInAnonymouslyAsync().GetAwaiter().GetResult();
        for (int i = 0; i < count; i++)
        {
            var data = new Dictionary<string, Contracts.Lobbies.DataEntry>
            {
                ["RelayKey"] = new("CODE" + i),
                ["BuildDateKey"] = new(BuildInfo.BuildDate),
                ["GameMode"] = new(i % 2 == 0 ? "Free For All" : "Team Deathmatch"),
                ["GameStatus"] = new("Pubs", Index: Contracts.Lobbies.IndexSlot.S1),
            };
            string name = i == 0 ? new string('W', OnlineCreateBuilder.NameLimit) : $"Lobby {i + 1}";
            host.Lobbies.CreateLobbyAsync(name, 10, data).GetAwaiter().GetResult();
        }
    }

    private void Result()
    {
        // Down and choosing a loadout as the clock runs out: the result takes their place.
        StepUntil(() => GameTimer.Instance!.TimeRemaining.TotalSeconds < 2, 90, "the clock never ran down");
        GoDown(mayBeShielded: true);
        Press(Key.L);
        StepUntil(() => refs.NotificationUI.ActiveInHierarchy, 10, "the result never showed");
        StepSeconds(0.5f);
        Assert.False(Hud("DeathCanvas").ActiveSelf || Hud("LoadoutSelectionCanvas").ActiveSelf, "the death banner or the loadout choice outlived the match");
        Visit("the result", refs.NotificationUI);
        StepUntil(() => Hud("OwnResult").ActiveSelf, 3, "the player's own row never showed");
        Visit("the result with the player's own row", Hud("OwnResult"));
        // The points and coins line is written 1.5 s after the end, the reward offer shown 2.1 s after that.
        StepSeconds(2);
        Visit("the result with the points, the coins and the reward offer", refs.DoublePointsReward.GameObject);
        Press(Key.F1);
        Visit("the result under the help", Hud("HelpOverlay"));
        Press(Key.F1);
        Click(refs.ScoreboardButton);
        StepSeconds(1);
        Visit("the result and the scoreboard");
    }

    /// <summary>
    /// The board as a custom lobby's largest match in teams would fill it (ten players, eleven bots, the
    /// longest name the menu takes, team totals), held still: the match's own refreshes wait meanwhile.
    /// </summary>
    private void VisitLargestTeamBoard()
    {
        Game.General.Scoreboard board;
        List<Game.General.PlayersScore>? own;
        int interval;
        using (world.Enter())
        {
            board = NetworkManager.Singleton!.LocalClient!.PlayerObject!.GetComponent<Game.General.Scoreboard>()!;
            (own, interval) = (board.localplayersScores, board.executeInterval);
            board.executeInterval = 0;
            board.localplayersScores = [.. Enumerable.Range(0, 21).Select(i => new Game.General.PlayersScore
            {
                PlayerName = i == 0 ? new string('W', MenuBuilder.NameLimit) : i < 10 ? $"Player{i}" : $"Bot{i}",
                PlayerTeam = (byte)(i % 2 + 1),
                PlayerKill = (short)(120 - i),
                PlayerDeath = (short)(100 + i),
            })];
            board.CreateSB();
            board.ReadScore();
        }
        Visit("scoreboard of the largest match, in teams", refs.ScoreboardCanvas);
        using (world.Enter())
        {
            // The solo match is free for all again, with its own rows.
            (board.localplayersScores, board.executeInterval, board.IsTDM) = (own, interval, false);
            refs.TMDScoreUI.Text = "";
        }
    }

    /// <summary>The local soldier takes a deadly hit as from a bot, again while he is shielded after a respawn.</summary>
    private void GoDown(bool mayBeShielded = false)
    {
        StepUntil(() =>
        {
            if (NetworkManager.Singleton?.LocalClient?.PlayerObject?.GetComponent<Game.Health.Health>() is not { } health) return false;
            if (!health.IsDead.Value) health.TakeDamage(255, "Gunner", 0, 0);
            return health.IsDead.Value;
        }, mayBeShielded ? 1 : 10, "the soldier never went down", mayTimeOut: mayBeShielded);
        StepSeconds(0.3f);
    }

    private MessageBoxManager Box => MessageBoxManager.Of(world)!;

    private NetworkManagerUI Session
    {
        get
        {
            using (world.Enter()) return GameObject.FindObjectOfType<NetworkManagerUI>(includeInactive: true)!;
        }
    }

    private GameObject Hud(string name) => SoldierHudBuilder.Find(refs.IngameUI, name)!;

    private Button HudButton(string name) => Hud(name).GetComponent<Button>()!;

    /// <summary>Lets the screen settle, checks that what was opened shows, and hands the screen over.</summary>
    private void Visit(string screen, GameObject? opened = null)
    {
        Step(2);
        Assert.True(opened is null || opened.ActiveInHierarchy, $"{screen}: {opened?.Name} did not open");
        using (world.Enter()) visit(screen);
    }

    private void Click(Button button)
    {
        using (world.Enter()) button.Click();
        Step(1);
    }

    /// <summary>The own soldier's spawn protection on or off, as the host sets it after a respawn.</summary>
    private void Protect(bool on)
    {
        using (world.Enter()) NetworkManager.Singleton!.LocalClient!.PlayerObject!.GetComponent<Game.Health.Health>()!.IsImmune.Value = on;
        Step(20);
    }

    /// <summary>The trigger pulled with nothing in the magazine and nothing to reload.</summary>
    private void PullDry(Dunmarrow.Game.Player.PlayerShoot own)
    {
        using (world.Enter())
        {
            (own.CurrentAmmo, own.MaxAmmo) = (0, 0);
            own.shootJoystickValue = Vector2.UnitY;
            own.TryFire(world.Time.GameTime + 1);
        }
        Step(1);
    }

    /// <summary>A shot seen coming from two metres to the soldier's left, and the hit it makes.</summary>
    private void TakeHitFromTheLeft()
    {
        using (world.Enter())
        {
            var health = NetworkManager.Singleton!.LocalClient!.PlayerObject!.GetComponent<Game.Health.Health>()!;
            var at = health.Transform.Position;
            HitIndicator.Instance!.ReportShot(at - new Vector2(2, 0), at);
            health.TakeDamage(10, "Gunner", 0, 0);
        }
        Step(1);
    }

    /// <summary>A finger down and up on the middle of an element.</summary>
    private void Tap(GameObject target)
    {
        Vector2 at;
        using (world.Enter())
        {
            var rect = target.GetComponent<RectTransform>()!;
            at = rect.Canvas!.CanvasToScreen(rect.WorldRect.Center);
        }
        world.Input.SimulateTouch(0, at, true);
        Step(1);
        world.Input.SimulateTouch(0, at, false);
        Step(1);
    }

    private void PressPad(GamepadButton button)
    {
        world.Input.SimulateGamepad(true);
        world.Input.SimulateGamepadButton(button, true);
        Step(1);
        world.Input.SimulateGamepadButton(button, false);
        StepSeconds(0.3f);
    }

    private void Press(Key key)
    {
        world.Input.SimulateKey(key, true);
        Step(1);
        world.Input.SimulateKey(key, false);
        StepSeconds(0.3f);
    }

    /// <summary>Frames as the desktop runs them: the keys held are mapped onto the game's bindings before each step.</summary>
    private void Step(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            if (world.Input.Actions is { } map) BindingMapper.Apply(world.Input, map, pointerHeld: false, Frame);
            world.Step(Frame);
        }
    }

    private void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / Frame));

    /// <summary>Steps until <paramref name="done"/> holds, for at most this many seconds of game time (or of real time).</summary>
    private void StepUntil(Func<bool> done, float seconds, string failure, bool realTime = false, bool mayTimeOut = false)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; (realTime ? clock.Elapsed.TotalSeconds : i * Frame) < seconds; i++)
        {
            if (Holds(done)) return;
            Step(1);
            if (realTime) Thread.Sleep(5);
        }
        Assert.True(mayTimeOut || Holds(done), failure + "\nLOG:" + string.Join("\n", world.Log.Lines.TakeLast(25)));
    }

    private bool Holds(Func<bool> condition)
    {
        using (world.Enter()) return condition();
    }

    private static ushort FreePort()
    {
        using var probe = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return (ushort)((IPEndPoint)probe.Client.LocalEndPoint!).Port;
    }
}
