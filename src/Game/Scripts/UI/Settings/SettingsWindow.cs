/*
 * Connects the screen's widgets to the world's PlayerSettings and to the sound switches in
 * GameSetting. Each change method passes its value on and then calls Refresh, so the widgets show
 * what was actually kept after clamping, not the raw input. Refresh sets sliders and toggles
 * without raising their events, which would otherwise lead back into the change methods. Widgets
 * left null are skipped.
 */
using System.Globalization;
using Dunmarrow.Engine;
using Dunmarrow.Engine.UI;
using Dunmarrow.Game.General;

namespace Dunmarrow.Game.UI.Settings;

/// <summary>
/// The settings screen over the menu or the match: its pages (mouse, keys, sound, display), each
/// control showing the value kept in <see cref="PlayerSettings"/> and changing it at once. While it
/// shows, the match's controls rest, so keys pressed here fire nothing.
/// </summary>
public sealed class SettingsWindow : Component
{
    /// <summary>
    /// Tabs and Pages are matched by position: tab i is highlighted while page i shows.
    /// </summary>
    public Button[] Tabs = [];
    public GameObject[] Pages = [];

    public Slider? Sensitivity;
    public Label? SensitivityValue;
    public Slider? Smoothing;
    public Label? SmoothingValue;
    public Toggle? Invert;

    public Label? EffectsSwitchText;
    public Label? MusicSwitchText;
    public Slider? Master;
    public Slider? Effects;
    public Slider? Music;
    public Label? MasterValue;
    public Label? EffectsValue;
    public Label? MusicValue;

    /// <summary>
    /// A button's position is its WindowMode number, so the order must be windowed, borderless,
    /// fullscreen.
    /// </summary>
    public Button[] WindowModes = [];
    public Label? ResolutionValue;
    public Toggle? VSync;

    /// <summary>
    /// Kept while the screen is hidden, so it opens again on the page last shown.
    /// </summary>
    public int Page { get; private set; }

    private PlayerSettings Settings => PlayerSettings.Of(World);

    protected override void OnEnable()
    {
        ShowPage(Page);
        Refresh();
        if (World.Input.Actions is { } map) map.Paused = true;
    }

    protected override void OnDisable()
    {
        // Paused is cleared outright; its value from before the screen opened is not remembered.
        if (World.Input.Actions is { } map) map.Paused = false;
    }

    public void ShowPage(int page)
    {
        // With three pages, 7 becomes 2 and -1 becomes 0. The inner Max matters when there are no
        // pages: an upper bound of -1 would make Math.Clamp throw.
        Page = Math.Clamp(page, 0, Math.Max(0, Pages.Length - 1));
        for (int i = 0; i < Pages.Length; i++) Pages[i].SetActive(i == Page);
        for (int i = 0; i < Tabs.Length; i++)
            if (Tabs[i].TargetGraphic is { } g) g.Color = i == Page ? UiTheme.AccentDark : UiTheme.Button;
    }

    public void SetSensitivity(float v) { Settings.SetMouseSensitivity(v); Refresh(); }
    public void SetSmoothing(float v) { Settings.SetMouseSmoothing(v); Refresh(); }
    public void SetInvert(bool on) { Settings.SetInvertMouse(on); Refresh(); }
    public void SetMaster(float v) { Settings.SetMasterVolume(v); Refresh(); }
    public void SetEffects(float v) { Settings.SetEffectsVolume(v); Refresh(); }
    public void SetMusic(float v) { Settings.SetMusicVolume(v); Refresh(); }
    public void SetWindowMode(WindowMode mode) { Settings.SetWindowMode(mode); Refresh(); }
    public void SetVSync(bool on) { Settings.SetVSync(on); Refresh(); }

    /// <summary>The menu's own switches, so both places flip the same setting.</summary>
    public void SwitchEffects() { GameSetting.Instance?.MuteSounds(); Refresh(); }
    public void SwitchMusic() { GameSetting.Instance?.MuteBG(); Refresh(); }

    public void StepResolution(int by)
    {
        var sizes = PlayerSettings.Resolutions;
        // From 1920 by 1080 at index 3, a step of 1 gives 2560 by 1440; stepping past either end
        // stays on the last size there. A size not found would count as index 0.
        int at = Math.Max(0, Array.IndexOf(sizes, Settings.Resolution));
        Settings.SetResolution(sizes[Math.Clamp(at + by, 0, sizes.Length - 1)]);
        Refresh();
    }

    /// <summary>Every control to the stored value, without raising its change.</summary>
    public void Refresh()
    {
        var s = Settings;
        Sensitivity?.SetValueWithoutNotify(s.MouseSensitivity);
        Smoothing?.SetValueWithoutNotify(s.MouseSmoothing);
        Invert?.SetIsOnWithoutNotify(s.InvertMouse);
        Write(SensitivityValue, s.MouseSensitivity.ToString("0.00", CultureInfo.InvariantCulture) + "×");
        // Shown as a share of the largest smoothing, not as the stored number: half of
        // MaxSmoothing reads "50 %".
        Write(SmoothingValue, s.MouseSmoothing <= 0 ? "Off" : Percent(s.MouseSmoothing / Engine.Input.MouseAim.MaxSmoothing));

        // When there is no GameSetting neither pattern matches, so both switches read ON.
        var switches = GameSetting.Instance;
        Write(EffectsSwitchText, "SOUND EFFECTS: " + (switches is { muted: true } ? "OFF" : "ON"));
        Write(MusicSwitchText, "MUSIC: " + (switches is { mutedBG: true } ? "OFF" : "ON"));
        Master?.SetValueWithoutNotify(s.MasterVolume);
        Effects?.SetValueWithoutNotify(s.EffectsVolume);
        Music?.SetValueWithoutNotify(s.MusicVolume);
        Write(MasterValue, Percent(s.MasterVolume));
        Write(EffectsValue, Percent(s.EffectsVolume));
        Write(MusicValue, Percent(s.MusicVolume));

        for (int i = 0; i < WindowModes.Length; i++)
            if (WindowModes[i].TargetGraphic is { } g) g.Color = i == (int)s.WindowMode ? UiTheme.AccentDark : UiTheme.Button;
        Write(ResolutionValue, string.Create(CultureInfo.InvariantCulture, $"{s.Resolution.Width} × {s.Resolution.Height}"));
        VSync?.SetIsOnWithoutNotify(s.VSync);
    }

    /// <summary>
    /// Math.Round takes exact halves to the even number, so a share of 0.125 shows as "12 %".
    /// </summary>
    private static string Percent(float share) => Math.Round(share * 100).ToString(CultureInfo.InvariantCulture) + " %";

    private static void Write(Label? label, string text)
    {
        if (label is not null) label.Text = text;
    }
}
