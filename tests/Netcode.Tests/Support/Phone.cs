using Dunmarrow.Engine;
using Dunmarrow.Netcode.Transports;
using Dunmarrow.Tests;

namespace Dunmarrow.Netcode.Tests.Support;

/// <summary>One running copy of the game in a test: a world, its network manager and transport, and its log.</summary>
public sealed class Phone
{
    public Phone(string name, INetworkTransport transport, int seed, LogGuard? guard = null)
    {
        World = new World(new WorldOptions { Name = name, Seed = seed });
        World.Log.LineWritten += line => { lock (Log) Log.Add(line); };
        Guard = guard ?? new LogGuard();
        Guard.Watch(World);
        Net = new NetworkManager(World) { Transport = transport };
        TestTemplates.Register(Net.NetworkConfig);
        TestTemplates.BuildScene(World);
    }

    public World World { get; }
    public NetworkManager Net { get; }
    public List<string> Log { get; } = [];

    /// <summary>Where this phone's errors are gathered; its harness checks it when the test ends.</summary>
    public LogGuard Guard { get; }

    public MatchState Match => Find<MatchState>().Single();

    public List<T> Find<T>() where T : class
    {
        using var _ = World.Enter();
        return GameObject.FindObjectsOfType<T>(includeInactive: true);
    }

    /// <summary>The soldier that is the player object of <paramref name="clientId"/> on this phone.</summary>
    public Soldier PlayerOf(ulong clientId) =>
        Find<Soldier>().Single(s => s.NetworkObject is { IsSpawned: true, IsPlayerObject: true } o && o.OwnerClientId == clientId);

    /// <summary>Whether a line with <paramref name="fragment"/> was logged; such lines are then expected, not errors.</summary>
    public bool Logged(string fragment)
    {
        bool found;
        lock (Log) found = Log.Any(l => l.Contains(fragment, StringComparison.Ordinal));
        if (found) Guard.Expect(fragment);
        return found;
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
