/*
 * Checks the easing curves in two ways. Points feeds known curve values to a theory that runs a
 * real tween in a stepped world, so it covers the tween's timing as well as the formula. The other
 * test calls Easing.Evaluate directly and looks at the ends of each curve.
 */
using Dunmarrow.Engine.Tweening;

namespace Dunmarrow.Engine.Tests.Tweening;

public class EasingTests
{
    public static TheoryData<Ease, float, float> Points => new()
    {
        { Ease.Linear, 0.25f, 0.25f },
        { Ease.Linear, 0.5f, 0.5f },
        { Ease.OutCubic, 0.25f, 0.578125f },
        { Ease.OutCubic, 0.5f, 0.875f },
        { Ease.OutExpo, 0.125f, 0.57955179f },
        { Ease.OutExpo, 0.5f, 0.96875f },
        { Ease.InOutSine, 0.25f, 0.14644661f },
        { Ease.InOutSine, 0.5f, 0.5f },
        { Ease.InOutSine, 0.75f, 0.85355339f },
        { Ease.InCubic, 0.5f, 0.125f },
        { Ease.OutQuad, 0.5f, 0.75f },
        { Ease.InOutQuad, 0.25f, 0.125f },
        { Ease.InOutQuad, 0.75f, 0.875f },
        { Ease.OutBack, 0.5f, 1.0876975f },
        { Ease.InBack, 0.5f, -0.0876975f },
        { Ease.InQuad, 0.5f, 0.25f },
        { Ease.InOutCubic, 0.25f, 0.0625f },
        { Ease.InSine, 0.5f, 0.29289322f },
        { Ease.OutSine, 0.5f, 0.70710678f },
        { Ease.InExpo, 0.5f, 0.03125f },
        { Ease.InOutExpo, 0.25f, 0.015625f },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void A_tween_follows_its_easing_over_game_time(Ease ease, float time, float expected)
    {
        var world = new World();
        float value = 0;
        // The tween lasts one second, so the game time stepped equals the fraction of the curve
        // covered; OutCubic at 0.25 gives 1 - 0.75³ = 0.578125, hence a value of 5.78125.
        using (world.Enter()) Tween.To(() => value, v => value = v, 10f, 1f).SetEase(ease);
        world.Step(time);
        Assert.Equal(10f * expected, value, 4);
    }

    [Fact]
    public void Every_easing_starts_at_zero_and_ends_at_one()
    {
        foreach (var ease in Enum.GetValues<Ease>())
        {
            // These compare exactly, with no rounding, so a curve that only comes close to its
            // ends fails; time past the end has to hold at 1.
            Assert.Equal(0f, Easing.Evaluate(ease, 0f));
            Assert.Equal(1f, Easing.Evaluate(ease, 1f));
            Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
        }
    }
}
