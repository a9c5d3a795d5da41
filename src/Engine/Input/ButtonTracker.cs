namespace Dunmarrow.Engine.Input;

/// <summary>
/// Held state and edges of a fixed set of buttons. Raw state is written between frames; a press and
/// release that both happen between two frames still counts as held for one frame, so a quick tap is
/// never lost.
/// </summary>
internal sealed class ButtonTracker(int count)
{
    private readonly bool[] rawDown = new bool[count];
    private readonly bool[] rawTapped = new bool[count];
    private readonly bool[] rawRepeat = new bool[count];
    private readonly bool[] down = new bool[count];
    private readonly bool[] pressed = new bool[count];
    private readonly bool[] released = new bool[count];
    private readonly bool[] repeated = new bool[count];

    public bool AnyPressed { get; private set; }

    public void SetRaw(int index, bool isDown)
    {
        if ((uint)index >= (uint)rawDown.Length) return;
        if (isDown && !rawDown[index]) rawTapped[index] = true;
        rawDown[index] = isDown;
    }

    /// <summary>The device's own auto-repeat of a held key.</summary>
    public void AddRepeat(int index)
    {
        if ((uint)index < (uint)rawRepeat.Length) rawRepeat[index] = true;
    }

    public void ReleaseAll() => Array.Clear(rawDown);

    public void BeginFrame()
    {
        bool any = false;
        for (int i = 0; i < down.Length; i++)
        {
            bool was = down[i];
            bool now = rawDown[i] || rawTapped[i];
            down[i] = now;
            pressed[i] = now && !was;
            released[i] = !now && was;
            repeated[i] = rawRepeat[i] && now;
            any |= pressed[i];
            rawTapped[i] = false;
            rawRepeat[i] = false;
        }
        AnyPressed = any;
    }

    /// <summary>The device's state as last written, before the frame's start turns it into edges.</summary>
    public bool IsRawDown(int index) => (uint)index < (uint)rawDown.Length && rawDown[index];

    public bool IsDown(int index) => (uint)index < (uint)down.Length && down[index];
    public bool WasPressed(int index) => (uint)index < (uint)pressed.Length && pressed[index];
    public bool WasReleased(int index) => (uint)index < (uint)released.Length && released[index];
    public bool WasPressedOrRepeated(int index) => WasPressed(index) || ((uint)index < (uint)repeated.Length && repeated[index]);
}
