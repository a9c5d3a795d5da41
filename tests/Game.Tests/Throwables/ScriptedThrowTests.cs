/*
 * Runs a solo match from a parsed input script and checks that its throw and switch commands reach
 * the soldier's pouch.
 */
using Dunmarrow.Game.Launch;
using Dunmarrow.Game.Tests.Match;
using Dunmarrow.Game.Weapons;

namespace Dunmarrow.Game.Tests.Throwables;

public class ScriptedThrowTests
{
    [Fact]
    public void A_script_throws_and_switches_the_item_through_the_match_controls()
    {
        // Warnings throw, here and for the script, so an option or command the parser complains
        // about fails the test at once.
        var options = LaunchOptions.Parse(["--solo", "--name", "Rook"], warning => throw new InvalidOperationException(warning));
        options.Script = InputScript.Parse("at 0.2 throw\nat 0.4 switchthrowable\nat 1.6 throw\n", warning => throw new InvalidOperationException(warning));
        using var phones = new MatchPhones { Frame = 1f / 50f };
        var host = phones.Add("host", options);
        phones.StepUntil(() => host.Timer.isGameStarted.Value, "match opened", 20);
        phones.StepSeconds(2f);

        var pouch = host.Net.LocalClient!.PlayerObject!.GetComponent<TacticalThrowableSystem>()!;
        Assert.Equal(ThrowableType.Smoke, pouch.Selected);
        // The grenade goes from 1 to 0, and after the switch one of the 2 smoke bombs is spent.
        Assert.Equal((0, 1), (pouch.MyThrowables[0].Stock, pouch.MyThrowables[1].Stock));
        Assert.Single(host.Items<Grenade>());
        Assert.Single(host.Items<SmokeBomb>());
    }
}
