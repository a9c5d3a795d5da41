using Dunmarrow.Engine;

namespace Dunmarrow.Game.Scenes;

/// <summary>The game's three scenes by index: launcher, loader, and the main scene with menu and match.</summary>
public static class GameScenes
{
    public const int Launcher = 0;
    public const int Loader = 1;
    public const int Main = 2;

    public static void Register(World world)
    {
        world.Scenes.Register(Launcher, "Launcher", LauncherScene.Build);
        world.Scenes.Register(Loader, "Loader", LoaderScene.Build);
        world.Scenes.Register(Main, "Main", w => MainScene.Build(w));
    }
}
