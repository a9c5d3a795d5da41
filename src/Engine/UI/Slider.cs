using System.Numerics;

namespace Dunmarrow.Engine.UI;

/// <summary>
/// A value between <see cref="Min"/> and <see cref="Max"/> along the element's width, left to right:
/// a finger sets it where it touches and drags it; Left and Right step it while focused. With
/// <see cref="Interactable"/> off and no handle it serves as a progress bar.
/// </summary>
public sealed class Slider : Selectable
{
    private float min;
    private float max = 1;
    private float current;

    public float Min { get => min; set { min = Finite(value, min); Value = current; } }
    public float Max { get => max; set { max = Finite(value, max); Value = current; } }
    public bool WholeNumbers { get; set; }

    public float Value
    {
        get => current;
        set
        {
            float v = Constrain(value);
            if (v == current) return;
            current = v;
            OnValueChanged.Invoke(v);
        }
    }

    /// <summary>The value as 0..1 of the range.</summary>
    public float NormalizedValue
    {
        get => max > min ? (current - min) / (max - min) : 0;
        set => Value = min + (max - min) * Math.Clamp(Finite(value, 0), 0, 1);
    }

    public UiEvent<float> OnValueChanged { get; } = new();

    public Color TrackColor { get; set; } = UiTheme.Field;
    public Color FillColor { get; set; } = UiTheme.Accent;
    public Color HandleColor { get; set; } = Color.White;
    public bool ShowHandle { get; set; } = true;

    public void SetValueWithoutNotify(float v) => current = Constrain(v);

    protected override void OnPress(in PointerEvent e) => SetFromPointer(e.Position);
    protected override void OnDrag(in PointerEvent e) => SetFromPointer(e.Position);

    protected internal override bool OnMoveKey(Vector2 direction)
    {
        if (direction.X == 0) return false;
        float step = WholeNumbers ? 1 : (max - min) / 10f;
        Value = current + MathF.Sign(direction.X) * step;
        return true;
    }

    private void SetFromPointer(Vector2 position)
    {
        var r = RectTransform.WorldRect;
        if (r.Width <= 0) return;
        NormalizedValue = (position.X - r.X) / r.Width;
    }

    private float Constrain(float v)
    {
        v = Finite(v, current);
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        v = Math.Clamp(v, lo, hi);
        return WholeNumbers ? MathF.Round(v) : v;
    }

    private static float Finite(float v, float fallback) => float.IsFinite(v) ? v : fallback;
}
