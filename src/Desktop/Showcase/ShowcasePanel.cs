/*
 * Builds the showcase's on-screen controls and wires each one to the object it drives. Build runs
 * once the soldier, camera, name label and darkness layer exist, because it seeds the zoom slider
 * and name field from their current values. After that, control flows through the listeners, which
 * write straight to those objects; changes made elsewhere don't flow back to the widgets.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Audio;
using Dunmarrow.Engine.Rendering;
using Dunmarrow.Engine.Tweening;
using Dunmarrow.Engine.UI;
using Dunmarrow.Game.Content.Audio;
using UiKit = Dunmarrow.Engine.UI.Ui;

namespace Dunmarrow.Desktop.Showcase;

/// <summary>The showcase's controls: a burst button with its sound, zoom, the soldier's name, the darkness, a stick to steer.</summary>
internal static class ShowcasePanel
{
    public const string MoveBinding = "Move";

    public static void Build(World world, Gunner gunner, VirtualCamera camera, TextLabel nameLabel, DarknessLayer darkness, LoopWalker walker)
    {
        var canvas = UiKit.Canvas(world, "Showcase UI");

        var panel = UiKit.Panel(canvas, "Panel").Place(Alignment.TopLeft, new Vector2(24, -24), new Vector2(400, 520));
        var title = UiKit.Heading(panel, "Title", "DUNMARROW", 40).Row(18, 48);
        UiKit.Label(panel, "Subtitle", "<color=#FFFFFF99>Night patrol — engine showcase</color>", 20, Alignment.Center).Row(66, 28);

        var click = panel.GameObject.AddComponent<AudioSource>();
        click.Clip = SoundBank.Click();
        UiKit.PrimaryButton(panel, "Burst Button", "FIRE A BURST", () =>
        {
            click.Play();
            gunner.Burst();
        }).Row(112, 68, 24, 24);

        UiKit.Label(panel, "Zoom Label", "Zoom", 22).Row(200, 30, 24, 24);
        var zoom = UiKit.Slider(panel, "Zoom", 3.5f, 9f, camera.OrthographicSize).Row(232, 36, 24, 24);
        // 12.5 is the slider's 3.5 plus 9, so the value mirrors the camera size: 9 gives size 3.5,
        // the closest view. Changing either limit means changing this sum here and below.
        zoom.OnValueChanged.AddListener(v => camera.OrthographicSize = 12.5f - v);
        // Replaces the unmirrored starting value: a size of 5 puts the handle at 7.5.
        zoom.SetValueWithoutNotify(12.5f - camera.OrthographicSize);

        UiKit.Label(panel, "Name Label", "Soldier's name", 22).Row(284, 30, 24, 24);
        var name = UiKit.InputField(panel, "Name", "Type a name", characterLimit: 20).Row(316, 56, 24, 24);
        name.SetTextWithoutNotify(nameLabel.Text);
        name.OnValueChanged.AddListener(text => nameLabel.Text = text);

        // Starts on without reading darkness.Enabled, so the layer must be enabled at this point
        // for the two to agree.
        var dark = UiKit.Toggle(panel, "Darkness Toggle", "Darkness", isOn: true).Row(392, 48, 24, 24);
        dark.OnValueChanged.AddListener(on => darkness.Enabled = on);

        UiKit.Label(panel, "Hint", "<color=#FFFFFF88>WASD, arrows or the stick steer\nF11 full screen · Esc quits</color>", 17, Alignment.Center)
            .Row(456, 48, 16, 16).WordWrap = true;

        // Parented to the canvas, not the panel, so it sits in the screen's corner.
        var stick = UiKit.Joystick(canvas, "Fixed Joystick Movement", MoveBinding).Place(Alignment.BottomRight, new Vector2(-48, 48), new Vector2(220, 220));
        walker.Steer = stick;

        // The title breathes so the screen never looks frozen.
        title.Transform.TweenScale(1.04f, 1.4f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }
}
