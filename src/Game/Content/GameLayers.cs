using Dunmarrow.Engine;

namespace Dunmarrow.Game.Content;

/// <summary>
/// The game's physics layers by number. The match scene names them in its world, so masks can also be
/// built from the names ("Wall", "Bots", …).
/// </summary>
public static class GameLayers
{
    public const int Wall = 6;
    public const int Obstacle = 7;
    public const int Player = 8;
    public const int Bots = 9;
    public const int Throwable = 10;
    public const int Smoke = 11;
    public const int Pickup = 12;
    public const int Mine = 13;

    /// <summary>Objects on this layer are seen by the minimap camera only.</summary>
    public const int Minimap = 20;

    public static void Register(World world)
    {
        var names = world.Physics.LayerNames;
        names.Define(Wall, "Wall");
        names.Define(Obstacle, "Obstacle");
        names.Define(Player, "Player");
        names.Define(Bots, "Bots");
        names.Define(Throwable, "Throwable");
        names.Define(Smoke, "Smoke");
        names.Define(Pickup, "Pickup");
        names.Define(Mine, "Mine");
        names.Define(Minimap, "Minimap");
    }
}
