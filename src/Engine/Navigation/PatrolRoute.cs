using System.Numerics;

namespace Dunmarrow.Engine.Navigation;

/// <summary>
/// Sends the <see cref="NavAgent"/> on its object to each of its target slots in turn, waits
/// <see cref="delay"/> seconds at each, and starts over after the last. A slot holds a point or follows a
/// transform; empty slots (a point that is not a number, no live transform) are skipped.
/// </summary>
public sealed class PatrolRoute : Component
{
    public const int SlotCount = 6;

    /// <summary>Seconds the agent waits at each target before going on.</summary>
    public float delay = 0.5f;

    /// <summary>Target points; an empty slot holds NaN.</summary>
    public readonly Vector2[] targets = [.. Enumerable.Repeat(new Vector2(float.NaN), SlotCount)];

    /// <summary>Targets that follow an object; a live transform here wins over the point of its slot.</summary>
    public readonly Transform?[] targetTransforms = new Transform?[SlotCount];

    private NavAgent? agent;
    private bool waiting;
    private float waitUntil;

    /// <summary>Raised with the slot index when the agent arrives at a target.</summary>
    public event Action<int>? Arrived;

    /// <summary>The slot the agent is heading for or waiting at; -1 before the first or when every slot is empty.</summary>
    public int currentIndex { get; private set; } = -1;

    public NavAgent? Agent => agent ??= GetComponent<NavAgent>();

    public void SetTarget(int index, Vector2 point)
    {
        CheckSlot(index);
        targets[index] = point;
        targetTransforms[index] = null;
    }

    public void SetTarget(int index, Transform? follow)
    {
        CheckSlot(index);
        targetTransforms[index] = follow;
        if (follow is null) targets[index] = new Vector2(float.NaN);
    }

    public void ClearTarget(int index) => SetTarget(index, (Transform?)null);

    public bool HasTarget(int index)
    {
        CheckSlot(index);
        return targetTransforms[index] is { GameObject.Destroyed: false } || IsPoint(targets[index]);
    }

    public Vector2 TargetPoint(int index) =>
        targetTransforms[index] is { GameObject.Destroyed: false } t ? t.Position : targets[index];

    protected override void Awake() => agent = GetComponent<NavAgent>();

    protected override void Update()
    {
        if (Agent is not { } a) return;
        if (currentIndex < 0 || !HasTarget(currentIndex))
        {
            waiting = false;
            currentIndex = NextFilled(currentIndex);
            if (currentIndex < 0) return;
        }
        if (waiting)
        {
            if (World.Time.GameTime < waitUntil) return;
            waiting = false;
            int next = NextFilled(currentIndex);
            if (next < 0) return;
            currentIndex = next;
        }
        a.destination = TargetPoint(currentIndex);
        if (!a.reachedEndOfPath) return;
        waiting = true;
        waitUntil = World.Time.GameTime + delay;
        Arrived?.Invoke(currentIndex);
    }

    /// <summary>The next slot after <paramref name="from"/> holding a target, wrapping round; -1 when all are empty.</summary>
    private int NextFilled(int from)
    {
        for (int k = 1; k <= SlotCount; k++)
        {
            int i = ((from + k) % SlotCount + SlotCount) % SlotCount;
            if (HasTarget(i)) return i;
        }
        return -1;
    }

    private static bool IsPoint(Vector2 p) => float.IsFinite(p.X) && float.IsFinite(p.Y);

    private static void CheckSlot(int index)
    {
        if ((uint)index >= SlotCount) throw new ArgumentOutOfRangeException(nameof(index), $"A patrol has slots 0 to {SlotCount - 1}.");
    }
}
