using System.Globalization;

namespace Dunmarrow.Relay.Bench;

/// <summary>CPU time of the relay node's forwarding thread, read from Linux's per-thread statistics.</summary>
public static class RelayThreadCpu
{
    private const double ClockTicksPerSecond = 100;

    /// <summary>User plus system seconds of the thread with this name, or NaN when it cannot be read.</summary>
    public static double Seconds(string threadName)
    {
        try
        {
            foreach (var task in Directory.GetDirectories("/proc/self/task"))
            {
                if (File.ReadAllText(Path.Combine(task, "comm")).Trim() != threadName) continue;
                var stat = File.ReadAllText(Path.Combine(task, "stat"));
                var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                // After the name: state is field 3; utime and stime are fields 14 and 15.
                return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / ClockTicksPerSecond;
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
        return double.NaN;
    }
}
