namespace Dunmarrow.Engine.Physics;

/// <summary>The 2D physics of one world.</summary>
public sealed class PhysicsWorld(World world)
{
    internal World World { get; } = world;

    internal void Step(float dt)
    {
    }
}
