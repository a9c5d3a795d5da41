using System.Globalization;

namespace Dunmarrow.Desktop.Tests;

/// <summary>
/// A test that stops the game with a signal. A process started with the signal ignored (a background job,
/// nohup) hands that on to the game, which then rightly keeps ignoring it; the test is skipped there.
/// </summary>
public sealed class DeliverableSignalFactAttribute : FactAttribute
{
    public DeliverableSignalFactAttribute(int signal)
    {
        if (IgnoredHere(signal)) Skip = $"Signal {signal} is ignored by this test run, so the game it starts ignores it too.";
    }

    private static bool IgnoredHere(int signal)
    {
        const string status = "/proc/self/status";
        if (!File.Exists(status)) return false;
        var line = File.ReadLines(status).FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        if (line is null || !ulong.TryParse(line["SigIgn:".Length..].Trim(), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var mask)) return false;
        return (mask & (1UL << (signal - 1))) != 0;
    }
}
