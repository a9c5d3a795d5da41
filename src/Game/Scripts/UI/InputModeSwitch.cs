using Dunmarrow.Engine;
using Dunmarrow.Engine.Input;
using Dunmarrow.Engine.UI;

namespace Dunmarrow.Game.UI;

/// <summary>A button that stays on screen with every device, and what its caption says beside the key.</summary>
public sealed record ButtonHint(Label Label, string Caption, string? Action, string Key, string Pad);

/// <summary>
/// Shows the on-screen sticks and buttons while the last input came from a finger (or the mouse on
/// them) and the compact desktop HUD while keyboard, mouse or a pad is in use. The touch controls are
/// only made invisible, never switched off: their sticks and buttons keep answering the bindings, so
/// the key or touch that switches the mode still does its work, and a finger landing where a control
/// sits takes it at once.
/// </summary>
public sealed class InputModeSwitch : Component
{
    public CanvasGroup? TouchControls;
    public DesktopHud? Desktop;
    public List<ButtonHint> Hints = [];
    public string ThrowAction = "";
    public string AimAction = "";

    private bool applied;

    public static InputModeSwitch? Instance => Singleton<InputModeSwitch>.Instance;

    /// <summary>The device the HUD is laid out for now.</summary>
    public InputSource Shown { get; private set; }

    protected override void Awake() => Singleton<InputModeSwitch>.Instance = this;

    protected override void OnDestroy() => World.Instances.Clear(this);

    // Bindings may have changed while the HUD was away.
    protected override void OnEnable() => applied = false;

    protected override void Update()
    {
        var source = World.Input.Source;
        if (applied && source == Shown) return;
        Apply(source);
    }

    public void Apply(InputSource source)
    {
        applied = true;
        Shown = source;
        bool touch = source == InputSource.Touch;
        if (TouchControls is not null) TouchControls.Alpha = touch ? 1 : 0;
        Desktop?.GameObject.SetActive(!touch);
        var map = World.Input.Actions;
        Desktop?.ShowHints(map, source, ThrowAction, AimAction);
        foreach (var hint in Hints) hint.Label.Text = touch ? hint.Caption : hint.Caption + "  " + Key(hint, map, source);
    }

    private static string Key(ButtonHint hint, ActionMap? map, InputSource source) =>
        hint.Action is { } action ? KeyHints.For(map, action, source) : source == InputSource.Gamepad ? hint.Pad : hint.Key;
}
