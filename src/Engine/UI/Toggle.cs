namespace Dunmarrow.Engine.UI;

/// <summary>An on/off switch: a click, Enter or Space flips it. Draws a box with a check mark at its left.</summary>
public sealed class Toggle : Selectable
{
    private bool isOn;

    public bool IsOn
    {
        get => isOn;
        set
        {
            if (value == isOn) return;
            isOn = value;
            OnValueChanged.Invoke(value);
        }
    }

    public UiEvent<bool> OnValueChanged { get; } = new();

    public Color BoxColor { get; set; } = UiTheme.Field;
    public Color CheckColor { get; set; } = UiTheme.Accent;

    public void SetIsOnWithoutNotify(bool value) => isOn = value;

    protected override void OnRelease(in PointerEvent e)
    {
        if (e.IsInside) IsOn = !IsOn;
    }

    protected internal override void OnSubmit()
    {
        Flash();
        IsOn = !IsOn;
    }
}
