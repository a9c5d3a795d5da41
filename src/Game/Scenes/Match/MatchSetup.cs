/*
 * Creates the match objects of the main scene and connects them to the references in
 * MainSceneRefs. Attach is the entry point: it reserves physics room, registers the bot templates,
 * adds session, timer, maps and online relay through the helpers below, then hooks up buttons and
 * applies launch options. The session comes early because the relay copies its references and the
 * buttons call its methods. Each call creates new objects and adds listeners, so it is meant for
 * one run per built scene.
 */
using Dunmarrow.Engine;
using Dunmarrow.Game.Enemy;
using Dunmarrow.Game.GameTime;
using Dunmarrow.Game.Launch;
using Dunmarrow.Game.NetWork;
using Dunmarrow.Game.Objects;
using Dunmarrow.Game.GameData;
using Dunmarrow.Game.Scenes.Bots;
using Dunmarrow.Game.Scenes.Maps;
using Dunmarrow.Netcode;

namespace Dunmarrow.Game.Scenes.Match;

/// <summary>Adds the match side to a freshly built main scene and wires it to the menu and HUD.</summary>
public static class MatchSetup
{
    /// <summary>Bodies (a wall has one of its own) and contacts the physics library gets room for when a match is set up.</summary>
    public const int ReservedBodies = 512, ReservedContacts = 512;

    public static void Attach(MainSceneRefs r)
    {
        var world = World.Current;
        // Room in the physics library for the largest match's walls, soldiers, thrown items and clouds, with some to spare.
        world.Physics.Reserve(ReservedBodies, ReservedContacts);
        // Ensure supplies the network config the bot templates are registered with; this comes
        // before AddSession, which hands two of those templates to the spawner.
        BotTemplates.Register(NetworkSetup.Ensure(world).NetworkConfig);
        var session = AddSession(r);
        AddTimer(r);
        AddMaps(world, r);
        Throwables.ThrowableSetup.Attach(world);
        var online = AddOnlineRelay(session, r);
        new GameObject("AmmoDrops").AddComponent<Ammo.AmmoDropManager>().DropTemplate = Soldier.SoldierTemplate.AmmoDrop;
        var controls = new GameObject("MatchControls").AddComponent<Soldier.MatchControls>();
        controls.Hud = r.IngameUI;
        // Looked up by name below the HUD, so these texts have to match the names the HUD objects
        // were given.
        controls.HelpOverlay = Soldier.SoldierHudBuilder.Find(r.IngameUI, "HelpOverlay");
        controls.LoadoutPanel = Soldier.SoldierHudBuilder.Find(r.IngameUI, "LoadoutSelectionCanvas");
        // The effects setup returns the settings that the menu's sound buttons then drive.
        AttachSettings(Effects.EffectsSetup.Attach(r.MinimapArea, r.MainCamera, r.ServerSelection, r.SoundUI, r.BGSoundUI).Settings, r);
        new GameObject("WelcomePanel").AddComponent<WelcomePanel>().Panel = r.GameDetailsPanel;
        var play = new GameObject("PlayControls").AddComponent<PlayControls>();
        play.Controls = r.SoldierControls;
        play.DeathBanner = Soldier.SoldierHudBuilder.Find(r.IngameUI, "DeathCanvas");
        play.LoadoutChoice = controls.LoadoutPanel;
        new GameObject("LoadingScreenCloser").AddComponent<LoadingScreenCloser>().LoadingScreenUI = r.LoadingScreenUI;

        r.SoloButton.OnClick.AddListener(session.SoloHostStart);
        r.HostButton.OnClick.AddListener(session.HostStart);
        r.JoinButton.OnClick.AddListener(session.ClientStart);
        // The overlay's one cancel: out of the online search, or out of a join that is still connecting.
        r.LoadingCancellationButton.OnClick.AddListener(() =>
        {
            // Asked at the moment of the click, since the same button serves both flows at
            // different times.
            if (online.IsMatchmaking) online.CancelFindMatch();
            else session.Leave();
        });
        // Assigned rather than added, so it replaces a handler set before.
        r.Confirmation.leaveMatch = session.Leave;

        // Launch options may be absent; a value not given leaves the session's own, so a launch
        // with only a port keeps the session's player limit.
        var launch = world.Instances.Get<LaunchOptions>();
        if (launch?.Port is { } port) session.Port = port;
        if (launch?.PlayerLimit is { } limit) session.PlayerLimit = limit;
        if (launch?.Script is { } script) new GameObject("ScriptPlayer").AddComponent<ScriptPlayer>().Script = script;
        // A null launch fails this pattern as well, so the driver is added only on request.
        if (launch is { DrivesTheMenu: true } options)
        {
            var driver = new GameObject("HeadlessDriver").AddComponent<HeadlessDriver>();
            driver.Options = options;
            driver.Refs = r;
        }
    }

    /// <summary>The online flows share the session controller's overlay, name field and menus, and own the online panels' controls.</summary>
    private static OnlineRelay AddOnlineRelay(NetworkManagerUI session, MainSceneRefs r)
    {
        var relay = new GameObject("OnlineRelay").AddComponent<OnlineRelay>();
        // Copied once from the session, so AddSession must have filled these fields first;
        // assigning a different object to the session later does not reach the relay.
        relay.LoadingScreenUI = session.LoadingScreenUI;
        relay.LoadingStatusUI = session.LoadingStatusUI;
        relay.LoadingCancellationButton = session.LoadingCancellationButton;
        relay.IGN = session.NameUI;
        relay.ServerMenu = session.ServerSelection;
        relay.IngameMenu = session.IngameUI;
        relay.aiSetup = session.aiSetup;
        relay.BuildUI = r.BuildUI;
        (relay.LobbyName, relay.LobbyGameMinute, relay.GameModeInput, relay.LobbyBotCountInput, relay.CreateLobbyButton) =
            (r.LobbyName, r.LobbyGameMinute, r.LobbyGameModeInput, r.LobbyBotCountInput, r.CreateLobbyButton);
        (relay.PanelParentLobby, relay.PanelLobbyTemplate, relay.NoLobbiesHint) = (r.PanelParentLobby, r.PanelLobbyTemplate, r.NoLobbiesHint);
        r.QuickBattleButton.OnClick.AddListener(relay.SetOnlineBattle);
        r.InstantBattleButton.OnClick.AddListener(relay.QuickBattle);
        // The text handed over by the event is dropped, as SaveLobbyName takes no argument.
        r.LobbyName.OnEndEdit.AddListener(_ => relay.SaveLobbyName());
        return relay;
    }

    /// <summary>The menu's switches with their pictures.</summary>
    private static void AttachSettings(General.GameSetting settings, MainSceneRefs r)
    {
        // Pictures are paired by position, so SoundSwitchIcons.All needs an entry for each index
        // of AudioSprite, in the same order. The with expression makes a changed copy of each
        // icon, which is why the whole collection is assigned again.
        settings.AudioSprite = [.. settings.AudioSprite.Select((icon, i) => icon with { Picture = SoundSwitchIcons.All[i] })];
        r.SoundButton.OnClick.AddListener(settings.MuteSounds);
        r.BGSoundButton.OnClick.AddListener(settings.MuteBG);
    }

    private static NetworkManagerUI AddSession(MainSceneRefs r)
    {
        var session = new GameObject("NetworkManagerUI").AddComponent<NetworkManagerUI>();
        session.ServerSelection = r.ServerSelection;
        session.MenuLocalSelection = r.MenuLocalSelection;
        session.MenuLocalHostSelection = r.MenuLocalHostSelection;
        session.IngameUI = r.IngameUI;
        session.NameUI = r.NameUI;
        session.ServerLocalhost = r.ServerLocalhost;
        session.GameModeInput = r.GameModeInput;
        session.LANGameMinute = r.LANGameMinute;
        session.LANBotCountInput = r.LANBotCountInput;
        session.aiSetup = r.aiSetup;
        session.LoadingScreenUI = r.LoadingScreenUI;
        session.LoadingStatusUI = r.LoadingStatusUI;
        // Passed as an object, where Attach uses the button itself for its click listener.
        session.LoadingCancellationButton = r.LoadingCancellationButton.GameObject;
        session.leafParticles = r.leafParticles;
        var spawner = new GameObject("BotSpawner", r.aiSetup.Transform);
        var bots = spawner.AddComponent<BotSpawner>();
        bots.botTemplate = BotTemplates.Chaser;
        bots.botPatrollerTemplate = BotTemplates.Patroller;
        session.botSpawner = bots;
        // Switched off only after the component and its templates are in place; it stays off until
        // other code activates it.
        spawner.SetActive(false);
        new GameObject("BotNavigation").AddComponent<BotNavigation>();
        // The game data gets the same spawner as the session, so both refer to one object.
        r.GameData.botspawner = bots;
        return session;
    }

    private static void AddTimer(MainSceneRefs r)
    {
        var timerObject = new GameObject("GameTimer");
        // The timer shares its object with this network object, which is added first.
        timerObject.AddComponent<NetworkObject>();
        var timer = timerObject.AddComponent<GameTimer>();
        timer.TimerUI = r.TimerUI;
        timer.BroadCastUI = r.BroadCastUI;
        timer.NotificationUI = r.NotificationUI;
        timer.WinnerUIParent = r.WinnerUIParent;
        timer.PanelWinnerTemplate = r.PanelWinnerTemplate;
        timer.BackToMenuButton = r.BackToMenuButton.GameObject;
        timer.OwnResult = r.OwnResult;
    }

    private static void AddMaps(World world, MainSceneRefs r)
    {
        var maps = new GameObject("MapManager").AddComponent<MapManager>();
        // Maps come in ordinal file-name order, so a name ending in 10 sorts before the same name
        // ending in 2. Damaged files are logged and left out, so the list can be shorter than the
        // set of files, or empty.
        maps.maps = [.. MapCatalog.LoadAll(world.Log.Write).Select(MapInfo.From)];
        maps.mapParent = r.mapParent.Transform;
        maps.mapOverview = r.mapOverview;
    }
}
