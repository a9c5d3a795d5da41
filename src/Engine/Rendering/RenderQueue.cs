namespace Dunmarrow.Engine.Rendering;

/// <summary>
/// The renderers of one camera's frame, back to front: sorting layer, then order in layer, then creation
/// order. Reused frame after frame, so building it allocates nothing once it has grown.
/// </summary>
public sealed class RenderQueue
{
    private Renderer[] items = new Renderer[256];
    private long[] keys = new long[256];

    public int Count { get; private set; }

    public Renderer this[int index] => index < Count ? items[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Collects every drawn renderer whose object layer is in <paramref name="cullingMask"/>.</summary>
    public void Build(World world, int cullingMask = ~0)
    {
        Count = 0;
        var all = world.Objects.Components;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is not Renderer r || !r.IsDrawn) continue;
            if ((cullingMask & (1 << (r.GameObject.Layer & 31))) == 0) continue;
            if (Count == items.Length) Grow();
            keys[Count] = Key(r, Count);
            items[Count++] = r;
        }
        Array.Sort(keys, items, 0, Count);
    }

    /// <summary>Index of the first renderer at or above <paramref name="layer"/>, or <see cref="Count"/>.</summary>
    public int FirstAtOrAbove(SortingLayer layer)
    {
        for (int i = 0; i < Count; i++) if (items[i].SortingLayer >= layer) return i;
        return Count;
    }

    public void Clear()
    {
        Array.Clear(items, 0, Count);
        Count = 0;
    }

    private static long Key(Renderer r, int index)
    {
        long layer = Math.Clamp((int)r.SortingLayer + 16384, 0, 32767);
        long order = (uint)(r.OrderInLayer ^ int.MinValue);
        // The creation index keeps equal layers and orders in a stable order (unique up to 65536 renderers).
        return (layer << 48) | (order << 16) | (uint)(index & 0xFFFF);
    }

    private void Grow()
    {
        Array.Resize(ref items, items.Length * 2);
        Array.Resize(ref keys, keys.Length * 2);
    }
}
