/*
 * Adds the two sound switches to the menu and creates the object that plays the menu music. The
 * switches and their icons go into MainSceneRefs and get no click handlers here. The music object
 * is made without a parent and is tied to the menu by a reference, so refs.ServerSelection must be
 * set before Build runs.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Audio;
using Dunmarrow.Engine.Audio.Synth;
using Dunmarrow.Engine.UI;
using Dunmarrow.Game.Content.Audio;
using Dunmarrow.Game.UI;

namespace Dunmarrow.Game.Scenes;

/// <summary>
/// The menu's sound: the sound-effects and music switches in the top right corner (their icons are
/// <c>SoundUI</c> and <c>BGSoundUI</c>), and the menu music on the music bus.
/// </summary>
public static class MenuSoundBuilder
{
    public static readonly Vector2 SwitchSize = new(52, 52);
    public const float SwitchGap = 12;

    public static void Build(Component menu, MainSceneRefs refs)
    {
        // With 52-wide switches and a gap of 12 the row is 116 wide, and the second switch starts
        // at x 64.
        var row = Ui.Element(menu, "SoundSwitches").Place(Alignment.TopRight, new Vector2(-24, -16), new Vector2(SwitchSize.X * 2 + SwitchGap, SwitchSize.Y));
        (refs.SoundButton, refs.SoundUI) = Switch(row, "SoundButton", "SoundUI", 0);
        (refs.BGSoundButton, refs.BGSoundUI) = Switch(row, "BGSoundButton", "BGSoundUI", SwitchSize.X + SwitchGap);

        var music = new GameObject("MenuMusic");
        var source = music.AddComponent<AudioSource>();
        source.Clip = SoundBank.MenuMusic();
        source.Loop = true;
        source.OutputGroup = AudioMixer.Bgm;
        var player = music.AddComponent<MenuMusicPlayer>();
        // The player receives the menu object as it is at this moment; a later change to
        // refs.ServerSelection would not reach it.
        player.Menu = refs.ServerSelection;
        player.Source = source;
    }

    private static (Button, Image) Switch(RectTransform row, string name, string iconName, float x)
    {
        // The button text is empty because the icon stands in for it. The inset of 10 leaves a 32
        // by 32 icon, which lets pointer input through to the button.
        var button = Ui.Button(row, name, "").Place(Alignment.TopLeft, new Vector2(x, 0), SwitchSize);
        var icon = Ui.Image(button, iconName, Color.White).Stretch(10, 10, 10, 10);
        icon.RaycastTarget = false;
        icon.PreserveAspect = true;
        return (button, icon);
    }
}
