using Dunmarrow.Engine;

namespace Dunmarrow.Tests;

/// <summary>
/// Watches the logs of a test's worlds for errors: a logged exception, a failed step, damaged input, or a
/// programming error the replication layer reports and drops. A harness checks it when the test ends; a
/// test that provokes one of these lines says so with <see cref="Expect"/> (or by asserting it was logged).
/// </summary>
public sealed class LogGuard
{
    /// <summary>Fragments that make a line an error.</summary>
    public static readonly string[] ErrorMarks =
    [
        "Exception",
        " failed",
        "is not declared as",
        "routed arguments do not match",
        "Only the host writes",
        "Only the host despawns",
        "only the host sends client calls",
        "called while the network is not running",
        "which is not spawned; dropped",
        "called before this phone was admitted",
        "refused here: only",
        "Refused samples",
        "while still spawned",
        "Dropped a",
        "Dropped the rest of a packet",
    ];

    private readonly List<(string World, string Line)> errors = [];
    private readonly List<string> expected = [];

    public static bool IsError(string line)
    {
        foreach (var mark in ErrorMarks)
            if (line.Contains(mark, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>Starts watching a world's log.</summary>
    public void Watch(World world) => world.Log.LineWritten += line =>
    {
        if (!IsError(line)) return;
        lock (errors) errors.Add((world.Name, line));
    };

    /// <summary>Lines containing <paramref name="fragment"/> are part of what the test checks, not errors.</summary>
    public void Expect(string fragment)
    {
        lock (errors) expected.Add(fragment);
    }

    /// <summary>The errors that no <see cref="Expect"/> covers, as "world: line".</summary>
    public List<string> Unexpected()
    {
        lock (errors)
            return [.. errors.Where(e => !expected.Any(f => e.Line.Contains(f, StringComparison.Ordinal))).Select(e => $"{e.World}: {e.Line}")];
    }

    public void AssertClean()
    {
        var unexpected = Unexpected();
        Assert.True(unexpected.Count == 0, "Errors logged that the test did not expect:\n" + string.Join("\n", unexpected));
    }
}
