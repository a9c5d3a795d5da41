/*
 * Checks the two pure calculations behind a window change: the ordered steps from one mode to
 * another, and the size the window may have. The steps are joined with spaces into one string, so
 * a missing, extra or misplaced step fails the comparison.
 */
using Dunmarrow.Desktop.Hosting;
using Dunmarrow.Game.UI;

namespace Dunmarrow.Desktop.Tests;

/// <summary>The window library's steps for each change of the window asked for in the settings.</summary>
public class WindowModePlanTests
{
    /// <summary>
    /// The bool says whether the size changed too. Entering fullscreen from another mode resizes
    /// first even when it is false, while a new size within fullscreen means leaving, resizing and
    /// entering again.
    /// </summary>
    public static readonly TheoryData<WindowMode, WindowMode, bool, string> Changes = new()
    {
        { WindowMode.Windowed, WindowMode.Windowed, false, "" },
        { WindowMode.Windowed, WindowMode.Windowed, true, "Resize" },
        { WindowMode.Windowed, WindowMode.Borderless, false, "EnterBorderless" },
        { WindowMode.Windowed, WindowMode.Fullscreen, false, "Resize EnterFullscreen" },
        { WindowMode.Borderless, WindowMode.Windowed, false, "LeaveBorderless Resize" },
        { WindowMode.Borderless, WindowMode.Borderless, true, "" },
        { WindowMode.Borderless, WindowMode.Fullscreen, false, "LeaveBorderless Resize EnterFullscreen" },
        { WindowMode.Fullscreen, WindowMode.Fullscreen, false, "" },
        { WindowMode.Fullscreen, WindowMode.Fullscreen, true, "LeaveFullscreen Resize EnterFullscreen" },
        { WindowMode.Fullscreen, WindowMode.Windowed, false, "LeaveFullscreen Resize" },
        { WindowMode.Fullscreen, WindowMode.Borderless, false, "LeaveFullscreen EnterBorderless" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Each_change_leaves_the_old_mode_before_resizing_and_enters_fullscreen_at_the_new_size(
        WindowMode now, WindowMode wanted, bool resized, string steps) =>
        Assert.Equal(steps, string.Join(" ", WindowModePlan.Plan(now, wanted, resized)));

    /// <summary>
    /// A monitor reported as 0 by 0 sets no limit. On one of 600 by 300 the minimum of 640 by 360
    /// wins, although it is larger than the monitor.
    /// </summary>
    [Theory]
    [InlineData(3840, 2160, 1920, 1080, 1920, 1080)]
    [InlineData(1280, 720, 1920, 1080, 1280, 720)]
    [InlineData(1280, 720, 0, 0, 1280, 720)]
    [InlineData(1280, 720, 600, 300, 640, 360)]
    public void A_size_is_kept_inside_the_monitor_and_above_the_smallest_window(int w, int h, int mw, int mh, int fw, int fh) =>
        Assert.Equal((fw, fh), WindowModePlan.Fit((w, h), mw, mh, 640, 360));
}
