/*
 * Calls a list of callbacks with one value; edits only mark the list dirty, and the next Invoke
 * copies it first, so a callback can add or remove listeners while the loop runs.
 */
namespace Dunmarrow.Engine.UI;

/// <summary>Listeners of a widget event that carries a value (a new text, a new slider value).</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> listeners = [];
    private Action<T>[] snapshot = [];
    private bool dirty;

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener)
    {
        listeners.Add(listener);
        dirty = true;
    }

    /// <summary>
    /// The |= keeps an earlier change marked when nothing matches here; one call removes one entry,
    /// so a listener added twice stays once.
    /// </summary>
    public void RemoveListener(Action<T> listener) => dirty |= listeners.Remove(listener);

    public void RemoveAllListeners()
    {
        listeners.Clear();
        dirty = true;
    }

    public void Invoke(T value)
    {
        if (dirty)
        {
            snapshot = [.. listeners];
            dirty = false;
        }
        foreach (var listener in snapshot)
        {
            try { listener(value); }
            catch (Exception e) { Debug.Log($"UI listener failed: {e}"); }
        }
    }
}
