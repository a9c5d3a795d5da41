namespace Dunmarrow.Engine.UI;

/// <summary>Routes the frame's touches to the UI widgets.</summary>
public sealed class UiSystem(World world)
{
    internal World World { get; } = world;

    internal void ProcessInput()
    {
    }
}
