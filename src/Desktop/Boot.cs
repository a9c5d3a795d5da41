using Dunmarrow.Desktop.Hosting;
using Dunmarrow.Desktop.Showcase;
using Dunmarrow.Engine;

namespace Dunmarrow.Desktop;

/// <summary>The one place that decides which scenes a fresh world has and which one opens first.</summary>
internal static class Boot
{
    public static BootPlan Configure(World world, IReadOnlyList<string> gameArgs)
    {
        foreach (var arg in gameArgs) world.Log.Write($"Option not used yet: {arg}");
        world.Scenes.Register(ShowcaseScene.Index, ShowcaseScene.Name, ShowcaseScene.Build);
        return new BootPlan(ShowcaseScene.Index);
    }
}
