using System.Numerics;

namespace Dunmarrow.Engine.Input;

/// <summary>
/// One finger on the screen this frame. Positions are window pixels with the origin at the top-left
/// corner and y growing downwards, as the devices report them; the UI converts to canvas units.
/// </summary>
/// <param name="FingerId">Stable while the finger stays down; the mouse's left button is finger 0.</param>
/// <param name="DeltaPosition">Movement since the previous frame, zero when the touch began.</param>
/// <param name="StartPosition">Where the finger came down.</param>
public readonly record struct Touch(int FingerId, TouchPhase Phase, Vector2 Position, Vector2 DeltaPosition, Vector2 StartPosition)
{
    public bool IsDown => Phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary;
}
