using System.Globalization;
using System.Text;
using Dunmarrow.Engine;
using Dunmarrow.Game.Launch;
using Dunmarrow.Game.NetWork;
using Dunmarrow.Game.Scenes;
using Dunmarrow.Game.UI;
using Dunmarrow.Netcode;
using Dunmarrow.Netcode.Transports.InMemory;

namespace Dunmarrow.Bench;

/// <summary>One copy of the game in the match scene on a shared in-memory network, its soldier played by a script.</summary>
internal sealed class ScriptedPhone
{
    public const int MatchScene = 2;
    public const float Frame = 1f / 60f;

    public ScriptedPhone(string name, InMemoryNetwork network, int seed, InputScript script)
        : this(name, new InMemoryTransport(network), seed, script)
    {
    }

    /// <summary>A copy on any transport (real UDP for a flood), its log kept in <paramref name="dataDir"/> when given.</summary>
    public ScriptedPhone(string name, Netcode.Transports.INetworkTransport transport, int seed, InputScript script, string? dataDir = null)
    {
        World = new World(new WorldOptions { Name = name, Seed = seed, DataDir = dataDir });
        World.Instances.Set(new LaunchOptions { Script = script });
        Net = new NetworkManager(World) { Transport = transport };
        World.Scenes.Register(NetworkManagerUI.LoaderScene, "loader", _ => new GameObject("Loader"));
        World.Scenes.Register(MatchScene, "match", _ => Build());
        World.Scenes.LoadSceneNow(MatchScene);
        World.Step(Frame);
    }

    public World World { get; }
    public NetworkManager Net { get; }
    public MainSceneRefs Refs { get; private set; } = null!;

    /// <summary>Presses one of the session's start buttons with the phone's name typed in.</summary>
    public void Run(Action<NetworkManagerUI> action)
    {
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

    /// <summary>Every 8 s: walk to the quarry round the walls, keep him in the sights, fire, reload.</summary>
    public static InputScript Hunt(string quarry)
    {
        var text = new StringBuilder();
        for (int k = 0; k < 150; k++)
        {
            float at = k * 8 + 0.5f;
            text.Append(CultureInfo.InvariantCulture, $"at {at} approach {quarry} within 1.3 for 7\n");
            text.Append(CultureInfo.InvariantCulture, $"at {at} face {quarry} for 7.5\n");
            text.Append(CultureInfo.InvariantCulture, $"at {at + 1} fire 6\n");
            text.Append(CultureInfo.InvariantCulture, $"at {at + 7.2f} reload\n");
        }
        return InputScript.Parse(text.ToString(), Console.Error.WriteLine);
    }
}
