namespace Dunmarrow.Engine.Input;

/// <summary>
/// A named action of the game with the controls that hold it: any one of them held holds the action.
/// The defaults are the game's; <see cref="Controls"/> is what the player has bound now.
/// </summary>
public sealed class InputAction
{
    private readonly List<InputControl> controls;

    public InputAction(string name, string label, params InputControl[] defaults)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Label = label ?? name;
        Defaults = [.. defaults];
        controls = [.. defaults];
    }

    /// <summary>The button binding the action holds, and its key in the preferences.</summary>
    public string Name { get; }

    /// <summary>What a rebinding screen calls it.</summary>
    public string Label { get; }

    public IReadOnlyList<InputControl> Defaults { get; }

    public IReadOnlyList<InputControl> Controls => controls;

    public bool IsDefault => controls.SequenceEqual(Defaults);

    /// <summary>Replaces the controls; the same control twice is kept once.</summary>
    public void Bind(IEnumerable<InputControl> to)
    {
        var list = to.Distinct().ToList();
        controls.Clear();
        controls.AddRange(list);
    }

    public void Reset() => Bind(Defaults);
}
