using Dunmarrow.Engine;
using Dunmarrow.Engine.Input;

namespace Dunmarrow.Game.UI;

/// <summary>
/// Escape (or the pad's Start) in the main scene: an open window closes first (the topmost of
/// <see cref="windows"/>); during a match it asks whether to return to the menu; in the menu it steps
/// back, and at the top asks whether to quit. A key that ended typing in a field, or answered the
/// message box, does nothing more.
/// </summary>
public sealed class MainSceneKeys : Component
{
    public GameObject? ServerSelection;
    public GameObject? IngameUI;
    public MainMenuController? menu;
    public ConfirmationManager? confirmation;

    /// <summary>The busy overlay's cancel, which Escape presses while it shows.</summary>
    public Engine.UI.Button? LoadingCancel;

    /// <summary>Windows over the menu or the match, topmost first, each with its way to close.</summary>
    public List<(GameObject Window, Action Close)> windows = [];

    private bool editingLastFrame;

    protected override void Update()
    {
        var input = World.Input;
        if (!(input.WasPressed(Key.Escape) || input.WasButtonPressed(GamepadButton.Start))) return;
        if (editingLastFrame || World.Ui.WantsKeyboard) return;
        if (MessageBoxManager.Of(World) is { } box && (box.IsShowing || box.LastAnsweredFrame == Time.FrameCount)) return;
        if (LoadingCancel is { GameObject.ActiveInHierarchy: true } cancel)
        {
            cancel.Click();
            return;
        }
        foreach (var (window, close) in windows)
        {
            if (!window.ActiveInHierarchy) continue;
            close();
            return;
        }
        if (IngameUI is { ActiveInHierarchy: true })
            confirmation?.DisplayConfirmation(ConfirmationType.ConfirmReturnMenu);
        else if (ServerSelection is { ActiveInHierarchy: true } && menu?.Back() != true)
            confirmation?.DisplayConfirmation(ConfirmationType.ConfirmQuit);
    }

    protected override void LateUpdate() => editingLastFrame = World.Ui.WantsKeyboard;
}
