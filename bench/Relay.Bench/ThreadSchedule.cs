using System.Globalization;

namespace Dunmarrow.Relay.Bench;

/// <summary>
/// What Linux's scheduler says of one thread (/proc schedstat): time on a CPU, time runnable but waiting for
/// one, and how many times it was put on a CPU. A thread that sleeps between datagrams is put on a CPU once
/// per wake-up, so the wait per slice is what each wake-up cost in queueing.
/// </summary>
public readonly record struct ThreadSchedule(long RunNs, long WaitNs, long Slices)
{
    public double WaitPerSliceMicros => Slices == 0 ? 0 : WaitNs / 1000.0 / Slices;

    public static ThreadSchedule operator -(ThreadSchedule a, ThreadSchedule b) => new(a.RunNs - b.RunNs, a.WaitNs - b.WaitNs, a.Slices - b.Slices);

    /// <summary>The calling thread's figures; zeros where the system does not keep them.</summary>
    public static ThreadSchedule OfCurrentThread() => Read("/proc/thread-self/schedstat");

    /// <summary>The figures of this process's thread with the given name; zeros when there is none.</summary>
    public static ThreadSchedule Of(string threadName)
    {
        try
        {
            foreach (var task in Directory.GetDirectories("/proc/self/task"))
                if (File.ReadAllText(Path.Combine(task, "comm")).Trim() == threadName) return Read(Path.Combine(task, "schedstat"));
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
        return default;
    }

    private static ThreadSchedule Read(string path)
    {
        try
        {
            var fields = File.ReadAllText(path).Split(' ', StringSplitOptions.RemoveEmptyEntries);
            return new ThreadSchedule(Parse(fields[0]), Parse(fields[1]), Parse(fields[2]));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or IndexOutOfRangeException or FormatException)
        {
            return default;
        }
    }

    private static long Parse(string field) => long.Parse(field, CultureInfo.InvariantCulture);
}
