namespace Dunmarrow.Desktop.Drawing;

/// <summary>
/// Named points between the passes of a frame's drawing. Nothing listens in the game; a bench that times
/// each pass (flushing and finishing the GPU at every mark) sets <see cref="Reached"/>.
/// </summary>
internal static class FrameMarks
{
    public static Action<string>? Reached;

    public static void Mark(string pass) => Reached?.Invoke(pass);
}
