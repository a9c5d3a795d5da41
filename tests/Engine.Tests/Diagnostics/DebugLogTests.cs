/*
 * Checks the log file's line format, its damping of repeated lines and its rotation by size. Each
 * test writes through a DebugLog into its own temporary folder, closes the log and then reads the
 * files back. Time comes from a manual clock, so timestamps and repeat intervals do not depend on
 * the machine or its speed.
 */
using Dunmarrow.Engine.Diagnostics;

namespace Dunmarrow.Engine.Tests.Diagnostics;

public sealed class DebugLogTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("dunmarrow-log-").FullName;
    private readonly ManualClock clock = new();

    public void Dispose() => Directory.Delete(dir, true);

    private string LogPath => Path.Combine(dir, "log.txt");

    /// <summary>A clock moved by hand: timestamps and intervals the test decides.</summary>
    private sealed class ManualClock : TimeProvider
    {
        private long ticks;
        public DateTimeOffset Start { get; } = new(2026, 12, 25, 14, 3, 7, 123, TimeSpan.Zero);
        public override long TimestampFrequency => TimeSpan.TicksPerSecond;
        public override long GetTimestamp() => ticks;
        public override DateTimeOffset GetUtcNow() => Start + TimeSpan.FromTicks(ticks);
        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
        public void Advance(double seconds) => ticks += (long)(seconds * TimeSpan.TicksPerSecond);
    }

    [Fact]
    public void Every_file_line_has_a_timestamp_and_text_inside_a_line_cannot_pass_for_a_line()
    {
        var log = new DebugLog(LogPath, toStdout: false, clock);
        log.Write("Invalid Password : x\n2026-12-25 14:03:07.123 Bishop Kill Anvil\u0007");
        log.Close();
        var lines = File.ReadAllLines(LogPath);
        Assert.Equal("2026-12-25 14:03:07.123 Invalid Password : x", lines[0]);
        // The continuation is indented by four spaces, which sets it apart from a real entry that
        // begins with its timestamp. The control character is written as a question mark.
        Assert.Equal("    2026-12-25 14:03:07.123 Bishop Kill Anvil?", lines[1]);
    }

    [Fact]
    public void A_line_repeated_in_bulk_is_cut_to_a_few_and_one_summary_per_interval()
    {
        var log = new DebugLog(LogPath, toStdout: false, clock);
        int heard = 0;
        log.LineWritten += _ => heard++;
        // These lines differ only in a number and still count as the same line.
        for (int i = 0; i < 1239; i++) log.Write($"Dropped a damaged packet of {i} bytes from client 3");
        log.Write("Client 4 left (Closed)");
        clock.Advance(RepeatFilter.IntervalSeconds + 1);
        log.Tick();
        for (int i = 0; i < 3; i++) log.Write($"Dropped a damaged packet of {i} bytes from client 3");
        log.Close();

        // The first 24 characters are the timestamp and the space after it.
        var lines = File.ReadAllLines(LogPath).Select(l => l[24..]).ToList();
        Assert.Equal(RepeatFilter.LinesPerInterval + 1 + 1 + 3, lines.Count);
        Assert.Equal("Client 4 left (Closed)", lines[RepeatFilter.LinesPerInterval]);
        // Five lines pass, numbered 0 to 4, so the summary quotes number 5, the first one held
        // back, and counts 1239 - 5 = 1,234.
        Assert.Equal("… 1,234 similar lines suppressed: Dropped a damaged packet of 5 bytes from client 3", lines[RepeatFilter.LinesPerInterval + 1]);
        // Listeners in the program (a test's error check) still hear every line.
        Assert.Equal(1243, heard);
    }

    [Fact]
    public void The_file_moves_aside_at_its_size_cap_and_starts_afresh()
    {
        var log = new DebugLog(LogPath, toStdout: false, clock) { MaxFileBytes = 4096 };
        for (int i = 0; i < 400; i++)
        {
            // The changing letter keeps these lines from being taken for repeats, which a changing
            // number alone would not do.
            log.Write($"line {i:D4} " + new string((char)('a' + i % 26), 40));
            clock.Advance(1);
        }
        log.Close();
        Assert.InRange(new FileInfo(LogPath).Length, 1, 4096);
        // A line takes about 75 bytes, so a file that had no room for another is less than 100
        // bytes short of the cap.
        Assert.InRange(new FileInfo(log.RotatedPath!).Length, 4096 - 100, 4096);
        Assert.EndsWith("line 0399 " + new string((char)('a' + 399 % 26), 40), File.ReadAllLines(LogPath)[^1]);
        // Only the newest file and the one before it are kept.
        Assert.Equal(2, Directory.GetFiles(dir).Length);
    }

    [Fact]
    public void An_oversized_file_left_by_an_earlier_run_is_moved_aside_before_writing()
    {
        File.WriteAllText(LogPath, new string('x', 5000));
        var log = new DebugLog(LogPath, toStdout: false, clock) { MaxFileBytes = 4096 };
        log.Write("fresh");
        log.Close();
        Assert.Single(File.ReadAllLines(LogPath));
        // The old file is moved whole, even though it exceeds the cap.
        Assert.Equal(5000, new FileInfo(log.RotatedPath!).Length);
    }
}
