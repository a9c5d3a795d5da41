/*
 * Puts one scripted player's copy of the game into the match scene, so a bench can run several on
 * one in-memory network. The constructor makes the world, stores the launch options and loads the
 * scene, whose registered builder, Build, fills Refs. Run then starts a session through the same
 * UI object a player would use.
 */
using Dunmarrow.Engine;
using Dunmarrow.Game.Launch;
using Dunmarrow.Game.NetWork;
using Dunmarrow.Game.Scenes;
using Dunmarrow.Game.UI;
using Dunmarrow.Netcode;
using Dunmarrow.Netcode.Transports.InMemory;

namespace Dunmarrow.Game.Bench;

/// <summary>One copy of the game in the match scene on a shared in-memory network, its soldier played by a script.</summary>
internal sealed class ScriptedPhone
{
    public ScriptedPhone(string name, InMemoryNetwork network, int seed, InputScript script)
    {
        World = new World(new WorldOptions { Name = name, Seed = seed });
        // Stored before the scene loads, so whatever the scene builds can already find the script.
        World.Instances.Set(new LaunchOptions { Script = script });
        Net = new NetworkManager(World) { Transport = new InMemoryTransport(network) };
        World.Scenes.Register(NetworkManagerUI.LoaderScene, "loader", _ => new GameObject("Loader"));
        World.Scenes.Register(HostMatch.MatchScene, "match", _ => Build());
        World.Scenes.LoadSceneNow(HostMatch.MatchScene);
        World.Step(FourPlayers.Frame);
    }

    public World World { get; }
    public NetworkManager Net { get; }
    /// <summary>
    /// Null until Build has run; loading the match scene again replaces it.
    /// </summary>
    public MainSceneRefs Refs { get; private set; } = null!;

    /// <summary>Presses one of the session's start buttons with the phone's name typed in.</summary>
    public void Run(Action<NetworkManagerUI> action)
    {
        // The static FindObjectOfType takes no world, so this phone's world must be entered first.
        using var _ = World.Enter();
        Refs.NameUI.Text = World.Name;
        action(GameObject.FindObjectOfType<NetworkManagerUI>(includeInactive: true)!);
    }

    private void Build()
    {
        if (MessageBoxManager.Instance is null) MessageBoxBuilder.Build(World);
        Refs = MainScene.Build(World);
        Refs.ServerLocalhost.Text = "Z8KFLT";
        Refs.LANGameMinute.Text = "60";
        Refs.LANBotCountInput.Text = "0";
        using var _ = World.Enter();
        GameObject.FindObjectOfType<NetworkManagerUI>(includeInactive: true)!.LocalAddress = () => "127.0.0.1";
    }
}
