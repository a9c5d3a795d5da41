namespace Dunmarrow.Engine.Bench;

/// <summary>The trivial component on each of the scene's many plain objects.</summary>
internal sealed class Idler : Component
{
    public int Frames;

    protected override void Update() => Frames++;
}
