using Dunmarrow.Engine.Input;

namespace Dunmarrow.Game.UI.Settings;

/// <summary>The three places of an action on the keys screen: two keyboard or mouse controls and one pad control.</summary>
public enum BindingSlot
{
    Key = 0,
    SecondKey = 1,
    Pad = 2,
}

/// <summary>An action's controls seen as its slots, and rebuilt with one slot changed.</summary>
public static class BindingSlots
{
    public static readonly BindingSlot[] All = [BindingSlot.Key, BindingSlot.SecondKey, BindingSlot.Pad];

    public static bool IsPad(InputControl control) => control.Device is InputDevice.PadButton or InputDevice.PadAxis;

    /// <summary>Whether a control may go into the slot: keys and mouse buttons into the key slots, pad ones into the pad's.</summary>
    public static bool Fits(BindingSlot slot, InputControl control) => IsPad(control) == (slot == BindingSlot.Pad);

    public static InputControl? Get(IReadOnlyList<InputControl> controls, BindingSlot slot)
    {
        int wanted = slot == BindingSlot.SecondKey ? 1 : 0, seen = 0;
        foreach (var c in controls)
        {
            if (IsPad(c) != (slot == BindingSlot.Pad)) continue;
            if (seen++ == wanted) return c;
        }
        return null;
    }

    /// <summary>The controls with the slot holding <paramref name="control"/>, or emptied when it is null.</summary>
    public static List<InputControl> With(IReadOnlyList<InputControl> controls, BindingSlot slot, InputControl? control)
    {
        var keys = controls.Where(c => !IsPad(c)).Cast<InputControl?>().ToList();
        var pads = controls.Where(IsPad).Cast<InputControl?>().ToList();
        var list = slot == BindingSlot.Pad ? pads : keys;
        int index = slot == BindingSlot.SecondKey ? 1 : 0;
        while (list.Count <= index) list.Add(null);
        list[index] = control;
        return [.. keys.Concat(pads).OfType<InputControl>()];
    }
}
