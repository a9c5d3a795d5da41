/*
 * Drives component callbacks for a world, whose Step calls the Run methods in frame order and then
 * FlushDestroyed. New components activate at once, or together when the outermost construction
 * scope ends. Destruction is only queued during a pass, so the lists can grow under a running loop
 * but shrink only in a flush.
 */
namespace Dunmarrow.Engine;

/// <summary>Every live object and component of a world, in creation order, and their callback lists.</summary>
internal sealed class ObjectRegistry
{
    public readonly List<GameObject> All = [];
    private readonly List<Component> components = [];
    private readonly List<Component> pendingStart = [];
    private readonly List<GameObject> destroyQueue = [];
    private readonly List<Component> componentDestroyQueue = [];
    private readonly List<Component> pendingAwake = [];
    private int constructionDepth;
    /// <summary>
    /// Makes the next flush purge the lists even when both destroy queues are empty.
    /// </summary>
    private bool componentsDirty;

    public IReadOnlyList<Component> Components => components;

    public void Add(GameObject go) => All.Add(go);

    public void Add(Component c)
    {
        components.Add(c);
        if (constructionDepth > 0) pendingAwake.Add(c);
        else c.Activate();
    }

    public void QueueStart(Component c) => pendingStart.Add(c);

    public void BeginConstruction() => constructionDepth++;

    public void EndConstruction()
    {
        // Scopes nest: with two open, the first end leaves depth 1 and returns, and the second
        // activates everything.
        if (--constructionDepth > 0) return;
        // Awake runs once the whole tree exists, so a component may look up its siblings and children.
        for (int i = 0; i < pendingAwake.Count; i++) pendingAwake[i].Activate();
        pendingAwake.Clear();
    }

    public void RunStarts()
    {
        // Count is read again each turn, so a component queued by a start callback is reached in
        // this same pass.
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var c = pendingStart[i];
            if (c.IsActiveAndEnabled && !c.Started) c.RunStart();
        }
        // Components that are inactive and not yet started stay queued for a later frame.
        pendingStart.RemoveAll(c => c.Started || c.Destroyed);
    }

    public void RunFixedUpdates()
    {
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.Started && c.IsActiveAndEnabled) c.Call(Callback.FixedUpdate);
        }
    }

    public void RunUpdates()
    {
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            // Catches components that became active after RunStarts, so Start still precedes their
            // first Update.
            if (c.IsActiveAndEnabled && !c.Started) c.RunStart();
            if (c.IsActiveAndEnabled) c.Call(Callback.Update);
        }
    }

    public void RunLateUpdates()
    {
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.Started && c.IsActiveAndEnabled) c.Call(Callback.LateUpdate);
        }
    }

    public void QueueDestroy(GameObject go)
    {
        // The flag keeps an object from entering the queue twice.
        if (!go.DestroyQueued) { go.DestroyQueued = true; destroyQueue.Add(go); }
    }

    public void QueueDestroy(Component c)
    {
        if (!c.DestroyQueued) { c.DestroyQueued = true; componentDestroyQueue.Add(c); }
    }

    public void FlushDestroyed()
    {
        if (destroyQueue.Count == 0 && componentDestroyQueue.Count == 0 && !componentsDirty) return;
        // A destroy callback may queue more destruction; keep going until the queues are empty.
        while (componentDestroyQueue.Count > 0 || destroyQueue.Count > 0)
        {
            // The live Count also covers components queued by these callbacks, which the Clear
            // below would otherwise lose.
            for (int i = 0; i < componentDestroyQueue.Count; i++) componentDestroyQueue[i].DestroyNow();
            componentDestroyQueue.Clear();
            // Copied and cleared first, so objects queued during the batch wait for the next round
            // instead of changing the list being walked.
            var batch = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var go in batch) go.DestroyNow();
        }
        components.RemoveAll(c => c.Destroyed);
        All.RemoveAll(g => g.Destroyed);
        componentsDirty = false;
    }

    public void MarkDirty() => componentsDirty = true;
}
