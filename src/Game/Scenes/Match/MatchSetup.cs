using Dunmarrow.Engine;
using Dunmarrow.Engine.Rendering;
using Dunmarrow.Game.Enemy;
using Dunmarrow.Game.GameTime;
using Dunmarrow.Game.Launch;
using Dunmarrow.Game.NetWork;
using Dunmarrow.Game.Objects;
using Dunmarrow.Game.Scenes.Maps;
using Dunmarrow.Game.UI;
using Dunmarrow.Netcode;

namespace Dunmarrow.Game.Scenes.Match;

/// <summary>Adds the match's components to the main scene and wires them to its menu and HUD.</summary>
public static class MatchSetup
{
    public static void Attach(MatchSceneRefs r)
    {
        var world = World.Current;
        NetworkSetup.Ensure(world);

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
        session.LoadingCancellationButton = r.LoadingCancellationButton?.GameObject;
        session.leafParticles = r.leafParticles;
        var spawner = new GameObject("BotSpawner", r.aiSetup?.Transform);
        session.botSpawner = spawner.AddComponent<BotSpawner>();
        spawner.SetActive(false);

        var timerObject = new GameObject("GameTimer");
        timerObject.AddComponent<NetworkObject>();
        var timer = timerObject.AddComponent<GameTimer>();
        timer.TimerUI = r.TimerUI;
        timer.BroadCastUI = r.BroadCastUI;
        timer.NotificationUI = r.NotificationUI;
        timer.WinnerUIParent = r.WinnerUIParent;
        timer.PanelWinnerTemplate = r.PanelWinnerTemplate;
        timer.BackToMenuButton = r.BackToMenuButton;

        var maps = new GameObject("MapManager").AddComponent<MapManager>();
        maps.maps = [.. MapCatalog.LoadAll(world.Log.Write).Select(MapInfo.From)];
        maps.mapParent = r.mapParent;
        maps.mapOverview = r.mapOverview;

        var menu = new GameObject("MainMenuController").AddComponent<MainMenuController>();
        menu.ServerSelection = r.ServerSelection;
        menu.MenuSelection = r.MenuSelection;
        menu.MenuLocalHostSelection = r.MenuLocalHostSelection;
        menu.IngameUI = r.IngameUI;

        new GameObject("OnlineRelay").AddComponent<OnlineRelay>();

        var hud = new GameObject("InGameUIManager").AddComponent<InGameUIManager>();
        hud.playerKillsTransform = r.playerKillsTransform;
        hud.playerDeathsTransform = r.playerDeathsTransform;
        hud.MyKillUI = r.MyKillUI;
        hud.MyDeathUI = r.MyDeathUI;
        hud.Notif = r.Notif;
        hud.DoublePointsReward = r.DoublePointsReward;
        hud.DoublePointsRewardText = r.DoublePointsRewardText;

        AddOverviewCamera();
        r.SoloButton?.OnClick.AddListener(session.SoloHostStart);
        r.HostButton?.OnClick.AddListener(session.HostStart);
        r.JoinButton?.OnClick.AddListener(session.ClientStart);
        r.LoadingCancellationButton?.OnClick.AddListener(session.Leave);

        if (world.Instances.Get<LaunchOptions>() is { DrivesTheMenu: true } options)
        {
            var driver = new GameObject("HeadlessDriver").AddComponent<HeadlessDriver>();
            driver.Options = options;
            driver.Refs = r;
        }
    }

    /// <summary>Until a soldier's own camera takes over, the whole arena is in view.</summary>
    private static void AddOverviewCamera()
    {
        var camera = new GameObject("Overview Camera").AddComponent<VirtualCamera>();
        camera.OrthographicSize = 13.5f;
        camera.Priority = 0;
    }
}
