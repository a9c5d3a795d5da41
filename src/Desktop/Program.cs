/*
 * Runs the desktop game from its command line to an exit code. Main parses the options, opens the
 * world on its data folder, starts the online services, lets Boot.Configure pick the first scene,
 * then hands control to the headless or the window host until that returns. A failure before the
 * world exists returns at once; later exits pass through the finally block, which closes the world
 * before the services.
 */
using Dunmarrow.Desktop.Hosting;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Storage;

namespace Dunmarrow.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        if (!CommandLine.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine($"Dunmarrow: {error}.");
            Console.Error.WriteLine("Run with --help to see the options.");
            return ExitCode.BadCommandLine;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            Console.WriteLine("Game options:");
            Console.WriteLine(Game.Launch.LaunchOptions.Usage);
            return ExitCode.Ok;
        }

        World world;
        // Resolved before the try so that the catch below can name the full path.
        var dataDir = Path.GetFullPath(options.DataDir ?? DataFolder.DefaultRoot());
        try
        {
            world = new World(new WorldOptions
            {
                Name = "desktop",
                DataDir = dataDir,
                LogToStdout = options.LogToStdout,
                Seed = options.Seed ?? Environment.TickCount,
            });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Dunmarrow cannot use the data folder {dataDir}: {e.Message}");
            return ExitCode.BadCommandLine;
        }

        // Declared outside the try so the finally block can reach it; it stays null if startup
        // fails before the assignment.
        Online.OnlineServicesHost? services = null;
        try
        {
            using var stop = new StopSignal();
            // Returns without waiting for the embedded service, and registers its startup object
            // in the world before Boot.Configure and the first scene run.
            services = Online.OnlineServicesHost.Start(world, options.Services);
            BootPlan plan;
            try
            {
                // Game options are parsed only now, so a bad one still leaves through the finally
                // block.
                plan = Boot.Configure(world, options.GameArgs, options.Headless);
            }
            catch (Game.Launch.LaunchOptionsException e)
            {
                Console.Error.WriteLine($"Dunmarrow: {e.Message}.");
                Console.Error.WriteLine("Run with --help to see the options.");
                return ExitCode.BadCommandLine;
            }
            world.Scenes.LoadSceneNow(plan.FirstScene);
            if (options.Headless) return HeadlessHost.Run(world, options.Frames, options.TimeScale, stop);
            var host = new WindowHost(world)
            {
                Frames = options.Frames,
                ScreenshotPath = options.ScreenshotPath,
                ScreenshotFrame = options.Frames,
            };
            return host.Run(stop);
        }
        catch (Exception e)
        {
            // The log gets the whole exception with its stack trace, the console only the message.
            world.Log.Write($"Dunmarrow stopped: {e}");
            Console.Error.WriteLine($"Dunmarrow stopped after an error: {e.Message}");
            return ExitCode.Failed;
        }
        finally
        {
            // Every way out (quit, window closed, Ctrl+C, a termination request, an error) ends the
            // network game first, so the other players read that the host left instead of timing out; the
            // service goes last, after the lobby has been left.
            world.Close();
            services?.Dispose();
        }
    }
}
