using System.Numerics;

namespace Dunmarrow.Engine.Input;

/// <summary>
/// Named analogue and button values that devices write every frame. A write becomes readable at the
/// next frame's start and lasts that one frame, so a device that stops writing reads as released.
/// </summary>
internal sealed class BindingTable
{
    private Dictionary<string, Vector2> pendingAxes = new(StringComparer.Ordinal);
    private Dictionary<string, Vector2> axes = new(StringComparer.Ordinal);
    private HashSet<string> pendingHeld = new(StringComparer.Ordinal);
    private HashSet<string> held = new(StringComparer.Ordinal);
    private HashSet<string> previousHeld = new(StringComparer.Ordinal);

    /// <summary>When two devices write the same name in one frame, the stronger value wins.</summary>
    public void SetAxis(string name, Vector2 value)
    {
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y)) return;
        if (pendingAxes.TryGetValue(name, out var other) && other.LengthSquared() >= value.LengthSquared()) return;
        pendingAxes[name] = value;
    }

    public Vector2 GetAxis(string name) => axes.GetValueOrDefault(name);

    public void SetButton(string name, bool isHeld)
    {
        if (isHeld) pendingHeld.Add(name);
    }

    public bool IsHeld(string name) => held.Contains(name);
    public bool WasPressed(string name) => held.Contains(name) && !previousHeld.Contains(name);
    public bool WasReleased(string name) => !held.Contains(name) && previousHeld.Contains(name);

    public void BeginFrame()
    {
        (axes, pendingAxes) = (pendingAxes, axes);
        pendingAxes.Clear();
        (previousHeld, held, pendingHeld) = (held, pendingHeld, previousHeld);
        pendingHeld.Clear();
    }
}
