namespace Dunmarrow.Engine;

public sealed partial class World
{
    private bool closed;

    /// <summary>True once something asked the program to end; the host loop stops after this frame.</summary>
    public bool QuitRequested { get; private set; }

    public int ExitCode { get; private set; }

    /// <summary>
    /// Raised once, inside the world, when the program ends: services that talk to other programs say
    /// goodbye here (the network tells its peers), so nobody waits for a timeout.
    /// </summary>
    public event Action? Closing;

    public void RequestQuit(int exitCode = 0)
    {
        if (QuitRequested) return;
        QuitRequested = true;
        ExitCode = exitCode;
        Log.Write($"Quit requested ({exitCode})");
    }

    /// <summary>
    /// Ends the world however the program ends (a quit, the window closed, a signal, an error). A failing
    /// handler is logged and the others still run.
    /// </summary>
    public void Close()
    {
        if (closed) return;
        closed = true;
        using var _ = Enter();
        if (Closing is { } handlers)
        {
            foreach (var handler in handlers.GetInvocationList())
            {
                try { ((Action)handler)(); }
                catch (Exception e) { Log.Write($"Closing: {e}"); }
            }
        }
        // What the log held back as repeats is summed up before the program ends.
        Log.Close();
    }
}
