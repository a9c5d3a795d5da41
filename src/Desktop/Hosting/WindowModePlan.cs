using Dunmarrow.Game.UI;

namespace Dunmarrow.Desktop.Hosting;

/// <summary>
/// The window library's steps from the window's mode now to the mode and size asked for: a fullscreen
/// or borderless window is left before it is resized, and fullscreen is entered at the new size, since
/// the screen mode is taken from the window's size as it goes fullscreen.
/// </summary>
internal static class WindowModePlan
{
    public enum Step
    {
        LeaveFullscreen,
        LeaveBorderless,
        Resize,
        EnterBorderless,
        EnterFullscreen,
    }

    public static List<Step> Plan(WindowMode now, WindowMode wanted, bool resized)
    {
        var steps = new List<Step>();
        bool keepFullscreen = now == WindowMode.Fullscreen && wanted == WindowMode.Fullscreen && !resized;
        if (now == WindowMode.Fullscreen && !keepFullscreen) steps.Add(Step.LeaveFullscreen);
        if (now == WindowMode.Borderless && wanted != WindowMode.Borderless) steps.Add(Step.LeaveBorderless);
        if (wanted != WindowMode.Borderless && (resized || now != wanted) && !keepFullscreen) steps.Add(Step.Resize);
        if (wanted == WindowMode.Borderless && now != WindowMode.Borderless) steps.Add(Step.EnterBorderless);
        if (wanted == WindowMode.Fullscreen && !keepFullscreen) steps.Add(Step.EnterFullscreen);
        return steps;
    }

    /// <summary>A size that fits the monitor, kept at least the window's smallest.</summary>
    public static (int Width, int Height) Fit((int Width, int Height) wanted, int monitorWidth, int monitorHeight, int minWidth, int minHeight)
    {
        int w = monitorWidth > 0 ? Math.Min(wanted.Width, monitorWidth) : wanted.Width;
        int h = monitorHeight > 0 ? Math.Min(wanted.Height, monitorHeight) : wanted.Height;
        return (Math.Max(w, minWidth), Math.Max(h, minHeight));
    }
}
