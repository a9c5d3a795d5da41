/*
 * Checks the text form of input controls and the storing of changed bindings in the preferences.
 * Map builds the same two actions with their default controls each time, standing for a fresh
 * start of the program. A test changes or damages what is stored, loads it into such a map and
 * compares the result with the defaults. The preferences live in a temporary folder that is
 * deleted after each test.
 */
using Dunmarrow.Engine.Input;

namespace Dunmarrow.Engine.Tests.Input;

public sealed class ActionMapTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("dunmarrow-bindings-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    private static ActionMap Map()
    {
        var map = new ActionMap();
        map.Add("ReloadButton", "Reload", InputControl.Of(Key.R), InputControl.Of(GamepadButton.West));
        map.Add("Fire", "Fire", InputControl.Of(MouseButton.Left), InputControl.Of(GamepadAxis.RightTrigger));
        return map;
    }

    [Theory]
    [InlineData("Key.W")]
    [InlineData("Key.F1")]
    [InlineData("Mouse.Right")]
    [InlineData("Pad.DPadDown")]
    [InlineData("Axis.LeftTrigger")]
    public void A_control_reads_back_from_its_text(string text)
    {
        Assert.True(InputControl.TryParse(text, out var control));
        Assert.Equal(text, control.ToString());
    }

    /// <summary>
    /// A plain enum parse would accept a number such as 3 or a list such as "A, B", so the parser
    /// has to reject these itself.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("W")]
    [InlineData("Key.")]
    [InlineData("Key.3")]
    [InlineData("Key.A, B")]
    [InlineData("Key.Nothing")]
    [InlineData("Stick.LeftX")]
    [InlineData("Mouse.Left.Extra")]
    public void Anything_else_is_not_a_control(string text) => Assert.False(InputControl.TryParse(text, out _));

    [Fact]
    public void A_rebinding_survives_a_restart_and_going_back_to_the_defaults_forgets_it()
    {
        var world = new World(new WorldOptions { DataDir = dir });
        var map = Map();
        var reload = map.Find("ReloadButton")!;
        // The repeated T is dropped and the order of the others is kept.
        reload.Bind([InputControl.Of(Key.T), InputControl.Of(GamepadButton.East), InputControl.Of(Key.T)]);
        ActionMap.Save(reload, world.Prefs);

        var again = Map();
        // A second world on the same folder reads the preferences from disk, so Save must have
        // written them by then.
        again.Load(new World(new WorldOptions { DataDir = dir }).Prefs);
        Assert.Equal([InputControl.Of(Key.T), InputControl.Of(GamepadButton.East)], again.Find("ReloadButton")!.Controls);
        Assert.True(again.Find("Fire")!.IsDefault);

        reload.Reset();
        ActionMap.Save(reload, world.Prefs);
        // Saving an action that is back at its defaults removes its key instead of storing the
        // defaults.
        Assert.False(world.Prefs.HasKey(ActionMap.PreferencePrefix + "ReloadButton"));
    }

    [Fact]
    public void A_damaged_stored_binding_keeps_the_defaults_and_says_so_and_an_empty_one_unbinds()
    {
        var world = new World(new WorldOptions { DataDir = dir });
        // The first control is readable and the second is not; the stored value is rejected as a
        // whole, so T is not bound. The report names the action by its label and does not repeat
        // the damaged text.
        world.Prefs.SetString(ActionMap.PreferencePrefix + "ReloadButton", "Key.T Key.<b>");
        world.Prefs.SetString(ActionMap.PreferencePrefix + "Fire", "");
        var map = Map();
        var reports = new List<string>();
        map.Load(world.Prefs, reports.Add);
        Assert.True(map.Find("ReloadButton")!.IsDefault);
        Assert.Equal(["The stored binding of \"Reload\" could not be read; it keeps its default keys"], reports);
        Assert.Empty(map.Find("Fire")!.Controls);
    }

    [Fact]
    public void An_action_is_declared_once()
    {
        var map = Map();
        // The name alone decides, so a different label does not make it a new action.
        Assert.Throws<InvalidOperationException>(() => map.Add("Fire", "Fire again"));
    }
}
