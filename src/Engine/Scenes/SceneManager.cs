namespace Dunmarrow.Engine.Scenes;

/// <summary>Scenes by index. A load destroys every object not marked to survive and runs the new builder.</summary>
public sealed class SceneManager(World world)
{
    /// <summary>How much a background load advances per frame before the scene is built.</summary>
    public const float ProgressPerFrame = 0.15f;

    private readonly Dictionary<int, (string Name, Action<World> Build)> scenes = [];
    private SceneLoad? pending;

    public int ActiveSceneIndex { get; private set; } = -1;
    public string ActiveSceneName => scenes.TryGetValue(ActiveSceneIndex, out var s) ? s.Name : "";

    /// <summary>Raised after a scene has been built.</summary>
    public event Action<int>? SceneLoaded;

    public void Register(int index, string name, Action<World> build) => scenes[index] = (name, build);

    public bool HasScene(int index) => scenes.ContainsKey(index);

    /// <summary>Loads the scene at the end of the current frame.</summary>
    public SceneLoad LoadScene(int index)
    {
        var load = Queue(index);
        load.Progress = 0.9f;
        return load;
    }

    /// <summary>Loads the scene over the following frames, reporting progress.</summary>
    public SceneLoad LoadSceneAsync(int index) => Queue(index);

    /// <summary>Builds a scene at once, outside the frame loop (start-up and tests).</summary>
    public void LoadSceneNow(int index)
    {
        using var _ = world.Enter();
        Build(index);
    }

    private SceneLoad Queue(int index)
    {
        if (!scenes.ContainsKey(index)) throw new ArgumentOutOfRangeException(nameof(index), $"No scene {index}.");
        pending = new SceneLoad(index);
        return pending;
    }

    internal void RunPendingLoad()
    {
        if (pending is not { } load) return;
        if (load.Progress < 0.9f)
        {
            load.Progress = Math.Min(0.9f, load.Progress + ProgressPerFrame);
            return;
        }
        if (!load.AllowSceneActivation) return;
        pending = null;
        Build(load.Index);
        load.Complete();
    }

    private void Build(int index)
    {
        var objects = world.Objects;
        foreach (var go in objects.All)
            if (go.Transform.Parent is null && !go.PersistAcrossScenes) objects.QueueDestroy(go);
        objects.FlushDestroyed();
        ActiveSceneIndex = index;
        using (world.BeginConstruction()) scenes[index].Build(world);
        SceneLoaded?.Invoke(index);
    }
}
