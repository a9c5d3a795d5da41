/*
 * Gives the engine's tests one fixed set of layer numbers, and registers a name for each in the
 * name table of the world passed to Name, so a test that needs layers by name calls it on its own
 * world.
 */
using Dunmarrow.Engine.Physics;

namespace Dunmarrow.Engine.Tests;

/// <summary>Layers as a game would define them, for the engine's own tests.</summary>
internal static class TestLayers
{
    public const int Wall = 6;
    public const int Obstacle = 7;
    public const int Player = 8;
    public const int Bots = 9;
    public const int Smoke = 11;
    public const int Pickup = 12;
    public const int Mine = 13;

    public static void Name(World world)
    {
        var names = world.Physics.LayerNames;
        names.Define(Wall, "Wall");
        names.Define(Obstacle, "Obstacle");
        names.Define(Player, "Player");
        names.Define(Bots, "Bots");
        names.Define(Smoke, "Smoke");
        names.Define(Pickup, "Pickup");
        names.Define(Mine, "Mine");
    }
}
