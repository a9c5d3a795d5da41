using System.Runtime.InteropServices;

namespace Dunmarrow.Desktop.Hosting;

/// <summary>
/// Turns Ctrl+C and a termination request into a clean stop at the end of the frame. A second one while
/// the first is still being served ends the process at once, for a program that no longer answers.
/// </summary>
internal sealed class StopSignal : IDisposable
{
    private readonly PosixSignalRegistration? term;
    private volatile bool requested;

    public StopSignal()
    {
        Console.CancelKeyPress += OnCancel;
        if (!OperatingSystem.IsWindows())
            term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, ctx => ctx.Cancel = Request());
    }

    public bool Requested => requested;

    private void OnCancel(object? sender, ConsoleCancelEventArgs e) => e.Cancel = Request();

    /// <summary>True when the signal is taken as a stop request; false lets the system end the process.</summary>
    private bool Request()
    {
        if (requested) return false;
        requested = true;
        return true;
    }

    public void Dispose()
    {
        Console.CancelKeyPress -= OnCancel;
        term?.Dispose();
    }
}
