namespace Dunmarrow.Engine.Diagnostics;

/// <summary>Plain diagnostic lines: a ring for the in-game console, a file, and optionally stdout.</summary>
public sealed class DebugLog
{
    public const int RingSize = 500;

    private readonly Queue<string> ring = new();
    private readonly string? path;
    private StreamWriter? file;
    private bool fileFailed;

    public DebugLog(string? path, bool toStdout)
    {
        this.path = path;
        ToStdout = toStdout;
    }

    public bool ToStdout { get; set; }

    /// <summary>Raised for every line, e.g. for a test that fails on unexpected errors.</summary>
    public event Action<string>? LineWritten;

    public IReadOnlyCollection<string> Lines => ring;

    public void Write(string line)
    {
        lock (ring)
        {
            if (ring.Count == RingSize) ring.Dequeue();
            ring.Enqueue(line);
            if (ToStdout) Console.Out.WriteLine(line);
            WriteToFile(line);
        }
        LineWritten?.Invoke(line);
    }

    public bool Contains(string fragment)
    {
        lock (ring) return ring.Any(l => l.Contains(fragment, StringComparison.Ordinal));
    }

    private void WriteToFile(string line)
    {
        if (path is null || fileFailed) return;
        try
        {
            file ??= new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            file.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The log must never take the game down; keep the ring and stdout going.
            fileFailed = true;
            Console.Error.WriteLine($"Log file unavailable: {e.Message}");
        }
    }
}
