/*
 * Checks the menu's two audio switches, the menu music and the place of the switches on the
 * screen. A switch has three effects that must agree: the level of its mixer bus, a stored
 * preference and an icon. StartGame builds a new world over the test's own folder, so calling it
 * twice in one test acts as a restart with the preferences kept. The music test uses MatchPhones
 * instead because it needs a match to begin, and the layout test measures rectangles at several
 * screen sizes.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Audio;
using Dunmarrow.Engine.UI;
using Dunmarrow.Game.General;
using Dunmarrow.Game.Scenes;
using Dunmarrow.Game.Tests.Match;
using Dunmarrow.Game.UI;

namespace Dunmarrow.Game.Tests.Scenes;

/// <summary>The menu's sound and music switches and the menu music, in the game's own scene.</summary>
public sealed class MenuSoundTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the folder is shared by the
    /// harnesses of one case and never between cases. Dispose then removes it with its contents.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("dunmarrow-menu-sound-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// An unknown bus gives NaN, which equals neither 0 dB nor the silent level, so a misspelt or
    /// missing bus fails the comparison.
    /// </summary>
    private static float Db(World world, string bus) => world.Audio.GetFloat(bus, out float db) ? db : float.NaN;

    private (GameHarness, MainSceneRefs, GameSetting) StartGame()
    {
        var game = new GameHarness(dataDir: folder);
        var refs = game.StartGame();
        // Two more frames are given to the components before a test looks at the settings.
        game.Step(2);
        return (game, refs, game.World.Instances.Get<GameSetting>()!);
    }

    [Fact]
    public void The_menu_switches_mute_and_remember_their_bus_with_their_icons_and_music_off_stays_off_after_a_restart()
    {
        var (game, refs, settings) = StartGame();
        Assert.Same(refs.ServerSelection, settings.Menu);
        Assert.True(refs.ServerSelection.ActiveSelf);
        Assert.Same(refs.SoundUI, settings.SoundUI);
        Assert.Same(refs.BGSoundUI, settings.BGSoundUI);
        // The icon array holds pairs: 0 and 1 are sound on and off, 2 and 3 are music on and off.
        Assert.Same(SoundSwitchIcons.All[0], refs.SoundUI.Texture);
        Assert.Same(SoundSwitchIcons.All[2], refs.BGSoundUI.Texture);

        using (game.World.Enter()) refs.BGSoundButton.Click();
        Assert.Equal(AudioMixer.SilentDb, Db(game.World, AudioMixer.Bgm));
        // The preference stores the mute, not the sound: 1 means silent and 0 means audible.
        Assert.Equal(1, game.World.Prefs.GetInt(GameSetting.BGSoundsKey));
        Assert.Same(SoundSwitchIcons.All[3], refs.BGSoundUI.Texture);
        using (game.World.Enter()) refs.SoundButton.Click();
        Assert.Same(SoundSwitchIcons.All[1], refs.SoundUI.Texture);
        Assert.Equal(1, game.World.Prefs.GetInt(GameSetting.SoundsKey));
        // Clicked a second time, so sound ends on while music stays off. With different final
        // states, a restart that mixed up the two preferences would be noticed.
        using (game.World.Enter()) refs.SoundButton.Click();
        Assert.Equal(0f, Db(game.World, AudioMixer.Sfx));
        Assert.Equal(0, game.World.Prefs.GetInt(GameSetting.SoundsKey));
        game.AssertNoErrors();

        var (again, refsAgain, settingsAgain) = StartGame();
        Assert.True(settingsAgain.mutedBG);
        Assert.False(settingsAgain.muted);
        // The level is read from the new world's mixer, so the stored mute has been applied again
        // at the start and not merely loaded into the flag.
        Assert.Equal(AudioMixer.SilentDb, Db(again.World, AudioMixer.Bgm));
        Assert.Same(SoundSwitchIcons.All[3], refsAgain.BGSoundUI.Texture);
        Assert.Same(SoundSwitchIcons.All[0], refsAgain.SoundUI.Texture);
    }

    [Fact]
    public void The_menu_music_loops_on_the_music_bus_while_the_menu_shows_and_stops_for_the_match()
    {
        using var phones = new MatchPhones { Frame = 1f / 50f };
        var host = phones.Add("host");
        phones.Step(2);
        // The source is kept from before the match, so the last check is about the very player
        // that was heard in the menu.
        var source = host.Find<MenuMusicPlayer>().Source!;
        Assert.True(source.IsPlaying);
        Assert.Equal("MenuMusic", source.Clip!.Name);
        Assert.Equal(AudioMixer.Bgm, source.OutputGroup);
        Assert.True(source.Loop);

        host.Refs.NameUI.Text = "Rook";
        // Starting a solo match hides ServerSelection, and the music must stop with it although
        // its clip loops.
        host.Run(s => s.SoloHostStart());
        phones.Step(3);
        Assert.False(host.Refs.ServerSelection.ActiveInHierarchy);
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// Two sizes share the 16:9 shape and the third is 4:3, where less width is left beside the
    /// menu.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(800, 600)]
    public void The_switches_overlap_nothing_else_of_the_menu_on_any_panel(int width, int height)
    {
        var game = new GameHarness();
        var refs = game.StartGame();
        game.World.Ui.ScreenSize = new Vector2(width, height);
        var menu = game.World.Instances.Get<MainMenuController>()!;
        // The steps build on each other: the first opens nothing and measures the mode choice, the
        // next goes to local play, and the last goes on from there to hosting. The name is filled
        // in because local play is refused without one.
        Action[] panels = [() => { }, menu.PlayLocal, menu.OpenLocalHost];
        refs.NameUI.Text = "Rook";
        foreach (var open in panels)
        {
            using (game.World.Enter()) open();
            game.Step(2);
            // Holds the world entered until the end of this pass. The query below is lazy and runs
            // only inside Assert.Empty, so the scope has to last that long.
            using var _ = game.World.Enter();
            // Brings the rectangles up to date after the panel change, before they are read.
            game.World.Ui.UpdateLayout();
            var switches = new[] { refs.SoundButton, refs.BGSoundButton }.Select(b => b.RectTransform.WorldRect).ToList();
            // Looks at visible, clickable elements that carry a Selectable, leaving out both
            // switches and their children. An overlap needs a positive width and height, so two
            // rectangles that only share an edge, with an intersection 0 wide, pass. The names are
            // selected so that a failure tells which element is in the way.
            var others = game.World.Ui.Elements
                .Where(e => e.IsTarget && e.Alpha > 0 && e.Rect != refs.SoundButton.RectTransform && e.Rect != refs.BGSoundButton.RectTransform
                    && !e.Rect.Transform.IsChildOf(refs.SoundButton.Transform) && !e.Rect.Transform.IsChildOf(refs.BGSoundButton.Transform)
                    && e.Rect.GetComponent<Selectable>() is not null)
                .Where(e => switches.Any(s => s.Intersect(e.WorldRect) is { Width: > 0, Height: > 0 }))
                .Select(e => e.Rect.GameObject.Name);
            Assert.Empty(others);
        }
    }
}
