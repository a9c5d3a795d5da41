using Dunmarrow.Engine;

namespace Dunmarrow.Game.General;

/// <summary>
/// Pooled effects a bot has placed, each handed back to its pool when its time is up. Kept in a fixed
/// ring instead of one timed routine per effect, so a bot firing allocates nothing. When the ring is
/// full the oldest effect goes back early.
/// </summary>
public sealed class PendingReleases
{
    private readonly GameObject?[] items;
    private readonly ObjectPool<GameObject>?[] pools;
    private readonly float[] dueAt;
    private int head;
    private int count;

    public PendingReleases(int capacity)
    {
        items = new GameObject?[capacity];
        pools = new ObjectPool<GameObject>?[capacity];
        dueAt = new float[capacity];
    }

    public int Count => count;

    public void Add(ObjectPool<GameObject> pool, GameObject item, float due)
    {
        if (count == items.Length) ReleaseHead();
        int i = (head + count) % items.Length;
        items[i] = item;
        pools[i] = pool;
        dueAt[i] = due;
        count++;
    }

    /// <summary>Hands back every effect whose time has come; the delays differ, so each is checked.</summary>
    public void ReleaseDue(float now)
    {
        int kept = 0;
        for (int k = 0; k < count; k++)
        {
            int i = (head + k) % items.Length;
            if (dueAt[i] <= now)
            {
                pools[i]!.Release(items[i]!);
                continue;
            }
            int j = (head + kept) % items.Length;
            items[j] = items[i];
            pools[j] = pools[i];
            dueAt[j] = dueAt[i];
            kept++;
        }
        for (int k = kept; k < count; k++)
        {
            int i = (head + k) % items.Length;
            items[i] = null;
            pools[i] = null;
        }
        count = kept;
    }

    private void ReleaseHead()
    {
        pools[head]!.Release(items[head]!);
        items[head] = null;
        pools[head] = null;
        head = (head + 1) % items.Length;
        count--;
    }
}
