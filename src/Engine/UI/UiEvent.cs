namespace Dunmarrow.Engine.UI;

/// <summary>
/// Listeners of a widget event (a click). A listener that throws is logged and the others still run;
/// listeners added or removed while the event runs take effect from the next time.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> listeners = [];
    private Action[] snapshot = [];
    private bool dirty;

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener)
    {
        listeners.Add(listener);
        dirty = true;
    }

    public void RemoveListener(Action listener) => dirty |= listeners.Remove(listener);

    public void RemoveAllListeners()
    {
        listeners.Clear();
        dirty = true;
    }

    public void Invoke()
    {
        if (dirty)
        {
            snapshot = [.. listeners];
            dirty = false;
        }
        foreach (var listener in snapshot)
        {
            try { listener(); }
            catch (Exception e) { Debug.Log($"UI listener failed: {e}"); }
        }
    }
}
