using System.Runtime.InteropServices;

namespace Dunmarrow.Desktop.Bench;

/// <summary>
/// Processor time of the calling thread: the work of the timed frame without the waits, which on a shared
/// machine tells a change in the work apart from a change in the load.
/// </summary>
internal static class ThreadClock
{
    private const int ProcessCpuTime = 2;
    private const int ThreadCpuTime = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    public static double NowMs() => Read(ThreadCpuTime);

    /// <summary>Processor time of every thread of the process.</summary>
    public static double ProcessMs() => Read(ProcessCpuTime);

    private static double Read(int clock) => ClockGetTime(clock, out var t) == 0 ? t.Seconds * 1e3 + t.Nanoseconds / 1e6 : 0;
}
