using System.Runtime.InteropServices;

namespace Dunmarrow.Desktop.Hosting;

/// <summary>Turns Ctrl+C and a termination request into a clean stop at the end of the frame.</summary>
internal sealed class StopSignal : IDisposable
{
    private readonly PosixSignalRegistration? term;
    private volatile bool requested;

    public StopSignal()
    {
        Console.CancelKeyPress += OnCancel;
        if (!OperatingSystem.IsWindows())
            term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, ctx => { ctx.Cancel = true; requested = true; });
    }

    public bool Requested => requested;

    private void OnCancel(object? sender, ConsoleCancelEventArgs e)
    {
        e.Cancel = true;
        requested = true;
    }

    public void Dispose()
    {
        Console.CancelKeyPress -= OnCancel;
        term?.Dispose();
    }
}
