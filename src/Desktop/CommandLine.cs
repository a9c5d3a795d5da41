/*
 * Turns the argument list into a set of options or a single error message. TryParse walks the
 * arguments once: Split parts a name from an inline "=value", and the local function Value takes
 * the value from there or from the next argument. An option's own checks run as it is read, while
 * rules between options wait until the loop ends, so their order on the command line does not
 * matter. When TryParse returns false the options may be half filled, and only the error is
 * meaningful.
 */
using System.Globalization;

namespace Dunmarrow.Desktop;

/// <summary>The executable's options. Anything it does not know is passed on to the game in order.</summary>
internal sealed class CommandLine
{
    /// <summary>
    /// The limit is inclusive, and it also keeps out infinity, which float parsing accepts.
    /// </summary>
    public const float MaxTimeScale = 1000f;

    public string? DataDir { get; private set; }
    public bool LogToStdout { get; private set; }
    public bool Headless { get; private set; }
    public string? ScreenshotPath { get; private set; }
    /// <summary>
    /// Null when no frame count was given, otherwise at least 1.
    /// </summary>
    public int? Frames { get; private set; }
    public float TimeScale { get; private set; } = 1f;
    public int? Seed { get; private set; }
    /// <summary>
    /// Null when the option is absent, which is different from the explicit word that turns
    /// services off.
    /// </summary>
    public string? Services { get; private set; }
    public bool Help { get; private set; }
    public List<string> GameArgs { get; } = [];

    public const string Usage = """
        Usage: Dunmarrow [options]

          --data-dir DIR       keep preferences, saves and the log in DIR
                               (default: the user's data folder)
          --log-stdout         also print the debug log to the console
          --headless           run without a window or sound (a dedicated host, a soak run)
          --frames N           stop after N frames
          --screenshot FILE    save frame N (see --frames) as a PNG file, then stop
          --time-scale X       headless only: run game time X times faster than real time
          --seed N             seed of the world's random numbers (default: from the clock)
          --services URL       use the online services at URL ("off": none); by default the game
                               runs its own on this machine
          --showcase           open the engine showcase instead of the game
          --help               show this text

        Other options are passed on to the game.
        """;

    /// <summary>Reads the options, or says what is wrong with them.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out CommandLine options, out string error)
    {
        options = new CommandLine();
        error = "";
        for (int i = 0; i < args.Count; i++)
        {
            var (name, inline) = Split(args[i]);
            // May step i past the argument it takes, so each case calls it once. A next argument
            // starting with "--" counts as another option: "--frames --headless" yields null for
            // the frame count. A single dash is let through, so "--seed -5" works.
            string? Value()
            {
                if (inline is not null) return inline;
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }
            switch (name)
            {
                case "--help" or "-h":
                    options.Help = true;
                    break;
                case "--log-stdout":
                    options.LogToStdout = true;
                    break;
                case "--headless":
                    options.Headless = true;
                    break;
                case "--data-dir":
                    options.DataDir = Value();
                    if (string.IsNullOrWhiteSpace(options.DataDir)) return Fail("--data-dir needs a folder", out error);
                    break;
                case "--screenshot":
                    options.ScreenshotPath = Value();
                    if (string.IsNullOrWhiteSpace(options.ScreenshotPath)) return Fail("--screenshot needs a file name", out error);
                    if (!options.ScreenshotPath.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                        return Fail("--screenshot writes PNG files: give a name ending in .png", out error);
                    break;
                case "--frames":
                    // NumberStyles.None allows digits only, so signs and spaces fail, as does a
                    // number too large for int. A missing value arrives as null, which TryParse
                    // also refuses, so one message covers every case.
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames < 1)
                        return Fail("--frames needs a whole number of at least 1", out error);
                    options.Frames = frames;
                    break;
                case "--time-scale":
                    // Written as !(scale > 0) because NaN parses as a float and would slip past
                    // scale <= 0.
                    if (!float.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out var scale) || !(scale > 0) || scale > MaxTimeScale)
                        return Fail($"--time-scale needs a number above 0 and at most {MaxTimeScale}", out error);
                    options.TimeScale = scale;
                    break;
                case "--services":
                    options.Services = Value();
                    if (options.Services is null || (options.Services != Online.OnlineServicesHost.Off && !Online.OnlineServicesHost.IsServiceUrl(options.Services)))
                        return Fail("--services needs an http(s) address, or off", out error);
                    break;
                case "--seed":
                    if (!int.TryParse(Value(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                        return Fail("--seed needs a whole number", out error);
                    options.Seed = seed;
                    break;
                default:
                    // The whole argument is kept, not just its name, so "--level=3" reaches the
                    // game intact. "--level 3" comes through here twice and stays two entries in
                    // order.
                    options.GameArgs.Add(args[i]);
                    break;
            }
        }
        // The rules between options start here, once everything has been read, so "--screenshot
        // a.png --frames 5" passes in either order.
        if (options.ScreenshotPath is not null && options.Frames is null) return Fail("--screenshot needs --frames N to know which frame to save", out error);
        if (options.ScreenshotPath is not null && options.Headless) return Fail("--screenshot needs a window; leave out --headless", out error);
        // Comparing with exactly 1 is sound because that is the default; "--time-scale 1" is
        // therefore accepted with a window too.
        if (options.TimeScale != 1f && !options.Headless) return Fail("--time-scale works only with --headless", out error);
        return true;
    }

    private static (string Name, string? Inline) Split(string arg)
    {
        // The first "=" splits, so later ones stay in the value. "--seed=7" has it at index 6 and
        // gives "--seed" and "7"; "--=x" has it at 2, has no name, and stays whole. "--data-dir="
        // gives an empty value rather than null, so the next argument is not consumed.
        int eq = arg.IndexOf('=');
        return arg.StartsWith("--", StringComparison.Ordinal) && eq > 2 ? (arg[..eq], arg[(eq + 1)..]) : (arg, null);
    }

    /// <summary>
    /// Returns false so that a caller can set the error and leave in one statement.
    /// </summary>
    private static bool Fail(string message, out string error)
    {
        error = message;
        return false;
    }
}
