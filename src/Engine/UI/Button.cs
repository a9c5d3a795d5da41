namespace Dunmarrow.Engine.UI;

/// <summary>
/// Clicks when a finger that came down on it lifts while still over it; a finger that slides off
/// before lifting does not click. Enter or Space click it while it holds the keyboard focus, and a
/// named button binding (a key the game maps) clicks it when pressed.
/// </summary>
public sealed class Button : Selectable
{
    public UiEvent OnClick { get; } = new();

    /// <summary>A button binding of the input that clicks this button when pressed.</summary>
    public string? BindingName { get; set; }

    /// <summary>Clicks as if the player had, when the button can be used.</summary>
    public void Click()
    {
        if (IsInteractable) OnClick.Invoke();
    }

    protected override void OnRelease(in PointerEvent e)
    {
        if (e.IsInside) OnClick.Invoke();
    }

    protected internal override void OnSubmit()
    {
        Flash();
        OnClick.Invoke();
    }

    internal void CheckBinding()
    {
        if (BindingName is { } name && IsInteractable && World.Input.WasBindingPressed(name))
        {
            Flash();
            OnClick.Invoke();
        }
    }
}
