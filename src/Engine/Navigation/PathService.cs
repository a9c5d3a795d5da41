using System.Numerics;

namespace Dunmarrow.Engine.Navigation;

/// <summary>
/// The path requests of one world, served against its <see cref="Grid"/> in arrival order. Each frame,
/// before any component runs, the service expands up to <see cref="NodesPerFrame"/> cells, carrying an
/// unfinished search into the next frame; with no budget (0 or less) a request is served inside the
/// call. A newer request from the same owner drops the older one. The path handed to a callback is the
/// service's own and is reused once the callback returns: copy what you keep (<see cref="NavPath.CopyFrom"/>).
/// Without a grid a path is the straight line from start to end.
/// </summary>
public sealed class PathService : IFrameSystem
{
    public const int DefaultNodesPerFrame = 8000;

    private readonly World world;
    private readonly NavPath result = new();
    private PathRequest[] queue = new PathRequest[16];
    private int head;
    private int count;
    private bool headStarted;
    private NavGrid? grid;
    private PathFinder? finder;
    private int maxExpandedNodes = PathFinder.DefaultMaxExpandedNodes;
    private bool toldNoGrid;
    private bool serving;

    private PathService(World world) => this.world = world;

    /// <summary>
    /// The world's service, created and hooked into the frame on first use. Create it while setting up
    /// the map rather than from inside another frame system's callback, which may not add systems.
    /// </summary>
    public static PathService Of(World world)
    {
        if (world.Instances.Get<PathService>() is { } existing) return existing;
        var service = new PathService(world);
        world.Instances.Set(service);
        world.Systems.Add(service);
        return service;
    }

    /// <summary>The world's service if one was created.</summary>
    public static PathService? Find(World world) => world.Instances.Get<PathService>();

    /// <summary>The walkable cells of the loaded map. Replacing it restarts the search under way.</summary>
    public NavGrid? Grid
    {
        get => grid;
        set
        {
            if (grid == value) return;
            grid = value;
            finder = value is null ? null : new PathFinder(value) { MaxExpandedNodes = maxExpandedNodes };
            headStarted = false;
        }
    }

    public PathFinder? Finder => finder;

    public int MaxExpandedNodes
    {
        get => maxExpandedNodes;
        set
        {
            maxExpandedNodes = Math.Max(1, value);
            if (finder is not null) finder.MaxExpandedNodes = maxExpandedNodes;
        }
    }

    private int phases;

    /// <summary>
    /// The next share (0 to 1) of a period for an agent's periodic requests: the golden-ratio sequence,
    /// which keeps any number of agents evenly spread over the period.
    /// </summary>
    public float NextPhase() => (float)(phases++ * GoldenShare % 1.0);

    internal const double GoldenShare = 0.6180339887498949;

    /// <summary>Cells expanded per frame across all requests; 0 or less serves each request at once.</summary>
    public int NodesPerFrame { get; set; } = DefaultNodesPerFrame;

    public int PendingCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < count; i++) if (!queue[(head + i) % queue.Length].Dropped) n++;
            return n;
        }
    }

    public int ServedCount { get; private set; }
    public int DroppedCount { get; private set; }

    /// <summary>
    /// Asks for a path from <paramref name="start"/> to <paramref name="end"/>; <paramref name="callback"/>
    /// gets it when served. A pending request of the same <paramref name="owner"/> is dropped unanswered.
    /// </summary>
    public void RequestPath(Vector2 start, Vector2 end, Action<NavPath> callback, object? owner = null)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (owner is not null) Cancel(owner);
        if (count == queue.Length) Grow();
        queue[(head + count) % queue.Length] = new PathRequest { Start = start, End = end, Callback = callback, Owner = owner };
        count++;
        // Inside a callback the loop under way picks the request up, so the shared path is not overwritten.
        if (NodesPerFrame <= 0 && !serving) Serve(int.MaxValue);
    }

    /// <summary>Drops the owner's pending request, if any. True when one was dropped.</summary>
    public bool Cancel(object owner)
    {
        bool any = false;
        for (int i = 0; i < count; i++)
        {
            ref var r = ref queue[(head + i) % queue.Length];
            if (r.Callback is null || !ReferenceEquals(r.Owner, owner)) continue;
            r.Callback = null;
            r.Owner = null;
            DroppedCount++;
            any = true;
            if (i == 0 && headStarted)
            {
                finder?.Abort();
                headStarted = false;
            }
        }
        return any;
    }

    /// <summary>Finds a path at once into <paramref name="into"/>, outside the queue. A queued search under way restarts.</summary>
    public PathStatus FindPath(Vector2 start, Vector2 end, NavPath into)
    {
        if (finder is null)
        {
            StraightLine(start, end, into);
            return into.Status;
        }
        headStarted = false;
        return finder.FindPath(start, end, into);
    }

    /// <summary>Serves queued requests until <paramref name="budget"/> cells have been expanded.</summary>
    public void Serve(int budget)
    {
        if (serving) return;
        serving = true;
        try
        {
            ServeQueue(budget);
        }
        finally
        {
            serving = false;
        }
    }

    private void ServeQueue(int budget)
    {
        while (count > 0)
        {
            var r = queue[head];
            if (r.Dropped)
            {
                Pop();
                continue;
            }
            if (finder is null)
            {
                StraightLine(r.Start, r.End, result);
            }
            else
            {
                if (!headStarted)
                {
                    finder.Begin(r.Start, r.End);
                    headStarted = true;
                }
                if (!finder.Continue(ref budget)) return;
                finder.Finish(result);
                headStarted = false;
            }
            // Off the queue first, so the callback may ask again.
            Pop();
            Deliver(r);
        }
    }

    void IFrameSystem.BeginFrame() => Serve(NodesPerFrame <= 0 ? int.MaxValue : NodesPerFrame);

    void IFrameSystem.EndFrame() { }

    private void Deliver(PathRequest r)
    {
        ServedCount++;
        try
        {
            r.Callback!(result);
        }
        catch (Exception e)
        {
            world.Log.Write($"Path callback of {r.Owner?.ToString() ?? "a request"} failed: {e}");
        }
    }

    private void StraightLine(Vector2 start, Vector2 end, NavPath into)
    {
        if (!toldNoGrid)
        {
            toldNoGrid = true;
            world.Log.Write("Navigation has no grid: paths run straight to their goals.");
        }
        into.Reset(start, end);
        into.Add(start);
        if (end != start) into.Add(end);
        into.Status = PathStatus.Complete;
    }

    private void Pop()
    {
        queue[head] = default;
        head = (head + 1) % queue.Length;
        count--;
    }

    private void Grow()
    {
        var bigger = new PathRequest[queue.Length * 2];
        for (int i = 0; i < count; i++) bigger[i] = queue[(head + i) % queue.Length];
        queue = bigger;
        head = 0;
    }
}
