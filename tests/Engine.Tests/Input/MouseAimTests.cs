/*
 * Checks how MouseAim.Filter turns the motion of a frame into a turn, at once or spread over later
 * calls, and how Reset drops what is still owed.
 */
using Dunmarrow.Engine.Input;

namespace Dunmarrow.Engine.Tests.Input;

public class MouseAimTests
{
    private const float Frame = 1f / 60;

    /// <summary>
    /// A sensitivity of 0.5 with invert turns a motion of 10 into -5. 99 is cut to MaxSensitivity,
    /// and NaN acts as 1, so 3 stays 3.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 10f, 10f)]
    [InlineData(2.5f, false, 10f, 25f)]
    [InlineData(0.5f, true, 10f, -5f)]
    [InlineData(99f, false, 1f, MouseAim.MaxSensitivity)]
    [InlineData(float.NaN, false, 3f, 3f)]
    public void Without_smoothing_a_motion_turns_at_once_by_the_sensitivity_and_direction(float sensitivity, bool invert, float motion, float turn)
    {
        var aim = new MouseAim { Sensitivity = sensitivity, Invert = invert };
        Assert.Equal(turn, aim.Filter(motion, Frame), 4);
        Assert.Equal(0f, aim.Filter(0, Frame));
    }

    [Theory]
    [InlineData(1f / 60)]
    [InlineData(1f / 144)]
    public void Smoothing_spreads_a_motion_over_later_frames_and_loses_none_of_it(float frame)
    {
        var aim = new MouseAim { Smoothing = 0.6f };
        float first = aim.Filter(100, frame);
        Assert.InRange(first, 1, 99);
        float total = first;
        // Calls without motion pay out the rest; the sum must round to 100 at either frame rate.
        for (int i = 0; i < 2000; i++) total += aim.Filter(0, frame);
        Assert.Equal(100f, total, 0);
    }

    [Fact]
    public void Motion_not_yet_turned_is_forgotten_when_reset()
    {
        var aim = new MouseAim { Smoothing = 0.9f };
        aim.Filter(100, Frame);
        aim.Reset();
        Assert.Equal(0f, aim.Filter(0, Frame));
    }
}
