using Dunmarrow.Engine;
using Dunmarrow.Engine.Input;

namespace Dunmarrow.Desktop.Showcase;

/// <summary>Ends the program when Escape is pressed outside a text field.</summary>
internal sealed class QuitOnEscape : Component
{
    protected override void Update()
    {
        // Escape in a field leaves the field; only a free Escape quits.
        if (World.Input.WasPressed(Key.Escape) && !World.Ui.WantsKeyboard && !World.Ui.KeyboardConsumed) World.RequestQuit();
    }
}
