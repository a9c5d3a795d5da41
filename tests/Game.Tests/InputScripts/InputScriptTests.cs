/*
 * Checks the reader of input scripts, which turns lines such as "at 13 turn -90" into timed
 * actions. Scripts are parsed from text, and problems go to a warning callback that the tests
 * collect in a list, so a bad line or a missing file costs a warning and not an exception. The
 * tests look at the parsed actions only; nothing is played in a match.
 */
using System.Numerics;
using Dunmarrow.Game.Launch;
using Dunmarrow.Game.Scenes.Soldier;

namespace Dunmarrow.Game.Tests.InputScripts;

public class InputScriptTests
{
    [Fact]
    public void Actions_are_read_with_their_defaults_and_played_in_time_order()
    {
        var warnings = new List<string>();
        // The lines are out of order on purpose. Three of them share the time 13 and must keep
        // their written order after sorting: turn, approach, face.
        var script = InputScript.Parse("""
            at 14 reload   # a comment
            at 12.0 move 0 1 for 0.5
            at 13 turn -90
            at 13.5 fire 1.0

            at 13 approach Anvil within 1.2
            at 13 face Anvil for 9
            at 2 move 3 -4
            """, warnings.Add);
        Assert.Empty(warnings);
        var a = script.Actions;
        Assert.Equal([2, 12, 13, 13, 13, 13.5f, 14], a.Select(x => x.At));
        // The script asks for 3 and -4; each stick axis is limited to the range -1 to 1.
        Assert.Equal(new Vector2(1, -1), a[0].Value);
        // A line without "for" takes the default length of its verb.
        Assert.Equal(InputScript.DefaultMove, a[0].Duration);
        Assert.Equal((ScriptVerb.Move, 0.5f, new Vector2(0, 1)), (a[1].Verb, a[1].Duration, a[1].Value));
        Assert.Equal((ScriptVerb.Turn, -90f), (a[2].Verb, a[2].Value.X));
        Assert.Equal((ScriptVerb.Approach, "Anvil", 1.2f, InputScript.DefaultApproach), (a[3].Verb, a[3].Target, a[3].Within, a[3].Duration));
        Assert.Equal((ScriptVerb.Face, 9f), (a[4].Verb, a[4].Duration));
        Assert.Equal((ScriptVerb.Fire, 1f), (a[5].Verb, a[5].Duration));
        // "reload" has no verb of its own: it becomes a Press that carries the binding of the
        // control.
        Assert.Equal((ScriptVerb.Press, ControlNames.Reload), (a[6].Verb, a[6].Binding));
    }

    [Theory]
    [InlineData("move 0 1", "expected \"at SECONDS ACTION ...\"")]
    [InlineData("at soon reload", "\"soon\" is not a time in seconds")]
    [InlineData("at -1 reload", "\"-1\" is not a time in seconds")]
    [InlineData("at 1 jump", "unknown action \"jump\"")]
    [InlineData("at 1 move 1", "move needs two stick deflections")]
    [InlineData("at 1 move 1 NaN", "move needs two stick deflections")]
    [InlineData("at 1 move 1 0 for", "\"for\" needs a number above 0")]
    [InlineData("at 1 move 1 0 within 2", "unexpected \"within\"")]
    [InlineData("at 1 fire", "fire needs the seconds to hold it")]
    [InlineData("at 1 reload now", "reload takes nothing after it")]
    [InlineData("at 1 face", "face needs a soldier's name")]
    public void A_bad_line_is_reported_with_its_number_and_the_rest_still_plays(string bad, string reason)
    {
        var warnings = new List<string>();
        // The bad line stands between two good ones, so the test sees both the line number 2 and
        // that reading goes on after it.
        var script = InputScript.Parse("at 1 reload\n" + bad + "\nat 2 fire 1", warnings.Add);
        var warning = Assert.Single(warnings);
        Assert.StartsWith("Script line 2: " + reason, warning);
        // The warning quotes the faulty line at its end, so the reason can be matched from the
        // front and the text from the back.
        Assert.EndsWith(bad, warning);
        Assert.Equal(2, script.Actions.Count);
    }

    [Fact]
    public void A_missing_file_is_reported_and_plays_nothing()
    {
        var warnings = new List<string>();
        // The new GUID names a folder that does not exist, so the folder is missing as well as the
        // file.
        var script = InputScript.Load(Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString("N"), "none.txt"), warnings.Add);
        Assert.Empty(script.Actions);
        Assert.Contains("could not be read", Assert.Single(warnings));
    }
}
