namespace Dunmarrow.Engine.Navigation;

/// <summary>
/// Binary min-heap of cell indices ordered by f, then by h, with the position of every queued cell kept
/// so a cheaper route can move it up. Arrays are sized to the grid once and reused by every search.
/// </summary>
internal sealed class OpenSet
{
    private readonly int[] heap;
    private readonly int[] position;
    private readonly float[] f;
    private readonly float[] h;

    public OpenSet(int cellCount, float[] f, float[] h)
    {
        heap = new int[cellCount];
        position = new int[cellCount];
        this.f = f;
        this.h = h;
    }

    public int Count { get; private set; }

    public void Clear() => Count = 0;

    public void Push(int cell)
    {
        heap[Count] = cell;
        position[cell] = Count;
        Count++;
        SiftUp(Count - 1);
    }

    /// <summary>Restores order after the cell's f went down.</summary>
    public void Decreased(int cell) => SiftUp(position[cell]);

    public int Pop()
    {
        int top = heap[0];
        Count--;
        if (Count > 0)
        {
            heap[0] = heap[Count];
            position[heap[0]] = 0;
            SiftDown(0);
        }
        return top;
    }

    private bool Before(int a, int b) => f[a] < f[b] || (f[a] == f[b] && h[a] < h[b]);

    private void SiftUp(int i)
    {
        int cell = heap[i];
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (!Before(cell, heap[parent])) break;
            heap[i] = heap[parent];
            position[heap[i]] = i;
            i = parent;
        }
        heap[i] = cell;
        position[cell] = i;
    }

    private void SiftDown(int i)
    {
        int cell = heap[i];
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= Count) break;
            if (child + 1 < Count && Before(heap[child + 1], heap[child])) child++;
            if (!Before(heap[child], cell)) break;
            heap[i] = heap[child];
            position[heap[i]] = i;
            i = child;
        }
        heap[i] = cell;
        position[cell] = i;
    }
}
