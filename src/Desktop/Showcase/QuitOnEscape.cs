using Dunmarrow.Engine;
using Dunmarrow.Engine.Input;

namespace Dunmarrow.Desktop.Showcase;

/// <summary>Ends the program when Escape is pressed.</summary>
internal sealed class QuitOnEscape : Component
{
    protected override void Update()
    {
        if (World.Input.WasPressed(Key.Escape)) World.RequestQuit();
    }
}
