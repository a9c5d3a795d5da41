namespace Dunmarrow.Engine.UI;

/// <summary>The label-wide settings a layout needs besides the runs.</summary>
public readonly record struct TextStyle(
    float FontSize,
    bool Bold = false,
    Alignment Alignment = Alignment.TopLeft,
    bool WordWrap = true,
    TextOverflow Overflow = TextOverflow.Visible,
    float LineSpacing = 1f);
