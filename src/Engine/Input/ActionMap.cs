using Dunmarrow.Engine.Storage;

namespace Dunmarrow.Engine.Input;

/// <summary>
/// The game's controls as data: the actions with their bound controls, and the analogue bindings made
/// from them. The game describes it and hands it to the world's input; the desktop maps its devices
/// by it each frame. The player's own bindings live in the preferences, one text per changed action.
/// </summary>
public sealed class ActionMap
{
    public const string PreferencePrefix = "Binding.";

    private readonly List<InputAction> actions = [];

    public IReadOnlyList<InputAction> Actions => actions;
    public List<StickInput> Sticks { get; } = [];
    public List<PushInput> Pushes { get; } = [];
    public List<TurnInput> Turns { get; } = [];

    /// <summary>How mouse motion turns, as the player tuned it.</summary>
    public MouseAim Mouse { get; } = new();

    /// <summary>While set, the devices drive no action: a window over the match has the keys.</summary>
    public bool Paused { get; set; }

    public InputAction Add(string name, string label, params InputControl[] defaults)
    {
        if (Find(name) is not null) throw new InvalidOperationException($"The action \"{name}\" is declared twice.");
        var action = new InputAction(name, label, defaults);
        actions.Add(action);
        return action;
    }

    public InputAction? Find(string name)
    {
        foreach (var a in actions) if (a.Name == name) return a;
        return null;
    }

    /// <summary>Takes the player's bindings from the preferences; one that cannot be read keeps the defaults and is reported.</summary>
    public void Load(Preferences prefs, Action<string>? report = null)
    {
        foreach (var action in actions)
        {
            string key = PreferencePrefix + action.Name;
            if (!prefs.HasKey(key)) continue;
            string text = prefs.GetString(key);
            if (TryParseControls(text, out var controls)) action.Bind(controls);
            else report?.Invoke($"The stored binding of \"{action.Label}\" could not be read; it keeps its default keys");
        }
    }

    /// <summary>Stores one action's bindings, or forgets them when they are the defaults again.</summary>
    public static void Save(InputAction action, Preferences prefs)
    {
        string key = PreferencePrefix + action.Name;
        if (action.IsDefault) prefs.DeleteKey(key);
        else prefs.SetString(key, FormatControls(action.Controls));
    }

    /// <summary>Controls separated by spaces; an empty text binds nothing.</summary>
    public static string FormatControls(IEnumerable<InputControl> controls) => string.Join(' ', controls);

    public static bool TryParseControls(string? text, out List<InputControl> controls)
    {
        controls = [];
        foreach (var part in (text ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (!InputControl.TryParse(part, out var control)) return false;
            controls.Add(control);
        }
        return true;
    }
}
