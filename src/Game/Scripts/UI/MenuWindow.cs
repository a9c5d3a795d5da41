using Dunmarrow.Engine;
using Dunmarrow.Engine.UI;

namespace Dunmarrow.Game.UI;

/// <summary>
/// A window over the menu hands the keyboard focus over as it opens (to <see cref="firstFocus"/>) and
/// back to the control that had it as it closes, so Tab, the arrows and Enter carry on where the player is.
/// </summary>
public sealed class MenuWindow : Component
{
    public Selectable? firstFocus;

    private Selectable? focusBefore;
    private bool handOver;

    // Read each frame while open: closing takes the focus off the window's controls before this hears of it.
    private bool ring;

    protected override void OnEnable()
    {
        focusBefore = World.Ui.Focused;
        handOver = true;
    }

    /// <summary>After the frame that opened the window, once its controls are active.</summary>
    protected override void LateUpdate()
    {
        var ui = World.Ui;
        ring = ui.FocusVisible;
        if (!handOver) return;
        handOver = false;
        if (firstFocus is { IsInteractable: true } first) ui.Focus(first, keyboard: ui.FocusVisible);
    }

    protected override void OnDisable()
    {
        if (focusBefore is { IsInteractable: true } back) World.Ui.Focus(back, keyboard: ring);
        focusBefore = null;
    }
}
