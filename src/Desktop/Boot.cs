using Dunmarrow.Desktop.Hosting;
using Dunmarrow.Desktop.Showcase;
using Dunmarrow.Engine;
using Dunmarrow.Game;

namespace Dunmarrow.Desktop;

/// <summary>The one place that decides which scenes a fresh world has and which one opens first.</summary>
internal static class Boot
{
    public const string ShowcaseOption = "--showcase";

    public static BootPlan Configure(World world, IReadOnlyList<string> gameArgs, bool headless)
    {
        if (!gameArgs.Contains(ShowcaseOption)) return new BootPlan(GameBoot.Configure(world, gameArgs, headless));
        foreach (var arg in gameArgs.Where(a => a != ShowcaseOption)) world.Log.Write($"Option not used by the showcase: {arg}");
        world.Scenes.Register(ShowcaseScene.Index, ShowcaseScene.Name, ShowcaseScene.Build);
        return new BootPlan(ShowcaseScene.Index);
    }
}
