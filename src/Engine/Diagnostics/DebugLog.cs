using System.Globalization;
using System.Text;

namespace Dunmarrow.Engine.Diagnostics;

/// <summary>
/// Plain diagnostic lines: a ring for the in-game console, a file, and optionally stdout. A line repeated
/// in bulk is cut down to a few and a summary (<see cref="RepeatFilter"/>); the file carries a timestamp on
/// every line, indents the continuation of a line that holds line breaks, and moves aside at a size cap.
/// </summary>
public sealed class DebugLog
{
    public const int RingSize = 500;
    public const long DefaultMaxFileBytes = 8L * 1024 * 1024;

    private readonly Queue<string> ring = new();
    private readonly string? path;
    private readonly TimeProvider clock;
    private readonly RepeatFilter repeats;
    private readonly List<string> summaries = [];
    private readonly StringBuilder fileLine = new(256);
    private StreamWriter? file;
    private long fileBytes;
    private bool fileFailed;

    public DebugLog(string? path, bool toStdout, TimeProvider? clock = null)
    {
        this.path = path;
        this.clock = clock ?? TimeProvider.System;
        repeats = new RepeatFilter(this.clock);
        ToStdout = toStdout;
    }

    public bool ToStdout { get; set; }

    /// <summary>Past this size the file is moved to "name.1" (replacing the one there) and started afresh.</summary>
    public long MaxFileBytes { get; set; } = DefaultMaxFileBytes;

    /// <summary>Raised for every line, suppressed repeats included, e.g. for a test that fails on unexpected errors.</summary>
    public event Action<string>? LineWritten;

    public IReadOnlyCollection<string> Lines => ring;

    /// <summary>Where the file moves when it reaches <see cref="MaxFileBytes"/>.</summary>
    public string? RotatedPath => path is null ? null : path + ".1";

    public void Write(string line)
    {
        lock (ring)
        {
            summaries.Clear();
            bool admitted = repeats.Admit(line, summaries);
            foreach (var summary in summaries) Emit(summary);
            if (admitted) Emit(line);
        }
        LineWritten?.Invoke(line);
    }

    /// <summary>Writes the summaries of repeats whose interval has ended; the world calls it every frame.</summary>
    public void Tick()
    {
        lock (ring)
        {
            summaries.Clear();
            repeats.Sweep(summaries);
            foreach (var summary in summaries) Emit(summary);
        }
    }

    /// <summary>Writes every pending summary and closes the file.</summary>
    public void Close()
    {
        lock (ring)
        {
            summaries.Clear();
            repeats.SweepAll(summaries);
            foreach (var summary in summaries) Emit(summary);
            file?.Dispose();
            file = null;
        }
    }

    public bool Contains(string fragment)
    {
        lock (ring) return ring.Any(l => l.Contains(fragment, StringComparison.Ordinal));
    }

    private void Emit(string line)
    {
        if (ring.Count == RingSize) ring.Dequeue();
        ring.Enqueue(line);
        if (ToStdout) Console.Out.Write(AsText(line, stamped: false));
        WriteToFile(line);
    }

    private void WriteToFile(string line)
    {
        if (path is null || fileFailed) return;
        try
        {
            string text = AsText(line, stamped: true);
            if (file is not null && fileBytes + text.Length > MaxFileBytes) Rotate();
            if (file is null) Open();
            file!.Write(text);
            fileBytes += Encoding.UTF8.GetByteCount(text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The log must never take the game down; keep the ring and stdout going.
            fileFailed = true;
            Console.Error.WriteLine($"Log file unavailable: {e.Message}");
        }
    }

    private void Open()
    {
        file = new StreamWriter(new FileStream(path!, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        fileBytes = file.BaseStream.Length;
        if (fileBytes > MaxFileBytes) Rotate();
    }

    private void Rotate()
    {
        file?.Dispose();
        file = null;
        File.Move(path!, RotatedPath!, overwrite: true);
        file = new StreamWriter(new FileStream(path!, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        fileBytes = 0;
    }

    /// <summary>
    /// The line as it is written out, after a timestamp in the file: a line break inside it continues
    /// indented and any other control character becomes "?", so no text inside a line (a name, a value a
    /// peer sent) can pass for a line of its own.
    /// </summary>
    private string AsText(string line, bool stamped)
    {
        fileLine.Clear();
        if (stamped) fileLine.Append(clock.GetLocalNow().ToString("yyyy-MM-dd HH:mm:ss.fff ", CultureInfo.InvariantCulture));
        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            if (c == '\r' || c == '\n')
            {
                if (c == '\r' && i + 1 < line.Length && line[i + 1] == '\n') i++;
                fileLine.Append('\n').Append("    ");
            }
            else fileLine.Append(char.IsControl(c) && c != '\t' ? '?' : c);
        }
        return fileLine.Append('\n').ToString();
    }
}
