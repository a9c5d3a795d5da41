/*
 * Follows player settings from the window or the stored preferences to the mixer, the mouse
 * controls and the display request. Start opens a full game on a temporary data folder, and a
 * second Start or World on the same folder plays the part of a restart. Changes go through the
 * window's controls inside World.Enter, after which the tests read the receiving object directly.
 * The last test skips the window and writes bad values straight into the preferences.
 */
using Dunmarrow.Engine;
using Dunmarrow.Engine.Audio;
using Dunmarrow.Game.General;
using Dunmarrow.Game.Tests.Scenes;
using Dunmarrow.Game.UI;
using Dunmarrow.Game.UI.Settings;

namespace Dunmarrow.Game.Tests.UI.Settings;

/// <summary>The settings screen's values applied at once and kept across a restart, beside the menu's switches.</summary>
public sealed class PlayerSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case has its own
    /// folder and no settings leak between them.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("dunmarrow-settings-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Can be called twice in one test: the second harness shares nothing with the first but the
    /// folder, so what it knows was read from disk.
    /// </summary>
    private (GameHarness Game, Dunmarrow.Game.Scenes.MainSceneRefs Refs) Start()
    {
        var game = new GameHarness(dataDir: folder);
        var refs = game.StartGame();
        game.Step(2);
        return (game, refs);
    }

    [Fact]
    public void The_volume_sliders_reach_the_mixer_at_once_and_the_switches_still_mute_on_top_of_them()
    {
        var (game, refs) = Start();
        var window = refs.Settings.Window;
        using (game.World.Enter())
        {
            refs.SettingsButton.Click();
            window.ShowPage(2);
            window.Master!.Value = 0.5f;
            window.Effects!.Value = 0.8f;
            window.Music!.Value = 0f;
        }
        var mixer = game.World.Audio;
        // The slider levels are squared and multiplied: master 0.5 gives 0.25 and effects 0.8
        // gives 0.64, so the group plays at 0.16. The comparison is rounded to three decimals.
        Assert.Equal(0.25f * 0.64f, mixer.GroupVolume(AudioMixer.Sfx), 3);
        // Music at zero silences its group whatever the master level is.
        Assert.Equal(0f, mixer.GroupVolume(AudioMixer.Bgm));
        Assert.Equal("50 %", window.MasterValue!.Text);

        // The menu's switch works exactly as before: "SFX" to −80 and back to 0, the level untouched.
        using (game.World.Enter()) refs.SoundButton.Click();
        Assert.True(mixer.GetFloat(AudioMixer.Sfx, out float off) && off == GameSetting.MutedDb);
        Assert.Equal(0f, mixer.GroupVolume(AudioMixer.Sfx));
        using (game.World.Enter()) window.SwitchEffects();
        Assert.True(mixer.GetFloat(AudioMixer.Sfx, out float on) && on == 0);
        // The same 0.16 as before muting shows that the switch and the slider are kept apart, so
        // unmuting needs no stored copy of the level.
        Assert.Equal(0.25f * 0.64f, mixer.GroupVolume(AudioMixer.Sfx), 3);
        Assert.Equal(0, game.World.Prefs.GetInt(GameSetting.SoundsKey));
        game.AssertNoErrors();

        // The effects were switched on again before this restart, so the saved slider levels are
        // heard without a mute on top.
        var (again, _) = Start();
        Assert.Equal(0.25f * 0.64f, again.World.Audio.GroupVolume(AudioMixer.Sfx), 3);
        Assert.Equal(0f, again.World.Audio.GroupVolume(AudioMixer.Bgm));
    }

    [Fact]
    public void Sensitivity_invert_and_smoothing_reach_the_match_controls_and_a_new_scene_keeps_them()
    {
        var (game, refs) = Start();
        var window = refs.Settings.Window;
        using (game.World.Enter())
        {
            window.Sensitivity!.Value = 2f;
            window.Invert!.IsOn = true;
            window.Smoothing!.Value = 0.45f;
        }
        var aim = game.World.Input.Actions!.Mouse;
        Assert.Equal((2f, true, 0.45f), (aim.Sensitivity, aim.Invert, aim.Smoothing));

        // Reads the values from a fresh game's action map, which shows that they are applied at
        // start without the settings window being opened.
        var (again, _) = Start();
        var kept = again.World.Input.Actions!.Mouse;
        Assert.Equal((2f, true, 0.45f), (kept.Sensitivity, kept.Invert, kept.Smoothing));
    }

    [Fact]
    public void The_window_mode_resolution_and_vertical_sync_become_the_display_request_the_desktop_follows()
    {
        var (game, refs) = Start();
        var window = refs.Settings.Window;
        var display = DisplaySettings.Of(game.World);
        // The version is compared before and after because a rise in it is how a change of the
        // request can be noticed.
        int before = display.Version;
        using (game.World.Enter())
        {
            window.SetWindowMode(WindowMode.Fullscreen);
            // Three steps up from the 1280 × 720 default lead to 1920 × 1080.
            window.StepResolution(3);
            window.VSync!.IsOn = true;
        }
        Assert.True(display.Version > before);
        Assert.Equal((WindowMode.Fullscreen, (1920, 1080), true), (display.WindowMode, display.Resolution, display.VSync));
        Assert.Equal("1920 × 1080", window.ResolutionValue!.Text);

        // A restart asks for the same window before the menu shows.
        var again = new World(new WorldOptions { DataDir = folder });
        // No scene is started here: ApplyAll alone has to turn the stored preferences into a
        // display request.
        using (again.Enter()) PlayerSettings.Of(again).ApplyAll();
        var asked = DisplaySettings.Of(again);
        Assert.Equal((WindowMode.Fullscreen, (1920, 1080), true), (asked.WindowMode, asked.Resolution, asked.VSync));
    }

    /// <summary>
    /// Each case spoils one number and leaves the other two unset, so all three must read as
    /// defaults. Values are replaced, not clamped: a master volume of -3 becomes 1, not 0, and a
    /// smoothing of 7 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(PlayerSettings.SensitivityKey, 50f)]
    [InlineData(PlayerSettings.MasterKey, -3f)]
    [InlineData(PlayerSettings.SmoothingKey, 7f)]
    public void A_stored_value_out_of_its_range_is_the_default_again(string key, float stored)
    {
        var world = new World(new WorldOptions { DataDir = folder });
        world.Prefs.SetFloat(key, stored);
        world.Prefs.SetString(PlayerSettings.ResolutionKey, "99999x3");
        world.Prefs.SetInt(PlayerSettings.WindowModeKey, 7);
        // A second World on the folder reads the values back from disk, so the range check is
        // tested on loading.
        var s = PlayerSettings.Of(new World(new WorldOptions { DataDir = folder }));
        Assert.Equal((1f, 0f, 1f), (s.MouseSensitivity, s.MouseSmoothing, s.MasterVolume));
        Assert.Equal(((1280, 720), WindowMode.Windowed), (s.Resolution, s.WindowMode));
    }
}
