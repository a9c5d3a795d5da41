/*
 * Keeps one set of the player's choices per world, handed out by Of, which loads it from the
 * preferences and registers it with the world. The public setters share one path: bring the value
 * into range, keep it in the property, write it to the preferences, then apply the group it
 * belongs to (mouse, volumes or display). Loading fills the properties alone, so stored values
 * reach the mixer, the controls and the display only once one of the apply methods runs. Setters
 * and loading treat numbers outside their range differently: a setter clamps them, loading falls
 * back to the default.
 */
using System.Globalization;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Audio;
using Dunmarrow.Engine.Input;
using Dunmarrow.Engine.Storage;

namespace Dunmarrow.Game.UI.Settings;

/// <summary>
/// The settings screen's values beside the menu's sound switches: mouse turning, the three volume
/// levels, the window. Each is kept in the preferences under its own key the moment it changes and applied
/// at once: the volumes to the world's mixer, the mouse to the match's controls, the window to the
/// display request the desktop follows. A stored value out of its range or unreadable is the default again.
/// </summary>
public sealed class PlayerSettings
{
    /// <summary>
    /// These names are the stored format: after a key is renamed, the value kept under the old name
    /// is no longer read and the setting starts from its default.
    /// </summary>
    public const string Prefix = "Settings.";
    public const string SensitivityKey = Prefix + "MouseSensitivity";
    public const string InvertKey = Prefix + "InvertMouse";
    public const string SmoothingKey = Prefix + "MouseSmoothing";
    public const string MasterKey = Prefix + "MasterVolume";
    public const string EffectsKey = Prefix + "EffectsVolume";
    public const string MusicKey = Prefix + "MusicVolume";
    public const string WindowModeKey = Prefix + "WindowMode";
    public const string ResolutionKey = Prefix + "Resolution";
    public const string VSyncKey = Prefix + "VSync";

    /// <summary>The effects and music levels' own parameters, beside the switches' "SFX" and "BGM".</summary>
    public const string EffectsLevel = "SFXLevel";
    public const string MusicLevel = "BGMLevel";

    /// <summary>Window sizes offered; the desktop keeps a window inside the monitor.</summary>
    public static readonly (int Width, int Height)[] Resolutions =
        [(1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440), (3840, 2160)];

    private readonly World world;

    private PlayerSettings(World world) => this.world = world;

    public float MouseSensitivity { get; private set; } = 1;
    public bool InvertMouse { get; private set; }
    public float MouseSmoothing { get; private set; }
    public float MasterVolume { get; private set; } = 1;
    public float EffectsVolume { get; private set; } = 1;
    public float MusicVolume { get; private set; } = 1;
    public WindowMode WindowMode { get; private set; }
    public (int Width, int Height) Resolution { get; private set; } = Resolutions[0];
    public bool VSync { get; private set; }

    /// <summary>The world's settings, read from its preferences on first use.</summary>
    public static PlayerSettings Of(World world)
    {
        if (world.Instances.Get<PlayerSettings>() is { } s) return s;
        s = new PlayerSettings(world);
        s.Load(world.Prefs);
        // Registered only after Load has finished, so a load that throws leaves no half-filled
        // instance for the next caller.
        world.Instances.Set(s);
        return s;
    }

    /// <summary>Hands every value to what it drives; a new scene's controls take the mouse values this way.</summary>
    public void ApplyAll()
    {
        ApplyVolumes();
        ApplyMouse(world.Input.Actions);
        ApplyDisplay();
    }

    public void SetMouseSensitivity(float value)
    {
        // Finite has to come first because Math.Clamp lets NaN through; infinity also turns into 1
        // here instead of the nearest bound.
        MouseSensitivity = Math.Clamp(Finite(value, 1), MouseAim.MinSensitivity, MouseAim.MaxSensitivity);
        world.Prefs.SetFloat(SensitivityKey, MouseSensitivity);
        ApplyMouse(world.Input.Actions);
    }

    public void SetInvertMouse(bool on)
    {
        InvertMouse = on;
        world.Prefs.SetInt(InvertKey, on ? 1 : 0);
        ApplyMouse(world.Input.Actions);
    }

    public void SetMouseSmoothing(float value)
    {
        MouseSmoothing = Math.Clamp(Finite(value, 0), 0, MouseAim.MaxSmoothing);
        world.Prefs.SetFloat(SmoothingKey, MouseSmoothing);
        ApplyMouse(world.Input.Actions);
    }

    public void SetMasterVolume(float value) => SetLevel(MasterKey, value);
    public void SetEffectsVolume(float value) => SetLevel(EffectsKey, value);
    public void SetMusicVolume(float value) => SetLevel(MusicKey, value);

    public void SetWindowMode(WindowMode mode)
    {
        // An enum variable can hold a number without a name, such as 7; that becomes Windowed
        // before it is stored.
        WindowMode = Enum.IsDefined(mode) ? mode : WindowMode.Windowed;
        world.Prefs.SetInt(WindowModeKey, (int)WindowMode);
        ApplyDisplay();
    }

    public void SetResolution((int Width, int Height) size)
    {
        // Only listed sizes are accepted: (1024, 768) is not in the table, so it becomes 1280 by
        // 720.
        Resolution = Array.IndexOf(Resolutions, size) >= 0 ? size : Resolutions[0];
        world.Prefs.SetString(ResolutionKey, FormatResolution(Resolution));
        ApplyDisplay();
    }

    public void SetVSync(bool on)
    {
        VSync = on;
        world.Prefs.SetInt(VSyncKey, on ? 1 : 0);
        ApplyDisplay();
    }

    public void ApplyMouse(ActionMap? map)
    {
        // Without an action map the values simply stay in the properties until a later call brings
        // one.
        if (map is null) return;
        map.Mouse.Sensitivity = MouseSensitivity;
        map.Mouse.Invert = InvertMouse;
        map.Mouse.Smoothing = MouseSmoothing;
    }

    /// <summary>
    /// Gives text such as "1920x1080" in any culture; TryParseResolution splits on the same "x", so
    /// the two must change together.
    /// </summary>
    public static string FormatResolution((int Width, int Height) size) =>
        string.Create(CultureInfo.InvariantCulture, $"{size.Width}x{size.Height}");

    /// <summary>
    /// True only for two plain digit groups that name a listed size; NumberStyles.None refuses
    /// signs, spaces and separators. "800x600" parses but is not listed, so the result is false
    /// although size already holds (800, 600): use size only after true.
    /// </summary>
    public static bool TryParseResolution(string text, out (int Width, int Height) size)
    {
        size = default;
        var parts = text.Split('x');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)) return false;
        size = (w, h);
        return Array.IndexOf(Resolutions, size) >= 0;
    }

    /// <summary>A level of 0..1 as the mixer's decibels: squared, so the slider's middle sounds like half.</summary>
    public static float LevelToDb(float level) => AudioMixer.LinearToDb(level * level);

    /// <summary>
    /// The key picks both the stored entry and the property to fill. Every key other than the
    /// master and effects ones lands in MusicVolume, so a further volume needs its own case.
    /// </summary>
    private void SetLevel(string key, float value)
    {
        float level = Math.Clamp(Finite(value, 1), 0, 1);
        world.Prefs.SetFloat(key, level);
        switch (key)
        {
            case MasterKey: MasterVolume = level; break;
            case EffectsKey: EffectsVolume = level; break;
            default: MusicVolume = level; break;
        }
        ApplyVolumes();
    }

    private void ApplyVolumes()
    {
        var mixer = world.Audio;
        // Effects and music levels go to parameters of their own, so writing them leaves the
        // values the sound switches use alone. This runs again on each volume change, with the
        // same names.
        mixer.AddTrim(AudioMixer.Sfx, EffectsLevel);
        mixer.AddTrim(AudioMixer.Bgm, MusicLevel);
        // LevelToDb squares the level first, so 0.5 reaches the decibel conversion as 0.25, while
        // 0 and 1 stay as they are.
        mixer.SetFloat(AudioMixer.Master, LevelToDb(MasterVolume));
        mixer.SetFloat(EffectsLevel, LevelToDb(EffectsVolume));
        mixer.SetFloat(MusicLevel, LevelToDb(MusicVolume));
    }

    private void ApplyDisplay()
    {
        var display = DisplaySettings.Of(world);
        // Only values that differ are assigned, so changing VSync does not also write the window
        // mode and size again.
        if (display.WindowMode != WindowMode) display.WindowMode = WindowMode;
        if (display.Resolution != Resolution) display.Resolution = Resolution;
        if (display.VSync != VSync) display.VSync = VSync;
    }

    /// <summary>
    /// Reads without writing back: a stored value that is rejected stays in the preferences until
    /// its setter next runs. For the two on/off entries only a stored 1 means on.
    /// </summary>
    private void Load(Preferences prefs)
    {
        MouseSensitivity = Ranged(prefs, SensitivityKey, 1, MouseAim.MinSensitivity, MouseAim.MaxSensitivity);
        InvertMouse = prefs.GetInt(InvertKey) == 1;
        MouseSmoothing = Ranged(prefs, SmoothingKey, 0, 0, MouseAim.MaxSmoothing);
        MasterVolume = Ranged(prefs, MasterKey, 1, 0, 1);
        EffectsVolume = Ranged(prefs, EffectsKey, 1, 0, 1);
        MusicVolume = Ranged(prefs, MusicKey, 1, 0, 1);
        int mode = prefs.GetInt(WindowModeKey);
        WindowMode = Enum.IsDefined((WindowMode)mode) ? (WindowMode)mode : WindowMode.Windowed;
        Resolution = TryParseResolution(prefs.GetString(ResolutionKey), out var size) ? size : Resolutions[0];
        VSync = prefs.GetInt(VSyncKey) == 1;
    }

    /// <summary>
    /// Unlike the setters this does not clamp: a stored master volume of -0.2 loads as the default
    /// 1, whereas SetMasterVolume(-0.2) gives 0. Both bounds themselves are accepted, and NaN or
    /// infinity gives the fallback.
    /// </summary>
    private static float Ranged(Preferences prefs, string key, float fallback, float min, float max)
    {
        float v = prefs.GetFloat(key, fallback);
        return float.IsFinite(v) && v >= min && v <= max ? v : fallback;
    }

    private static float Finite(float v, float fallback) => float.IsFinite(v) ? v : fallback;
}
