/*
 * Checks the sound and music switches against a real scene: the fields, the mixer buses, the
 * stored keys and the icons must agree. Start builds one launch over the test's temporary folder,
 * hands the mixer to an optional callback, attaches the settings and runs the scene once so that
 * they have started. Two calls to Start in one test act as a restart, because both scenes are
 * given the same folder. Dispose deletes that folder when the test ends.
 */
using Dunmarrow.Engine;
using Dunmarrow.Engine.Audio;
using Dunmarrow.Engine.UI;
using Dunmarrow.Game.General;
using Dunmarrow.Game.Scenes.Effects;

namespace Dunmarrow.Game.Tests.Effects;

public sealed class GameSettingTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so starts within one test share this
    /// folder while separate tests do not.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("dunmarrow-settings-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>One start of the game: a scene with the menu, its two switch icons and the settings.</summary>
    private (EffectsScene Scene, GameSetting Settings, GameObject Menu) Start(Action<AudioMixer>? before = null)
    {
        var scene = new EffectsScene(folder);
        // Runs once the mixer exists but before the settings are attached, so a test can set
        // levels that startup might overwrite.
        before?.Invoke(scene.World.Audio);
        var canvas = Ui.Canvas("Menu Canvas");
        var menu = Ui.Element(canvas, "Menu").GameObject;
        // Hidden here so that finding it active later proves startup showed it.
        menu.SetActive(false);
        var sound = Ui.Image(canvas, "SoundUI", Color.White);
        var music = Ui.Image(canvas, "BGSoundUI", Color.White);
        var settings = EffectsSetup.Attach(menu: menu, soundIcon: sound, musicIcon: music).Settings;
        scene.Run(1);
        return (scene, settings, menu);
    }

    /// <summary>
    /// An unknown bus gives NaN, which equals none of the expected levels, so a misspelt name fails
    /// the assertion.
    /// </summary>
    private static float Db(World world, string bus) => world.Audio.GetFloat(bus, out float db) ? db : float.NaN;

    [Fact]
    public void A_first_start_has_both_switches_on_shows_the_menu_and_leaves_the_mixer_alone()
    {
        // Neither level is 0, the value that switching back on writes, so a startup that reset the
        // buses would be caught.
        var (scene, settings, menu) = Start(mixer => { mixer.SetFloat(AudioMixer.Sfx, -6); mixer.SetFloat(AudioMixer.Bgm, -12); });
        using var _ = scene;
        Assert.False(settings.muted);
        Assert.False(settings.mutedBG);
        Assert.True(menu.ActiveSelf);
        Assert.Equal(-6f, Db(scene.World, AudioMixer.Sfx));
        Assert.Equal(-12f, Db(scene.World, AudioMixer.Bgm));
        // Sprites go in pairs, on before off: 0 and 1 for sound, 2 and 3 for music.
        Assert.Equal(settings.AudioSprite[0].Color, settings.SoundUI!.Color);
        Assert.Equal(settings.AudioSprite[2].Color, settings.BGSoundUI!.Color);
        Assert.Equal(1f, settings.DelayThreshold);
        Assert.Same(settings, GameSetting.Instance);
    }

    [Fact]
    public void Each_switch_mutes_its_bus_at_minus_80_and_back_at_0_and_stores_its_key()
    {
        var (scene, settings, _) = Start();
        using var _s = scene;
        var prefs = scene.World.Prefs;

        settings.MuteSounds();
        Assert.Equal(-80f, Db(scene.World, AudioMixer.Sfx));
        // The key holds the muted state: 1 when silenced, 0 when on again.
        Assert.Equal(1, prefs.GetInt("Sounds"));
        Assert.Equal(settings.AudioSprite[1].Color, settings.SoundUI!.Color);
        settings.MuteSounds();
        Assert.Equal(0f, Db(scene.World, AudioMixer.Sfx));
        Assert.Equal(0, prefs.GetInt("Sounds"));
        Assert.Equal(settings.AudioSprite[0].Color, settings.SoundUI.Color);

        settings.MuteBG();
        Assert.Equal(-80f, Db(scene.World, AudioMixer.Bgm));
        Assert.Equal(1, prefs.GetInt("BGSounds"));
        Assert.Equal(0f, Db(scene.World, AudioMixer.Sfx));
        // A bus at −80 dB is silent.
        Assert.Equal(0f, scene.World.Audio.GroupVolume(AudioMixer.Bgm));
    }

    [Fact]
    public void Music_switched_off_stays_off_after_a_restart_with_the_music_off_icon()
    {
        var (first, settings, _) = Start();
        // The first scene is disposed before the second starts, so the choice has to come back
        // from the folder.
        using (first) settings.MuteBG();

        var (second, again, _) = Start();
        using var _s = second;
        Assert.True(again.mutedBG);
        Assert.False(again.muted);
        Assert.Equal(-80f, Db(second.World, AudioMixer.Bgm));
        Assert.Equal(again.AudioSprite[3].Color, again.BGSoundUI!.Color);
        Assert.Equal(again.AudioSprite[0].Color, again.SoundUI!.Color);
    }
}
