using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Dunmarrow.Desktop.Tests;

/// <summary>
/// The built game running beside the test: its output can be waited on line by line while it runs,
/// and it can be sent a signal as a terminal or a service manager would. Killed on dispose if still alive.
/// </summary>
internal sealed partial class LiveProcess : IDisposable
{
    public const int SigInt = 2;
    public const int SigTerm = 15;

    private readonly Process process;
    private readonly List<(TimeSpan At, string Line)> lines = [];
    private readonly StringBuilder errors = new();
    private readonly Stopwatch clock = Stopwatch.StartNew();

    public LiveProcess(IEnumerable<string> args, Action<ProcessStartInfo>? configure = null)
    {
        process = new Process { StartInfo = DunmarrowProcess.StartInfo(args, configure) };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (lines) lines.Add((clock.Elapsed, e.Data));
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (errors) errors.AppendLine(e.Data);
        };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public int Id => process.Id;

    public string Output
    {
        get { lock (lines) return string.Join('\n', lines.Select(l => l.Line)); }
    }

    public string Errors
    {
        get { lock (errors) return errors.ToString(); }
    }

    /// <summary>Time since the start at which the first line containing the text was printed, waiting up to the limit.</summary>
    public TimeSpan WaitForLine(string text, TimeSpan limit)
    {
        if (!TryWaitForLine(text, limit, out var at))
            Assert.Fail($"No line with \"{text}\" within {limit.TotalSeconds} s.\nOutput:\n{Output}\nErrors:\n{Errors}");
        return at;
    }

    /// <summary>False when the limit passed, or the game ended, before it printed a line containing the text.</summary>
    public bool TryWaitForLine(string text, TimeSpan limit, out TimeSpan at)
    {
        var watch = Stopwatch.StartNew();
        while (true)
        {
            bool exited = process.HasExited;
            lock (lines)
            {
                foreach (var (when, line) in lines)
                {
                    if (!line.Contains(text, StringComparison.Ordinal)) continue;
                    at = when;
                    return true;
                }
            }
            if (watch.Elapsed > limit || exited && HasExitedFor(TimeSpan.FromSeconds(1)))
            {
                at = default;
                return false;
            }
            Thread.Sleep(20);
        }
    }

    public bool HasExited => process.HasExited;

    public int ExitCode => process.ExitCode;

    /// <summary>True once the process has ended and its output has been read to the end.</summary>
    private bool HasExitedFor(TimeSpan drain) => process.WaitForExit(drain);

    /// <summary>Time since the start, on the clock the line times use.</summary>
    public TimeSpan Now => clock.Elapsed;

    public void Signal(int signal) => Assert.Equal(0, Kill(process.Id, signal));

    public int WaitForExit(TimeSpan limit)
    {
        if (!process.WaitForExit(limit)) Assert.Fail($"Still running after {limit.TotalSeconds} s.\nOutput:\n{Output}");
        process.WaitForExit();
        return process.ExitCode;
    }

    public void Dispose()
    {
        try
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
        catch (InvalidOperationException)
        {
            // Never started or already gone.
        }
        process.Dispose();
    }

    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int Kill(int pid, int signal);
}
