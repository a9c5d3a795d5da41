/*
 * Holds the colours and sizes that the Ui builders read while making a widget, so a change here
 * restyles the widgets built from them.
 */
namespace Dunmarrow.Engine.UI;

/// <summary>The game's look: dark translucent panels, light text, lime for what the player acts on.</summary>
public static class UiTheme
{
    public static readonly Color Panel = new(0.055f, 0.063f, 0.075f, 0.86f);
    public static readonly Color PanelOutline = new(1, 1, 1, 0.08f);
    public static readonly Color Overlay = new(0, 0, 0, 0.6f);
    public static readonly Color Button = new(0.16f, 0.18f, 0.2f, 0.96f);
    public static readonly Color Field = new(0.1f, 0.11f, 0.13f, 0.95f);
    public static readonly Color Accent = new(0.55f, 0.9f, 0.2f);
    public static readonly Color AccentDark = new(0.2f, 0.42f, 0.08f, 0.96f);
    public static readonly Color Text = new(0.95f, 0.96f, 0.97f);
    public static readonly Color TextDim = new(1, 1, 1, 0.6f);
    public static readonly Color Lime = new(0, 1, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Yellow = new(1, 0.92156863f, 0.015686275f);
    public static readonly Color FocusRing = new(0.55f, 0.9f, 0.2f, 0.95f);

    /// <summary>
    /// The sizes must stay const, because Ui uses BodySize and HeadingSize as default parameter
    /// values and C# accepts only compile-time constants there. Builders also scale this radius:
    /// panels get 16 (times 1.6) and input fields 8 (times 0.8).
    /// </summary>
    public const float CornerRadius = 10;
    public const float BodySize = 24;
    public const float ButtonTextSize = 26;
    public const float HeadingSize = 36;
    public const float ButtonHeight = 72;
    public const float FieldHeight = 60;
}
