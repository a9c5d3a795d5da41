using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Dunmarrow.Desktop.Tests;

/// <summary>The window on a software renderer (Mesa's llvmpipe, as in a virtual machine or under Xvfb).</summary>
public sealed partial class SoftwareRendererWindowTests
{
    [WindowFact]
    [Trait("Category", "Window")]
    public void On_a_software_renderer_the_window_is_mapped_and_visible_and_multisampling_is_off()
    {
        using var data = new TempFolder();
        using var game = StartOnSoftwareRenderer(data.Path);

        // Ask the X server, not the game: the window of this process must be mapped and viewable.
        string found = Tool("xdotool", "search", "--sync", "--onlyvisible", "--pid", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        string window = found.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).First();
        string info = Tool("xwininfo", "-id", window);
        Assert.Contains("Map State: IsViewable", info);
        Assert.Matches(MapSize(), info);

        // The game's own word on the frame buffer it drew into.
        game.WaitForLine("Window ", TimeSpan.FromSeconds(30));
        Assert.Contains("Window shown: 1280x720, multisampling off", game.Output);
    }

    /// <summary>Mesa renders in software when asked to, whatever the machine has.</summary>
    private static LiveProcess StartOnSoftwareRenderer(string dataDir)
    {
        for (int attempt = 1; ; attempt++)
        {
            var game = new LiveProcess(["--log-stdout", "--frames", "3600", "--data-dir", dataDir],
                info => info.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1");
            if (game.TryWaitForLine("Software renderer", TimeSpan.FromSeconds(60), out _)) return game;
            // A virtual display shared with other runs can vanish under us; one more try tells that from a fault.
            bool noDisplay = game.HasExited && game.ExitCode == 3;
            string said = $"Output:\n{game.Output}\nErrors:\n{game.Errors}";
            game.Dispose();
            if (!noDisplay || attempt == 2) Assert.Fail($"The game did not report a software renderer. {said}");
        }
    }

    [GeneratedRegex(@"Width: 1280\s+Height: 720")]
    private static partial Regex MapSize();

    private static string Tool(string name, params string[] args)
    {
        var info = new ProcessStartInfo(name) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        Process process;
        try
        {
            process = Process.Start(info)!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            Assert.Fail($"{name} is needed to ask the X server about the window ({e.Message}); .ci/run installs it.");
            throw;
        }
        using (process)
        {
            var output = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(TimeSpan.FromSeconds(30)))
            {
                process.Kill();
                Assert.Fail($"{name} {string.Join(' ', args)} found nothing within 30 s: the window is not visible.");
            }
            Assert.True(process.ExitCode == 0, $"{name} {string.Join(' ', args)} failed ({process.ExitCode}): {errors.Result}");
            return output.Result;
        }
    }
}
