/*
 * Checks that no input action of the match leads nowhere, by comparing the binding names the
 * control map writes with those the scene's buttons, joysticks and touch areas read.
 */
using Dunmarrow.Engine;
using Dunmarrow.Engine.UI;
using Dunmarrow.Game.Scenes.Soldier;

namespace Dunmarrow.Game.Tests.Soldier;

public class ControlMapTests
{
    [Fact]
    public void Every_action_of_the_match_reaches_a_widget_of_the_match_scene_or_its_own_handler()
    {
        var phone = new Match.MatchPhone("Keys", new Netcode.Transports.InMemory.InMemoryNetwork(1), 1);
        using var _ = phone.World.Enter();
        var map = phone.World.Input.Actions!;
        // Inactive widgets are included, so a panel that is closed at the start still answers for
        // its bindings.
        var read = GameObject.FindObjectsOfType<Button>(includeInactive: true).Select(b => b.BindingName)
            .Concat(GameObject.FindObjectsOfType<FixedJoystick>(includeInactive: true).Select(j => j.BindingName))
            .Concat(GameObject.FindObjectsOfType<TouchArea>(includeInactive: true).Select(a => a.BindingName))
            .ToHashSet();

        // Sticks, fire and turning feed widgets; the actions they are made from feed nothing else.
        var feeding = map.Sticks.SelectMany(s => new[] { s.Up, s.Down, s.Left, s.Right, s.Boost })
            .Concat(map.Pushes.Select(p => p.Action)).ToHashSet();
        string[] answeredByTheMatch = [ControlNames.Help, ControlNames.Scoreboard];
        // Actions that merely make up a stick or a push are left out, as are the two the match
        // answers itself; each name that remains needs a widget.
        var written = map.Sticks.Select(s => s.Binding).Concat(map.Pushes.Select(p => p.Binding)).Concat(map.Turns.Select(t => t.Binding))
            .Concat(map.Actions.Select(a => a.Name).Where(n => !feeding.Contains(n) && !answeredByTheMatch.Contains(n)));
        // The check runs one way: a widget may read a name that the map does not write.
        Assert.Equal([], written.Except(read));
        Assert.All(feeding.Concat(answeredByTheMatch), name => Assert.NotNull(map.Find(name)));
        Assert.All(map.Actions, a => Assert.NotEmpty(a.Defaults));
    }
}
