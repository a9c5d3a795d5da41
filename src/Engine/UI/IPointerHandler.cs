namespace Dunmarrow.Engine.UI;

/// <summary>
/// A component that takes fingers. The topmost element under a finger that comes down looks for the
/// nearest handler on itself or its ancestors; a handler that accepts keeps the finger (drags, the
/// release) until it lifts, wherever it goes.
/// </summary>
public interface IPointerHandler
{
    /// <summary>A finger came down on the handler; false refuses it (it then goes nowhere).</summary>
    bool OnPointerDown(in PointerEvent e);

    /// <summary>The held finger this frame, moved or not.</summary>
    void OnPointerDrag(in PointerEvent e);

    void OnPointerUp(in PointerEvent e);

    /// <summary>The finger was taken away (focus lost, the widget hidden, a scroll took over).</summary>
    void OnPointerCancel(in PointerEvent e);
}
