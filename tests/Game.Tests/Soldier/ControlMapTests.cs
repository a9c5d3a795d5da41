using Dunmarrow.Engine;
using Dunmarrow.Engine.Input;
using Dunmarrow.Game.Scenes.Soldier;

namespace Dunmarrow.Game.Tests.Soldier;

public class ControlMapTests
{
    [Theory]
    [InlineData(false, Key.W)]
    [InlineData(false, Key.W, Key.D)]
    [InlineData(true, Key.W)]
    [InlineData(true, Key.Left, Key.Down)]
    public void Movement_keys_walk_below_the_sprint_threshold_and_sprint_with_shift(bool shift, params Key[] keys)
    {
        var world = new World(new WorldOptions { Seed = 1 });
        foreach (var k in keys) world.Input.SimulateKey(k, true);
        if (shift) world.Input.SimulateKey(Key.LeftShift, true);
        world.Step(1f / 60);
        var stick = MatchControls.MovementFrom(world.Input);
        float largest = MathF.Max(MathF.Abs(stick.X), MathF.Abs(stick.Y));
        Assert.True(largest >= Player.PlayerMovement.MoveDeadZone);
        Assert.Equal(shift, largest >= Player.Stamina.SprintDeflection);
    }
}
