using Dunmarrow.Engine;
using Dunmarrow.Game.Scenes;

namespace Dunmarrow.Game;

/// <summary>Prepares a fresh world for the game: its scenes, and the one to open first.</summary>
public static class GameBoot
{
    /// <summary>Registers the scenes and returns the index of the first one.</summary>
    public static int Configure(World world, IReadOnlyList<string> gameArgs)
    {
        GameScenes.Register(world);
        foreach (var arg in gameArgs) world.Log.Write($"Option not used: {arg}");
        return GameScenes.Launcher;
    }
}
