namespace Dunmarrow.Engine.Input;

/// <summary>Pointer touches, keyboard and gamepad state of one world for the current frame.</summary>
public sealed class InputState
{
    internal void BeginFrame()
    {
    }

    internal void EndFrame()
    {
    }
}
