using Dunmarrow.Engine;
using Dunmarrow.Game.Launch;
using Dunmarrow.Game.Scenes;

namespace Dunmarrow.Game;

/// <summary>Prepares a fresh world for the game: its scenes, its command line, and the scene to open first.</summary>
public static class GameBoot
{
    /// <summary>Registers the scenes, reads the game's options and returns the index of the first scene.</summary>
    public static int Configure(World world, IReadOnlyList<string> gameArgs, bool headless = false)
    {
        GameScenes.Register(world);
        var options = LaunchOptions.Parse(gameArgs, world.Log.Write);
        if (options.Problem is { } problem) throw new LaunchOptionsException(problem);
        // Without a window the log and the feed are all there is to follow a match by.
        options.PrintFeed = headless;
        options.Headless = headless;
        if (headless) world.Log.ToStdout = true;
        if (options.ScriptPath is { } script) options.Script = InputScript.Load(script, world.Log.Write);
        if (options.Today is { } day) world.Calendar.Fixed = day;
        world.Instances.Set(options);
        return GameScenes.Launcher;
    }
}
