using Dunmarrow.Engine.Audio;
using Dunmarrow.Engine.Diagnostics;
using Dunmarrow.Engine.Input;
using Dunmarrow.Engine.Physics;
using Dunmarrow.Engine.Scenes;
using Dunmarrow.Engine.Sequences;
using Dunmarrow.Engine.Storage;
using Dunmarrow.Engine.Tweening;
using Dunmarrow.Engine.UI;

namespace Dunmarrow.Engine;

/// <summary>
/// One running copy of the game. Owns its objects, clock, physics, UI, storage and log; several worlds
/// can live in one process, and the one stepping is <see cref="Current"/>.
/// </summary>
public sealed partial class World
{
    [ThreadStatic] private static World? current;

    public static World Current => current ?? throw new InvalidOperationException("No world is running on this thread.");
    public static World? CurrentOrNull => current;

    public string Name { get; }
    public GameClock Time { get; } = new();
    public LocalCalendar Calendar { get; } = new();
    public InstanceRegistry Instances { get; } = new();
    public DebugLog Log { get; }
    public DataFolder Data { get; }
    public Preferences Prefs { get; }
    public Random Random { get; }
    public SceneManager Scenes { get; }
    public PhysicsWorld Physics { get; }
    public InputState Input { get; } = new();
    public UiSystem Ui { get; }
    public TweenManager Tweens { get; } = new();
    public AudioMixer Audio { get; } = new();
    public SequenceRunner Sequences { get; } = new();

    /// <summary>Hooks around each frame: the network reads before the simulation and sends after it.</summary>
    public List<IFrameSystem> Systems { get; } = [];

    internal ObjectRegistry Objects { get; } = new();

    private uint emitterSeeds;

    /// <summary>A fresh seed for a particle emitter's own random stream; never 0.</summary>
    internal uint NextEmitterSeed() => ++emitterSeeds * 2654435761u | 1u;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Name = options.Name;
        Data = new DataFolder(options.DataDir);
        Log = new DebugLog(Data.PathOrNull("log.txt"), options.LogToStdout);
        Random = new Random(options.Seed);
        Prefs = new Preferences(Data.PathOrNull("prefs.json"), Log);
        Scenes = new SceneManager(this);
        Physics = new PhysicsWorld(this);
        Ui = new UiSystem(this);
    }

    /// <summary>Makes this world current on this thread until the scope is disposed.</summary>
    public Scope Enter()
    {
        var previous = current;
        current = this;
        return new Scope(previous);
    }

    public readonly struct Scope(World? previous) : IDisposable
    {
        public void Dispose() => current = previous;
    }

    public override string ToString() => $"World({Name})";
}
