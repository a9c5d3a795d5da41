/*
 * Sets up a hosted solo match that the caller then advances with World.Step. The constructor loads
 * the match scene, whose callback Build fills Refs, and starts the session; callers next run
 * StepUntilOpen, since the match opens only after further steps.
 */
using Dunmarrow.Engine;
using Dunmarrow.Game.Enemy;
using Dunmarrow.Game.GameTime;
using Dunmarrow.Game.NetWork;
using Dunmarrow.Game.Scenes;
using Dunmarrow.Game.UI;
using Dunmarrow.Netcode;
using Dunmarrow.Netcode.Transports.InMemory;

namespace Dunmarrow.Game.Bench;

/// <summary>The host of a solo match: the real main scene, one player and the bots, on an in-memory network.</summary>
internal sealed class HostMatch
{
    public const int MatchScene = 2;

    public HostMatch(int bots, int seed)
    {
        World = new World(new WorldOptions { Name = "bench-host", Seed = seed });
        // Shot errors are noticed only through the log, by counting lines that contain this
        // marker.
        World.Log.LineWritten += line => { if (line.Contains("localshoot@", StringComparison.Ordinal)) Errors++; };
        Net = new NetworkManager(World) { Transport = new InMemoryTransport(new InMemoryNetwork(seed)) };
        World.Scenes.Register(NetworkManagerUI.LoaderScene, "loader", _ => new GameObject("Loader"));
        World.Scenes.Register(MatchScene, "match", _ => Build());
        World.Scenes.LoadSceneNow(MatchScene);
        World.Step(Frame);
        // Refs and the session come from Build, so this block must follow the scene load. The bot
        // count is cast to a byte and has to lie between 0 and 255.
        using (World.Enter())
        {
            Refs.NameUI!.Text = "Bench";
            Session.SoloHostStart();
            Session.BotCount = (byte)bots;
            Session.GameMinutes = 60;
        }
    }

    public const float Frame = 1f / 50f;

    public World World { get; }
    public NetworkManager Net { get; }
    public MainSceneRefs Refs { get; private set; } = null!;
    public int Errors { get; private set; }

    /// <summary>
    /// These three search the world anew on each read and throw if the object is missing.
    /// </summary>
    public NetworkManagerUI Session => Find<NetworkManagerUI>();
    public GameTimer Timer => Find<GameTimer>();
    public BotSpawner Spawner => Find<BotSpawner>();

    public void StepUntilOpen()
    {
        // Allows 1000 steps of 1/50 s, which is 20 simulated seconds.
        for (int i = 0; i < 20 * 50 && !Timer.isGameStarted.Value; i++) World.Step(Frame);
        if (!Timer.isGameStarted.Value) throw new InvalidOperationException("The match did not open.");
        using (World.Enter()) Timer.TargetScore.Value = 60;
    }

    public void DetachClockLabel() => Timer.TimerUI = null;

    private T Find<T>() where T : class
    {
        using var _ = World.Enter();
        return GameObject.FindObjectOfType<T>(includeInactive: true) ?? throw new InvalidOperationException($"No {typeof(T).Name}");
    }

    private void Build()
    {
        if (MessageBoxManager.Instance is null) MessageBoxBuilder.Build(World);
        Refs = MainScene.Build(World);
        // A fixed answer replaces the session's address lookup before SoloHostStart is called.
        Session.LocalAddress = () => "127.0.0.1";
    }
}
