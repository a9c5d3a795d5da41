/*
 * Wraps one simulated phone for the match tests: its own World, a NetworkManager on the given
 * transport, and the match scene built in code. The constructor wires log and network first and
 * then loads the scene, which runs Build and fills Refs. Tests write menu fields through Refs,
 * start sessions through Run, and read the outcome from Refs, Message and Logged. Nothing moves
 * until the owner steps World.
 */
using Dunmarrow.Engine;
using Dunmarrow.Game.GameTime;
using Dunmarrow.Game.NetWork;
using Dunmarrow.Game.Scenes;
using Dunmarrow.Game.UI;
using Dunmarrow.Netcode;
using Dunmarrow.Netcode.Transports;
using Dunmarrow.Netcode.Transports.InMemory;
using Dunmarrow.Tests;

namespace Dunmarrow.Game.Tests.Match;

/// <summary>One running copy of the game with just the match scene: menu fields, HUD labels, match components.</summary>
public sealed class MatchPhone
{
    public const int MatchScene = 2;

    /// <summary>
    /// Without a guard the phone gets one of its own, and without a transport it joins the
    /// in-memory network.
    /// </summary>
    public MatchPhone(string name, InMemoryNetwork network, int seed, Launch.LaunchOptions? options = null, LogGuard? guard = null, INetworkTransport? transport = null)
    {
        World = new World(new WorldOptions { Name = name, Seed = seed });
        // Must precede the scene load, so that components built with the scene can find the
        // options.
        if (options is not null) World.Instances.Set(options);
        // Logged takes the same lock, so the list is not searched while a line is being added.
        World.Log.LineWritten += line => { lock (Log) Log.Add(line); };
        Guard = guard ?? new LogGuard();
        Guard.Watch(World);
        Net = new NetworkManager(World) { Transport = transport ?? new InMemoryTransport(network) };
        // A bare scene to land in when a session sends the phone back to the loader.
        World.Scenes.Register(NetworkManagerUI.LoaderScene, "loader", _ => new GameObject("Loader"));
        World.Scenes.Register(MatchScene, "match", _ => Build());
        World.Scenes.LoadSceneNow(MatchScene);
    }

    public World World { get; }
    public NetworkManager Net { get; }
    public List<string> Log { get; } = [];
    public LogGuard Guard { get; }
    public StringWriter Output { get; } = new();
    /// <summary>
    /// Replaced whenever Build runs, so references kept from before a reload of the match scene
    /// point to the old one.
    /// </summary>
    public MainSceneRefs Refs { get; private set; } = null!;

    public NetworkManagerUI Session => Find<NetworkManagerUI>();
    public GameTimer Timer => Find<GameTimer>();
    public MapManager Maps => Find<MapManager>();

    /// <summary>
    /// Looks inside this phone's world, inactive objects included, and throws rather than return
    /// null.
    /// </summary>
    public T Find<T>() where T : class
    {
        using var _ = World.Enter();
        return GameObject.FindObjectOfType<T>(includeInactive: true) ?? throw new InvalidOperationException($"No {typeof(T).Name}");
    }

    /// <summary>Whether a line with <paramref name="fragment"/> was logged; such lines are then expected, not errors.</summary>
    public bool Logged(string fragment)
    {
        bool found;
        // The class never clears Log, so a line from any earlier moment counts as well.
        lock (Log) found = Log.Any(l => l.Contains(fragment, StringComparison.Ordinal));
        if (found) Guard.Expect(fragment);
        return found;
    }

    /// <summary>
    /// Enters this phone's world around the action, because several worlds live in one process.
    /// </summary>
    public void Run(Action<NetworkManagerUI> action)
    {
        using var _ = World.Enter();
        action(Session);
    }

    private void Build()
    {
        if (MessageBoxManager.Instance is null) MessageBoxBuilder.Build(World);
        Refs = MainScene.Build(World);
        // Pins the address to loopback, the one LoopbackCode stands for, whatever network the
        // machine has.
        Session.LocalAddress = () => "127.0.0.1";
        if (GameObject.FindObjectOfType<Launch.HeadlessDriver>(includeInactive: true) is { } driver) driver.Output = Output;
    }

    /// <summary>The text of the message box if it is showing (or about to).</summary>
    public string? Message
    {
        get
        {
            // Null when there is no box as well as when it is hidden.
            var box = MessageBoxManager.Of(World);
            return box is { IsShowing: true } ? box.messageText?.Text : null;
        }
    }

    public override string ToString() => World.Name;
}
