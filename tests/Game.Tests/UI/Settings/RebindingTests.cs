/*
 * Drives Rebinding without any window, through its cycle of Begin on an action's slot, Offer of a
 * control, and then Swap or Cancel if another action holds that control. Open pairs a default
 * ActionMap, overlaid with the stored preferences, with a Rebinding that saves to the same
 * preferences. Most results are checked through Reloaded, which builds a new world on the same
 * folder and so sees only what was written to disk. Expected control lists run in slot order: key,
 * second key, pad.
 */
using Dunmarrow.Engine;
using Dunmarrow.Engine.Input;
using Dunmarrow.Game.Scenes.Soldier;
using Dunmarrow.Game.UI.Settings;

namespace Dunmarrow.Game.Tests.UI.Settings;

/// <summary>Changing the match's bindings: conflicts, swap and cancel, reset, and the preferences file.</summary>
public sealed class RebindingTests : IDisposable
{
    /// <summary>
    /// Created per test case, as xUnit makes a new instance for each, so bindings saved by one case
    /// cannot reach another.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("dunmarrow-rebinding-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private World NewWorld() => new(new WorldOptions { DataDir = folder });

    /// <summary>
    /// The defaults come first and Load then overrides them, so an action without a stored entry
    /// keeps its default. Load reports unreadable entries to the world's log.
    /// </summary>
    private static (ActionMap Map, Rebinding Rebinding) Open(World world)
    {
        var map = ControlMap.Create();
        map.Load(world.Prefs, world.Log.Write);
        return (map, new Rebinding(map, world.Prefs));
    }

    private static InputControl K(Key key) => InputControl.Of(key);

    /// <summary>The bindings as a fresh start reads them back from the preferences file.</summary>
    private ActionMap Reloaded() => Open(NewWorld()).Map;

    [Fact]
    public void A_free_key_is_bound_at_once_and_kept_in_the_preferences_file()
    {
        var (map, r) = Open(NewWorld());
        r.Begin(map.Find(ControlNames.Reload)!, BindingSlot.Key);
        Assert.True(r.Offer(K(Key.F)));
        Assert.Equal(RebindingState.Idle, r.State);
        // Only the key slot changes; the pad button West stays in the list.
        Assert.Equal([K(Key.F), InputControl.Of(GamepadButton.West)], Reloaded().Find(ControlNames.Reload)!.Controls);
    }

    [Fact]
    public void A_key_another_action_holds_is_a_conflict_naming_it_and_cancel_leaves_both_as_they_were()
    {
        var (map, r) = Open(NewWorld());
        r.Begin(map.Find(ControlNames.Reload)!, BindingSlot.Key);
        // Offer returns true here although nothing is bound yet: the control was accepted as an
        // answer, and the conflict now waits for Swap or Cancel.
        Assert.True(r.Offer(K(Key.G)));
        Assert.Equal(RebindingState.Conflict, r.State);
        Assert.Equal("Throw item", r.ConflictWith!.Label);
        r.Cancel();
        var again = Reloaded();
        Assert.True(again.Find(ControlNames.Reload)!.IsDefault);
        Assert.True(again.Find(ControlNames.Throw)!.IsDefault);
        Assert.Equal(RebindingState.Idle, r.State);
    }

    [Fact]
    public void Swapping_gives_the_other_action_this_slots_old_key_and_both_survive_a_restart()
    {
        var (map, r) = Open(NewWorld());
        r.Begin(map.Find(ControlNames.Reload)!, BindingSlot.Key);
        r.Offer(K(Key.G));
        r.Swap();
        var again = Reloaded();
        Assert.Equal([K(Key.G), InputControl.Of(GamepadButton.West)], again.Find(ControlNames.Reload)!.Controls);
        // Throw held G and receives R, the key that reload gave up, while its own pad button
        // stays.
        Assert.Equal([K(Key.R), InputControl.Of(GamepadButton.RightBumper)], again.Find(ControlNames.Throw)!.Controls);
    }

    [Fact]
    public void A_pad_slot_takes_pad_controls_and_swaps_with_a_trigger_too()
    {
        var (map, r) = Open(NewWorld());
        r.Begin(map.Find(ControlNames.Throw)!, BindingSlot.Pad);
        // A keyboard key does not fit a pad slot, so the offer is refused and the same prompt can
        // still take the trigger.
        Assert.False(r.Offer(K(Key.H)));
        Assert.Equal(RebindingState.WaitingForControl, r.State);
        Assert.True(r.Offer(InputControl.Of(GamepadAxis.RightTrigger)));
        Assert.Equal(ControlNames.Fire, r.ConflictWith!.Name);
        r.Swap();
        // The trigger is an axis and the bumper a button, yet they change places: fire gets the
        // bumper that throw held and keeps its mouse button.
        Assert.Equal([InputControl.Of(MouseButton.Left), InputControl.Of(GamepadButton.RightBumper)], map.Find(ControlNames.Fire)!.Controls);
        Assert.Equal([K(Key.G), InputControl.Of(GamepadAxis.RightTrigger)], map.Find(ControlNames.Throw)!.Controls);
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.F11)]
    public void The_games_own_keys_are_refused_and_the_prompt_keeps_waiting(Key key)
    {
        var (map, r) = Open(NewWorld());
        r.Begin(map.Find(ControlNames.Fire)!, BindingSlot.SecondKey);
        // Refused even though the slot would take a key. False with the state still waiting means
        // that the player can simply press another one.
        Assert.False(r.Offer(K(key)));
        Assert.Equal(RebindingState.WaitingForControl, r.State);
    }

    [Fact]
    public void The_second_key_slot_is_filled_and_cleared_without_touching_the_first()
    {
        var (map, r) = Open(NewWorld());
        var fire = map.Find(ControlNames.Fire)!;
        r.Begin(fire, BindingSlot.SecondKey);
        r.Offer(K(Key.Space));
        // Fire has no second key by default, so Space is inserted between the mouse button and the
        // trigger.
        Assert.Equal([InputControl.Of(MouseButton.Left), K(Key.Space), InputControl.Of(GamepadAxis.RightTrigger)], fire.Controls);
        r.Begin(fire, BindingSlot.Key);
        // Clear empties just the slot given to Begin and saves at once. The second key and the
        // trigger remain, also after reloading.
        r.Clear();
        Assert.Equal([K(Key.Space), InputControl.Of(GamepadAxis.RightTrigger)], Reloaded().Find(ControlNames.Fire)!.Controls);
    }

    [Fact]
    public void Reset_puts_every_action_back_and_the_preferences_forget_the_changes()
    {
        var world = NewWorld();
        var (map, r) = Open(world);
        r.Begin(map.Find(ControlNames.Reload)!, BindingSlot.Key);
        r.Offer(K(Key.G));
        r.Swap();
        // The swap before this changed two actions, so the reset has to restore both, not only the
        // one last begun.
        r.ResetAll();
        Assert.All(map.Actions, a => Assert.True(a.IsDefault));
        // Looks for the key prefix in the raw file, since defaults stored explicitly would load
        // the same but would still be there.
        Assert.DoesNotContain(File.ReadAllText(Path.Combine(folder, "prefs.json")), ActionMap.PreferencePrefix, StringComparison.Ordinal);
    }

    [Fact]
    public void A_damaged_binding_in_the_file_falls_back_to_its_defaults_and_keeps_every_other_setting()
    {
        var world = NewWorld();
        var (map, r) = Open(world);
        r.Begin(map.Find(ControlNames.Weapon)!, BindingSlot.Key);
        r.Offer(K(Key.V));
        // Stores an unrelated setting in the same file, to show later that one bad entry does not
        // cost the rest.
        PlayerSettings.Of(world).SetMouseSensitivity(2.5f);
        string file = Path.Combine(folder, "prefs.json");
        var json = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(file))!;
        // The first part is readable and the second is not. Keeping just the readable R would lose
        // the pad button and fail IsDefault, so the test demands that the whole entry is dropped.
        json["Strings"]![ActionMap.PreferencePrefix + ControlNames.Reload] = "Key.R Key.<script>";
        File.WriteAllText(file, json.ToJsonString());

        // The first world read its preferences before the file was edited, so a new one is needed
        // to see the damage.
        var again = NewWorld();
        var (reloaded, _) = Open(again);
        Assert.True(reloaded.Find(ControlNames.Reload)!.IsDefault);
        Assert.Equal([K(Key.V), InputControl.Of(GamepadButton.North)], reloaded.Find(ControlNames.Weapon)!.Controls);
        Assert.Equal(2.5f, PlayerSettings.Of(again).MouseSensitivity);
        Assert.Contains(again.Log.Lines, l => l.Contains("\"Reload\" could not be read", StringComparison.Ordinal));
    }

    [Fact]
    public void The_help_shows_the_keys_as_bound_now()
    {
        var (map, r) = Open(NewWorld());
        Assert.Contains("Reload</b></color>   R · X (West)", ControlMap.HelpText(map), StringComparison.Ordinal);
        r.Begin(map.Find(ControlNames.Reload)!, BindingSlot.Key);
        r.Offer(K(Key.V));
        r.Begin(map.Find(ControlNames.MoveUp)!, BindingSlot.Key);
        r.Offer(K(Key.I));
        string help = ControlMap.HelpText(map);
        Assert.Contains("Reload</b></color>   V · X (West)", help, StringComparison.Ordinal);
        Assert.Contains("Move</b></color>   I A S D / Up Left Down Right · left stick", help, StringComparison.Ordinal);
    }
}
