using System.Globalization;
using Dunmarrow.Engine;
using Dunmarrow.Engine.UI;

namespace Dunmarrow.Game.Utils;

/// <summary>
/// A number in a field with a step down and a step up button, kept within its range by the buttons.
/// What the player types is taken as typed, so the next step continues from it.
/// </summary>
public sealed class NumericUpDownManager : Component
{
    public InputField? ValueDisplay;
    public Button? DecreaseButton;
    public Button? IncreaseButton;
    public float Amount = 1;
    public float CurrentAmount = 1;
    public float MinAmount;
    public float MaxAmount;

    protected override void Start()
    {
        DecreaseButton?.OnClick.AddListener(DecreaseAction);
        IncreaseButton?.OnClick.AddListener(IncreaseAction);
        CurrentAmount = Parse(ValueDisplay?.Text);
        ValueDisplay?.OnValueChanged.AddListener(text => CurrentAmount = Parse(text));
    }

    public void IncreaseAction()
    {
        CurrentAmount = Math.Min(CurrentAmount + Amount, MaxAmount);
        DisplayValue();
    }

    public void DecreaseAction()
    {
        CurrentAmount = Math.Max(CurrentAmount - Amount, MinAmount);
        DisplayValue();
    }

    public void DisplayValue() => ValueDisplay?.SetTextWithoutNotify(Format(CurrentAmount));

    /// <summary>The field's text as a number; text that is not one counts as 0.</summary>
    public static float Parse(string? text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v : 0;

    public static string Format(float value) => value.ToString(CultureInfo.InvariantCulture);
}
