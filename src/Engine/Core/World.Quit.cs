namespace Dunmarrow.Engine;

public sealed partial class World
{
    /// <summary>True once something asked the program to end; the host loop stops after this frame.</summary>
    public bool QuitRequested { get; private set; }

    public int ExitCode { get; private set; }

    public void RequestQuit(int exitCode = 0)
    {
        if (QuitRequested) return;
        QuitRequested = true;
        ExitCode = exitCode;
        Log.Write($"Quit requested ({exitCode})");
    }
}
