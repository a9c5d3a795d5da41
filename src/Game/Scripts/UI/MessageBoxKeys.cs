using Dunmarrow.Engine;
using Dunmarrow.Engine.Input;

namespace Dunmarrow.Game.UI;

/// <summary>Enter answers the open box with OK or Yes, Escape with No (or OK); runs only while the box shows.</summary>
public sealed class MessageBoxKeys : Component
{
    public MessageBoxManager? box;

    protected override void Update()
    {
        if (box is null || box.LastAnsweredFrame == Time.FrameCount) return;
        var input = World.Input;
        if (input.WasPressed(Key.Enter) || input.WasPressed(Key.KeypadEnter) || input.WasButtonPressed(GamepadButton.South))
        {
            // A box button reached by keyboard has already been pressed by the focus itself.
            if (World.Ui.FocusVisible && World.Ui.Focused is { } f && f.Transform.IsChildOf(box.Transform)) return;
            box.PressDefault();
        }
        else if (input.WasPressed(Key.Escape) || input.WasButtonPressed(GamepadButton.East))
        {
            box.PressCancel();
        }
    }
}
