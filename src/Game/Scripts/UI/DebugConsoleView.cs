using Dunmarrow.Engine;
using Dunmarrow.Engine.UI;

namespace Dunmarrow.Game.UI;

/// <summary>
/// The debug console's text: the latest lines of the world's log, newest at the bottom, refreshed while
/// the console shows. Lines are shown as written, never read as markup.
/// </summary>
public sealed class DebugConsoleView : Component
{
    public Label? logText;
    public int lines = 26;

    private int written;
    private int shown = -1;

    protected override void Awake() => World.Log.LineWritten += Count;

    protected override void OnDestroy() => World.Log.LineWritten -= Count;

    protected override void Update()
    {
        int now = Volatile.Read(ref written);
        if (logText is null || now == shown) return;
        shown = now;
        var all = World.Log.Lines;
        string[] latest;
        lock (all) latest = [.. all.Skip(Math.Max(0, all.Count - lines))];
        logText.Text = string.Join("\n", latest);
    }

    private void Count(string line) => Interlocked.Increment(ref written);
}
