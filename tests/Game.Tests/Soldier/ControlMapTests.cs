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

public class ControlBindingTests
{
    [Fact]
    public void Every_key_of_the_match_presses_a_button_of_the_match_scene()
    {
        var phone = new Match.MatchPhone("Keys", new Netcode.Transports.InMemory.InMemoryNetwork(1), 1);
        using var _ = phone.World.Enter();
        var bound = GameObject.FindObjectsOfType<Engine.UI.Button>(includeInactive: true)
            .Select(b => b.BindingName).ToHashSet();
        // The help overlay answers its key directly.
        var missing = ControlMap.Buttons.Select(b => b.Binding).Where(b => b != ControlNames.Help && !bound.Contains(b));
        Assert.Empty(missing);
    }
}
