/*
 * Lays out three settings pages and connects their controls to one SettingsWindow. A control is
 * created and placed, then stored on the window or given a listener that calls one of its methods,
 * or both. No current setting is read here: value labels and switch texts start empty, and the
 * window holds references through which to fill them. Level, Switch and Arrow make the repeated
 * controls. Places are measured from a page's top left corner, with y negative downwards.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Input;
using Dunmarrow.Engine.UI;
using Dunmarrow.Game.UI;
using Dunmarrow.Game.UI.Settings;

namespace Dunmarrow.Game.Scenes.Settings;

/// <summary>The mouse, sound and display pages of the settings window, their controls wired to the window.</summary>
public static class SettingsPagesBuilder
{
    /// <summary>
    /// Shared by sliders and toggles; Level also counts from it to put the value label 24 to the
    /// right of the slider.
    /// </summary>
    public const float SliderWidth = 620;
    private const float Left = MenuTheme.PanelPadding;

    /// <summary>
    /// A level takes 72 from caption to slider bottom, so starts of 12 and 102 leave 18 between the
    /// two, and the second ends at 174, above the toggle at 196.
    /// </summary>
    public static void Mouse(RectTransform page, SettingsWindow window)
    {
        (window.Sensitivity, window.SensitivityValue) = Level(page, "Sensitivity", "MOUSE SENSITIVITY", 12, MouseAim.MinSensitivity, MouseAim.MaxSensitivity);
        window.Sensitivity.OnValueChanged.AddListener(window.SetSensitivity);
        (window.Smoothing, window.SmoothingValue) = Level(page, "Smoothing", "SMOOTHING", 102, 0, MouseAim.MaxSmoothing);
        window.Smoothing.OnValueChanged.AddListener(window.SetSmoothing);
        window.Invert = Ui.Toggle(page, "InvertToggle", "Invert turning: the mouse to the left turns right").Place(Alignment.TopLeft, new Vector2(Left, -196), new Vector2(SliderWidth, 48));
        window.Invert.OnValueChanged.AddListener(window.SetInvert);
        MenuTheme.Hint(page, "MouseHint", "Mouse turning works while the match holds the pointer. The gamepad's right stick keeps its own speed.", 270, 52);
    }

    /// <summary>
    /// The switches fill 12 to 64 and the levels follow every 90 from 86, the last ending at 338.
    /// The switches' labels are kept on the window because their buttons are made without text.
    /// </summary>
    public static void Sound(RectTransform page, SettingsWindow window)
    {
        var effects = Switch(page, "EffectsSwitch", 0);
        effects.OnClick.AddListener(window.SwitchEffects);
        window.EffectsSwitchText = effects.GetComponentInChildren<Label>(includeInactive: true);
        var music = Switch(page, "MusicSwitch", 1);
        music.OnClick.AddListener(window.SwitchMusic);
        window.MusicSwitchText = music.GetComponentInChildren<Label>(includeInactive: true);
        (window.Master, window.MasterValue) = Level(page, "Master", "MASTER VOLUME", 86, 0, 1);
        window.Master.OnValueChanged.AddListener(window.SetMaster);
        (window.Effects, window.EffectsValue) = Level(page, "Effects", "EFFECTS VOLUME", 176, 0, 1);
        window.Effects.OnValueChanged.AddListener(window.SetEffects);
        (window.Music, window.MusicValue) = Level(page, "Music", "MUSIC VOLUME", 266, 0, 1);
        window.Music.OnValueChanged.AddListener(window.SetMusic);
    }

    public static void Display(RectTransform page, SettingsWindow window)
    {
        MenuTheme.Caption(page, "WindowCaption", "WINDOW", 12);
        string[] modes = ["WINDOWED", "BORDERLESS", "FULLSCREEN"];
        // The index does two jobs: it places the button, 200 wide with a gap of 12, and is cast to
        // the WindowMode sent on a click. The titles must therefore stay in the order of the
        // enum's values, or a button would set another mode than it names.
        window.WindowModes = [.. modes.Select((title, i) =>
        {
            var button = Ui.Button(page, "Mode" + title, title).Place(Alignment.TopLeft, new Vector2(Left + i * 212, -42), new Vector2(200, 52));
            button.GetComponentInChildren<Label>(includeInactive: true)!.FontSize = 19;
            var mode = (WindowMode)i;
            button.OnClick.AddListener(() => window.SetWindowMode(mode));
            return button;
        })];

        MenuTheme.Caption(page, "ResolutionCaption", "RESOLUTION", 122);
        var less = Arrow(page, "ResolutionLess", "<", Left);
        less.OnClick.AddListener(() => window.StepResolution(-1));
        // Arrows and well form one row with gaps of 8: the left arrow ends at 52, the well runs
        // from 60 to 260, and the right arrow starts at 268.
        var well = MenuTheme.ValueWell(page, "ResolutionWell").Place(Alignment.TopLeft, new Vector2(Left + 60, -152), new Vector2(200, 52));
        well.RaycastTarget = false;
        window.ResolutionValue = Ui.Label(well, "ResolutionValue", "", 21, Alignment.Center, bold: true).Stretch();
        var more = Arrow(page, "ResolutionMore", ">", Left + 268);
        more.OnClick.AddListener(() => window.StepResolution(1));

        window.VSync = Ui.Toggle(page, "VSyncToggle", "Vertical sync").Place(Alignment.TopLeft, new Vector2(Left, -228), new Vector2(SliderWidth, 48));
        window.VSync.OnValueChanged.AddListener(window.SetVSync);
        MenuTheme.Hint(page, "DisplayHint", "Borderless fills the monitor. The resolution sizes the window and the fullscreen mode, within the monitor. F11 switches borderless on and off.", 296, 52);
    }

    /// <summary>
    /// Both arrows share the well's top and height, so a change to -152 or 52 here has to be made
    /// there too.
    /// </summary>
    private static Button Arrow(RectTransform page, string name, string text, float x)
    {
        var button = Ui.Button(page, name, text).Place(Alignment.TopLeft, new Vector2(x, -152), new Vector2(52, 52));
        var label = button.GetComponentInChildren<Label>(includeInactive: true)!;
        label.FontSize = 26;
        // The text "<" opens a tag in rich text, so markup is off for the arrows.
        label.RichText = false;
        label.Stretch();
        return button;
    }

    /// <summary>A caption, a slider under it and the value at its right.</summary>
    private static (Slider, Label) Level(RectTransform page, string name, string caption, float fromTop, float min, float max)
    {
        MenuTheme.Caption(page, name + "Caption", caption, fromTop);
        // The slider sits 32 under its caption: a fromTop of 102 gives y = -134. The value label
        // repeats the same offset and height to stay level with it.
        var slider = Ui.Slider(page, name + "Slider", min, max).Place(Alignment.TopLeft, new Vector2(Left, -(fromTop + 32)), new Vector2(SliderWidth, 40));
        var value = Ui.Label(page, name + "Value", "", 21, Alignment.Left, bold: true).Place(Alignment.TopLeft, new Vector2(Left + SliderWidth + 24, -(fromTop + 32)), new Vector2(160, 40));
        value.WordWrap = false;
        return (slider, value);
    }

    /// <summary>
    /// Index 0 stands at the left padding and index 1 is 312 further on, the width of 300 plus a
    /// gap of 12.
    /// </summary>
    private static Button Switch(RectTransform page, string name, int index)
    {
        var button = Ui.Button(page, name, "").Place(Alignment.TopLeft, new Vector2(Left + index * 312, -12), new Vector2(300, 52));
        button.GetComponentInChildren<Label>(includeInactive: true)!.FontSize = 19;
        return button;
    }
}
