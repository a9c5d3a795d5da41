using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.UI;
using Dunmarrow.Game.Tweeners;

namespace Dunmarrow.Game.Scenes;

/// <summary>The menus' look on top of the UI kit: captions, hints, two-line choices, steppers, accents.</summary>
public static class MenuTheme
{
    public static readonly Color Shade = new(0.02f, 0.025f, 0.03f, 0.6f);
    public static readonly Color Curtain = new(0.025f, 0.03f, 0.038f, 0.97f);
    public static readonly Color AccentLine = new(0.55f, 0.9f, 0.2f, 0.9f);
    public static readonly Color Muted = new(1, 1, 1, 0.28f);
    public static readonly Color Well = new(0, 0, 0, 0.32f);
    public static readonly Color Warning = new(1, 0.74f, 0.32f);

    public const float PanelPadding = 32;
    public const float CaptionSize = 17;
    public const float HintSize = 17;

    /// <summary>A small bold, spaced-out title above a field or a group.</summary>
    public static Label Caption(Component parent, string name, string text, float fromTop, float left = PanelPadding, float right = PanelPadding)
    {
        var label = Ui.Label(parent, name, text, CaptionSize, Alignment.BottomLeft, bold: true).Row(fromTop, 24, left, right);
        label.Color = UiTheme.Accent;
        return label;
    }

    public static Label Hint(Component parent, string name, string text, float fromTop, float height = 26)
    {
        var label = Ui.Label(parent, name, text, HintSize, Alignment.TopLeft).Row(fromTop, height, PanelPadding, PanelPadding);
        label.Color = UiTheme.TextDim;
        return label;
    }

    /// <summary>A panel heading with a short lime rule under it.</summary>
    public static Label PanelHeading(Component parent, string text, float fromTop = 26)
    {
        var heading = Ui.Label(parent, "Heading", text, 34, Alignment.Left, bold: true).Row(fromTop, 44, PanelPadding, PanelPadding);
        Ui.Image(parent, "HeadingRule", AccentLine).Anchor(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1))
            .Place(Alignment.TopLeft, new Vector2(PanelPadding, -(fromTop + 48)), new Vector2(56, 4));
        return heading;
    }

    /// <summary>A wide button with a bold title and a dim line saying what it does, and an accent strip.</summary>
    public static Button ChoiceButton(Component parent, string name, string title, string detail, bool primary = false)
    {
        var button = primary ? Ui.PrimaryButton(parent, name, title) : Ui.Button(parent, name, title);
        var text = button.GameObject.FindInChildren("Text")!.GetComponent<Label>()!;
        text.Alignment = Alignment.BottomLeft;
        text.FontSize = 27;
        text.Stretch(left: 30, top: 8, right: 16, bottom: 40);
        var line = Ui.Label(button, "Detail", detail, 17, Alignment.TopLeft).Stretch(left: 30, top: 50, right: 16, bottom: 6);
        line.Color = UiTheme.TextDim;
        var strip = Ui.Image(button, "Accent", primary ? UiTheme.Accent : Muted)
            .Anchor(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f));
        strip.RaycastTarget = false;
        strip.CornerRadius = 2;
        var rt = strip.Rect();
        rt.SizeDelta = new Vector2(5, -24);
        rt.AnchoredPosition = new Vector2(14, 0);
        return button;
    }

    /// <summary>A compact square button for steppers and arrows.</summary>
    public static Button SquareButton(Component parent, string name, string text, float size = 56)
    {
        var button = Ui.Button(parent, name, text);
        var label = button.GameObject.FindInChildren("Text")!.GetComponent<Label>()!;
        label.FontSize = 30;
        label.Stretch();
        return button.Place(Alignment.Center, Vector2.Zero, new Vector2(size, size));
    }

    /// <summary>A thin line along the top of a panel, in the accent colour.</summary>
    public static Image TopAccent(Component panel, Color? color = null)
    {
        var line = Ui.Image(panel, "TopAccent", color ?? AccentLine).Row(0, 3, 18, 18);
        line.RaycastTarget = false;
        line.CornerRadius = 1.5f;
        return line;
    }

    /// <summary>A gentle endless pulse that draws the eye: big enough to notice, small enough not to jump around.</summary>
    public static void Pulse(Component target) => target.GameObject.AddComponent<UISquizerTweener>().endVal = new Vector2(1.06f, 1.06f);

    /// <summary>A dark sunken strip behind a value, matching the input fields.</summary>
    public static Image ValueWell(Component parent, string name)
    {
        var well = Ui.Image(parent, name, UiTheme.Field);
        well.CornerRadius = UiTheme.CornerRadius * 0.8f;
        well.OutlineColor = new Color(1, 1, 1, 0.18f);
        well.OutlineWidth = 1.5f;
        return well;
    }
}
