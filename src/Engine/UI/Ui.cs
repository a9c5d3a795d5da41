using System.Numerics;

namespace Dunmarrow.Engine.UI;

/// <summary>
/// Builders for screens: each makes a named child object with its widget, in the game's look, and
/// returns the widget so a placement can follow (<c>Ui.Button(panel, "PlayButton", "PLAY").Place(…)</c>).
/// New elements cover their parent unless placed; widgets with a natural size (buttons, fields) start
/// centred at that size.
/// </summary>
public static class Ui
{
    /// <summary>A canvas root in the current world.</summary>
    public static Canvas Canvas(string name, int sortOrder = 0) => Canvas(World.Current, name, sortOrder);

    public static Canvas Canvas(World world, string name, int sortOrder = 0)
    {
        var go = new GameObject(world, name);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>
    /// A canvas inside another element's tree: shown and hidden with it, but drawn and hit as a root of
    /// its own at <paramref name="sortOrder"/> (a modal layer above the rest of its screen).
    /// </summary>
    public static Canvas Canvas(Component parent, string name, int sortOrder)
    {
        var canvas = Child(parent, name).Stretch().GameObject.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An empty element (a container) covering its parent.</summary>
    public static RectTransform Element(Component parent, string name) => Child(parent, name).Stretch();

    /// <summary>A dark translucent panel with rounded corners, covering its parent until placed.</summary>
    public static Image Panel(Component parent, string name, Color? color = null)
    {
        var image = Child(parent, name).GameObject.AddComponent<Image>();
        image.Color = color ?? UiTheme.Panel;
        image.CornerRadius = UiTheme.CornerRadius * 1.6f;
        image.OutlineColor = UiTheme.PanelOutline;
        image.OutlineWidth = 1.5f;
        return image.Stretch();
    }

    /// <summary>A full-canvas dimmer that also stops touches reaching what lies behind (modal boxes).</summary>
    public static Image Overlay(Component parent, string name) => Image(parent, name, UiTheme.Overlay).Stretch();

    public static Image Image(Component parent, string name, Color color)
    {
        var image = Child(parent, name).GameObject.AddComponent<Image>();
        image.Color = color;
        return image.Stretch();
    }

    public static Label Label(Component parent, string name, string text, float size = UiTheme.BodySize,
        Alignment alignment = Alignment.Left, bool bold = false)
    {
        var label = Child(parent, name).GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Alignment = alignment;
        label.Bold = bold;
        label.Color = UiTheme.Text;
        return label.Stretch();
    }

    public static Label Heading(Component parent, string name, string text, float size = UiTheme.HeadingSize) =>
        Label(parent, name, text, size, Alignment.Center, bold: true);

    /// <summary>A large button with a centred bold label named "Text".</summary>
    public static Button Button(Component parent, string name, string text, Action? onClick = null)
    {
        var go = Child(parent, name).GameObject;
        var image = go.AddComponent<Image>();
        image.Color = UiTheme.Button;
        image.CornerRadius = UiTheme.CornerRadius;
        image.OutlineColor = new Color(1, 1, 1, 0.12f);
        image.OutlineWidth = 1.5f;
        var button = go.AddComponent<Button>();
        button.TargetGraphic = image;
        Label(button, "Text", text, UiTheme.ButtonTextSize, Alignment.Center, bold: true).Stretch(12, 4, 12, 4);
        if (onClick is not null) button.OnClick.AddListener(onClick);
        return button.Place(Alignment.Center, Vector2.Zero, new Vector2(320, UiTheme.ButtonHeight));
    }

    /// <summary>A button in the accent colour, for the screen's main action.</summary>
    public static Button PrimaryButton(Component parent, string name, string text, Action? onClick = null)
    {
        var button = Button(parent, name, text, onClick);
        if (button.TargetGraphic is { } g) g.Color = UiTheme.AccentDark;
        return button;
    }

    public static InputField InputField(Component parent, string name, string placeholder = "",
        ContentType contentType = ContentType.Standard, int characterLimit = 0)
    {
        var go = Child(parent, name).GameObject;
        var image = go.AddComponent<Image>();
        image.Color = UiTheme.Field;
        image.CornerRadius = UiTheme.CornerRadius * 0.8f;
        image.OutlineColor = new Color(1, 1, 1, 0.18f);
        image.OutlineWidth = 1.5f;
        var field = go.AddComponent<InputField>();
        field.TargetGraphic = image;
        field.Placeholder = placeholder;
        field.ContentType = contentType;
        field.CharacterLimit = characterLimit;
        return field.Place(Alignment.Center, Vector2.Zero, new Vector2(360, UiTheme.FieldHeight));
    }

    public static Slider Slider(Component parent, string name, float min = 0, float max = 1, float value = 0, bool wholeNumbers = false)
    {
        var slider = Child(parent, name).GameObject.AddComponent<Slider>();
        slider.WholeNumbers = wholeNumbers;
        slider.Min = min;
        slider.Max = max;
        slider.SetValueWithoutNotify(value);
        return slider.Place(Alignment.Center, Vector2.Zero, new Vector2(360, 40));
    }

    /// <summary>A bar that shows a value from 0 to 1 and takes no input.</summary>
    public static Slider ProgressBar(Component parent, string name)
    {
        var bar = Slider(parent, name);
        bar.Interactable = false;
        bar.ShowHandle = false;
        bar.DisabledTint = Color.White;
        return bar.Place(Alignment.Center, Vector2.Zero, new Vector2(600, 18));
    }

    /// <summary>A switch with its text in a child label named "Label" to the right of the box.</summary>
    public static Toggle Toggle(Component parent, string name, string text, bool isOn = false)
    {
        var toggle = Child(parent, name).GameObject.AddComponent<Toggle>();
        toggle.SetIsOnWithoutNotify(isOn);
        toggle.Place(Alignment.Center, Vector2.Zero, new Vector2(360, 48));
        Label(toggle, "Label", text).Stretch(left: 60);
        return toggle;
    }

    /// <summary>An on-screen stick; <paramref name="bindingName"/> lets keys or a pad drive it.</summary>
    public static FixedJoystick Joystick(Component parent, string name, string? bindingName = null)
    {
        var stick = Child(parent, name).GameObject.AddComponent<FixedJoystick>();
        stick.BindingName = bindingName;
        return stick.Place(Alignment.Center, Vector2.Zero, new Vector2(240, 240));
    }

    /// <summary>An invisible swipe area covering its parent until placed.</summary>
    public static TouchArea TouchArea(Component parent, string name, string? bindingName = null)
    {
        var area = Child(parent, name).GameObject.AddComponent<TouchArea>();
        area.BindingName = bindingName;
        return area.Stretch();
    }

    /// <summary>
    /// A clipped vertical list covering its parent until placed, with a child "Content" that stacks its
    /// children (each keeps its own height) and grows with them.
    /// </summary>
    public static ScrollView ScrollView(Component parent, string name, float spacing = 8)
    {
        var go = Child(parent, name).GameObject;
        var view = go.AddComponent<ScrollView>();
        var content = Child(view, "Content");
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 0);
        var stack = content.GameObject.AddComponent<LayoutVertical>();
        stack.Spacing = spacing;
        view.Content = content;
        return view.Stretch();
    }

    /// <summary>The canvas group of an element, added when missing.</summary>
    public static CanvasGroup Group(Component element) => element.GetComponent<CanvasGroup>() ?? element.GameObject.AddComponent<CanvasGroup>();

    private static RectTransform Child(Component parent, string name)
    {
        var go = new GameObject(parent.World, name, parent.Transform);
        return go.AddComponent<RectTransform>();
    }
}
