using System.Numerics;
using Dunmarrow.Desktop.Tests.Drawing;
using Dunmarrow.Engine;

namespace Dunmarrow.Desktop.Tests.Layout;

/// <summary>
/// Regression of panels drawn over each other (the loadout and weapon buttons across the result's DEATHS
/// column, "CHOOSE LOADOUT" through the welcome panel, the counters and "YOU ARE DOWN" through the help,
/// "MATCH OVER" over it, the menu's PLAY panel over the title and the name card at 800×600, the fire stick
/// over the health bar): every screen of the game, at each common window size, is read by
/// <see cref="LayoutAudit"/>.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PanelLayoutTests(DrawingWindow window)
{
    public static readonly (int Width, int Height)[] Sizes = [(1280, 720), (1920, 1080), (800, 600)];

    /// <summary>The layout as the game's window computes it: its real size, its fonts, its drawing.</summary>
    [WindowFact]
    [Trait("Category", "Window")]
    public void No_two_panels_controls_or_texts_overlap_on_any_screen_at_the_common_window_sizes()
    {
        var shots = Path.Combine(Path.GetTempPath(), $"dunmarrow-layout-{Environment.ProcessId}");
        // A folder to keep a picture of every screen in, for a look by eye.
        var pictures = Environment.GetEnvironmentVariable("DUNMARROW_LAYOUT_PICTURES");
        Tour((world, screen, size) =>
        {
            var (w, h) = window.DrawFrame(world, size.Width, size.Height);
            Assert.Equal(size, (w, h));
            if (!string.IsNullOrEmpty(pictures)) window.DrawFrame(world, w, h, Path.Combine(pictures, $"{Slug(screen)}-{w}x{h}.png"));
            var faults = LayoutAudit.Check(world.Ui);
            if (faults.Count > 0)
            {
                var shot = Path.Combine(shots, $"{Slug(screen)}-{w}x{h}.png");
                window.DrawFrame(world, w, h, shot);
                faults.Add($"(picture: {shot})");
            }
            return faults;
        });
    }

    /// <summary>The same without a window: the engine's layout at each size with its estimated text widths.</summary>
    [Fact]
    public void No_two_panels_controls_or_texts_overlap_on_any_screen_at_the_common_sizes_headless()
    {
        Tour((world, _, size) =>
        {
            world.Ui.ScreenSize = new Vector2(size.Width, size.Height);
            world.Ui.UpdateLayout();
            return LayoutAudit.Check(world.Ui);
        });
    }

    private static void Tour(Func<World, string, (int Width, int Height), List<string>> check)
    {
        using var data = new TempFolder();
        var world = new World(new WorldOptions { Name = "layout", DataDir = data.Path, Seed = 11 });
        var faults = new List<string>();
        int screens = 0;
        new PanelTour(world, screen =>
        {
            screens++;
            foreach (var size in Sizes)
                foreach (var fault in check(world, screen, size))
                    faults.Add($"{screen} at {size.Width}×{size.Height}: {fault}");
        }).Run();
        using (world.Enter()) Netcode.NetworkManager.Singleton?.Shutdown();
        Assert.True(faults.Count == 0, $"{faults.Count} layout faults on {screens} screens:\n" + string.Join("\n", faults));
        var errors = world.Log.Lines.Where(l => l.Contains("Exception", StringComparison.Ordinal)).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }

    private static string Slug(string screen) => new([.. screen.Select(c => char.IsLetterOrDigit(c) ? c : '-')]);
}
