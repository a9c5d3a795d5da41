using Dunmarrow.Engine;
using Dunmarrow.Netcode.Transports;

namespace Dunmarrow.Netcode.Tests.Support;

/// <summary>One running copy of the game in a test: a world, its network manager and transport, and its log.</summary>
public sealed class Phone
{
    public Phone(string name, INetworkTransport transport, int seed)
    {
        World = new World(new WorldOptions { Name = name, Seed = seed });
        World.Log.LineWritten += line => { lock (Log) Log.Add(line); };
        Net = new NetworkManager(World) { Transport = transport };
        TestTemplates.Register(Net.NetworkConfig);
        TestTemplates.BuildScene(World);
    }

    public World World { get; }
    public NetworkManager Net { get; }
    public List<string> Log { get; } = [];

    public MatchState Match => Find<MatchState>().Single();

    public List<T> Find<T>() where T : class
    {
        using var _ = World.Enter();
        return GameObject.FindObjectsOfType<T>(includeInactive: true);
    }

    /// <summary>The soldier that is the player object of <paramref name="clientId"/> on this phone.</summary>
    public Soldier PlayerOf(ulong clientId) =>
        Find<Soldier>().Single(s => s.NetworkObject is { IsSpawned: true, IsPlayerObject: true } o && o.OwnerClientId == clientId);

    public bool Logged(string fragment)
    {
        lock (Log) return Log.Any(l => l.Contains(fragment, StringComparison.Ordinal));
    }

    public T Run<T>(Func<T> action)
    {
        using var _ = World.Enter();
        return action();
    }

    public void Run(Action action)
    {
        using var _ = World.Enter();
        action();
    }

    public override string ToString() => World.Name;
}
