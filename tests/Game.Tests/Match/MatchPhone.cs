using Dunmarrow.Engine;
using Dunmarrow.Engine.UI;
using Dunmarrow.Game.GameTime;
using Dunmarrow.Game.NetWork;
using Dunmarrow.Game.Scenes.Match;
using Dunmarrow.Netcode;
using Dunmarrow.Netcode.Transports.InMemory;

namespace Dunmarrow.Game.Tests.Match;

/// <summary>One running copy of the game with just the match scene: menu fields, HUD labels, match components.</summary>
public sealed class MatchPhone
{
    public const int MatchScene = 2;

    public MatchPhone(string name, InMemoryNetwork network, int seed, Launch.LaunchOptions? options = null)
    {
        World = new World(new WorldOptions { Name = name, Seed = seed });
        if (options is not null) World.Instances.Set(options);
        World.Log.LineWritten += line => { lock (Log) Log.Add(line); };
        Net = new NetworkManager(World) { Transport = new InMemoryTransport(network) };
        World.Scenes.Register(NetworkManagerUI.LoaderScene, "loader", _ => new GameObject("Loader"));
        World.Scenes.Register(MatchScene, "match", _ => Build());
        World.Scenes.LoadSceneNow(MatchScene);
    }

    public World World { get; }
    public NetworkManager Net { get; }
    public List<string> Log { get; } = [];
    public StringWriter Output { get; } = new();
    public MatchSceneRefs Refs { get; private set; } = null!;

    public NetworkManagerUI Session => Find<NetworkManagerUI>();
    public GameTimer Timer => Find<GameTimer>();
    public MapManager Maps => Find<MapManager>();

    public T Find<T>() where T : class
    {
        using var _ = World.Enter();
        return GameObject.FindObjectOfType<T>(includeInactive: true) ?? throw new InvalidOperationException($"No {typeof(T).Name}");
    }

    public bool Logged(string fragment)
    {
        lock (Log) return Log.Any(l => l.Contains(fragment, StringComparison.Ordinal));
    }

    public void Run(Action<NetworkManagerUI> action)
    {
        using var _ = World.Enter();
        action(Session);
    }

    private void Build()
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        GameObject Panel(string name) => new(name, canvas.Transform);
        T Widget<T>(string name) where T : Component, new() => new GameObject(name, canvas.Transform).AddComponent<T>();
        Refs = new MatchSceneRefs
        {
            ServerSelection = Panel("ServerSelection"),
            MenuSelection = Panel("MenuSelection"),
            MenuLocalSelection = Panel("MenuLocalSelection"),
            MenuLocalHostSelection = Panel("MenuLocalHostSelection"),
            NameUI = Widget<InputField>("NameUI"),
            ServerLocalhost = Widget<InputField>("ServerLocalhost"),
            LANGameMinute = Widget<InputField>("LANGameMinute"),
            LANBotCountInput = Widget<InputField>("LANBotCountInput"),
            LoadingScreenUI = Panel("LoadingScreenUI"),
            LoadingStatusUI = Widget<Label>("LoadingStatusUI"),
            IngameUI = Panel("IngameUI"),
            aiSetup = Panel("aiSetup"),
            TimerUI = Widget<Label>("TimerUI"),
            BroadCastUI = Widget<Label>("BroadcastUI"),
            NotificationUI = Panel("NotificationUI"),
            WinnerUIParent = Panel("WinnerUIParent"),
            BackToMenuButton = Panel("BackToMenuButton"),
            PanelWinnerTemplate = new Template("PanelWinner", row =>
            {
                foreach (var n in new[] { "SB_Player", "SB_Kills", "SB_Deaths" }) new GameObject(n, row.Transform).AddComponent<Label>();
            }),
        };
        Widget<Label>("GameDetails");
        foreach (var hidden in new[] { Refs.IngameUI, Refs.LoadingScreenUI, Refs.aiSetup, Refs.NotificationUI, Refs.WinnerUIParent, Refs.BackToMenuButton })
            hidden!.SetActive(false);
        MatchSetup.Attach(Refs);
        GameObject.FindObjectOfType<NetworkManagerUI>(includeInactive: true)!.LocalAddress = () => "127.0.0.1";
        if (GameObject.FindObjectOfType<Launch.HeadlessDriver>(includeInactive: true) is { } driver) driver.Output = Output;
    }

    public override string ToString() => World.Name;
}
