using System.Numerics;

namespace Dunmarrow.Engine.UI;

/// <summary>
/// A finger as a widget sees it: in window pixels (y down) and in its canvas's units (y up).
/// </summary>
/// <param name="IsInside">Whether the finger is over the receiving widget's rectangle.</param>
public readonly record struct PointerEvent(
    int FingerId,
    Vector2 ScreenPosition,
    Vector2 ScreenDelta,
    Vector2 Position,
    Vector2 Delta,
    bool IsInside);
