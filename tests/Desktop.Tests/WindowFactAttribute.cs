namespace Dunmarrow.Desktop.Tests;

/// <summary>
/// A test that opens the game window. It runs when DUNMARROW_WINDOW_TEST=1 (set by .ci/run, which starts a
/// virtual display) and is reported as skipped otherwise, so a plain test run on any machine stays green.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public const string Switch = "DUNMARROW_WINDOW_TEST";

    public WindowFactAttribute()
    {
        if (Environment.GetEnvironmentVariable(Switch) != "1")
            Skip = $"Opens a window: set {Switch}=1 with a display (.ci/run does this under Xvfb).";
    }
}
