namespace Dunmarrow.Game.General;

/// <summary>
/// A store of reusable items built from four actions and a size. Taking reuses a stored item or creates a
/// new one; returning stores the item unless <see cref="Size"/> items are already stored, in which case it
/// is discarded. Returning the same item twice is not checked. An item that died while it was out (its
/// object destroyed by something else) is discarded instead of being stored or handed out again.
/// </summary>
public sealed class ObjectPool<T> where T : class
{
    private readonly Stack<T> stored;
    private readonly Func<T> create;
    private readonly Action<T>? onTake;
    private readonly Action<T>? onReturn;
    private readonly Action<T>? onDiscard;
    private readonly Func<T, bool>? isAlive;

    public ObjectPool(Func<T> create, Action<T>? onTake, Action<T>? onReturn, Action<T>? onDiscard,
        int capacityHint, int size, Func<T, bool>? isAlive = null)
    {
        ArgumentNullException.ThrowIfNull(create);
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        this.create = create;
        this.onTake = onTake;
        this.onReturn = onReturn;
        this.onDiscard = onDiscard;
        this.isAlive = isAlive;
        Size = size;
        stored = new Stack<T>(Math.Clamp(capacityHint, 0, size));
    }

    /// <summary>Most items the pool keeps for reuse.</summary>
    public int Size { get; }

    /// <summary>Items stored and ready to be taken.</summary>
    public int CountInactive => stored.Count;

    /// <summary>Items the pool has created over its life.</summary>
    public int CountCreated { get; private set; }

    public T Get()
    {
        T item;
        do
        {
            if (!stored.TryPop(out item!))
            {
                item = create();
                CountCreated++;
                break;
            }
        }
        while (isAlive is not null && !isAlive(item));
        onTake?.Invoke(item);
        return item;
    }

    public void Release(T item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (isAlive is not null && !isAlive(item)) return;
        onReturn?.Invoke(item);
        if (stored.Count < Size) stored.Push(item);
        else onDiscard?.Invoke(item);
    }

    /// <summary>Discards every stored item.</summary>
    public void Clear()
    {
        while (stored.TryPop(out var item)) onDiscard?.Invoke(item);
    }
}
