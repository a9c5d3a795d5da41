/*
 * Runs Services.dll as a child process and learns its address from its console output. StartAsync
 * returns after the "Now listening on" line has appeared, so a caller can send requests to Address
 * at once. Disposal goes through Kill as well, so a test may kill the process first and dispose it
 * later.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Dunmarrow.Services.Tests.Fixtures;

/// <summary>The service as its own process on a free loopback port, so a test can kill it outright.</summary>
public sealed partial class ServiceProcess : IAsyncDisposable
{
    private readonly Process process;

    private ServiceProcess(Process process, Uri address)
    {
        this.process = process;
        Address = address;
    }

    public Uri Address { get; }

    public static async Task<ServiceProcess> StartAsync(Dictionary<string, string?> settings)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Services.dll"));
        start.ArgumentList.Add("--urls=http://127.0.0.1:0");
        start.ArgumentList.Add("--Relay:Port=0");
        start.ArgumentList.Add("--Service:RateLimitPerAddress=0");
        start.ArgumentList.Add("--Service:RateLimitPerPlayer=0");
        // The caller's settings come after the defaults above, and the last value given for a key
        // on the command line wins.
        foreach (var (key, value) in settings)
            start.ArgumentList.Add($"--{key}={value}");
        var process = Process.Start(start)!;
        // Without this option the awaiting code could run inside the output callback and hold up
        // the reading of further lines.
        var listening = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not null && Listening().Match(e.Data) is { Success: true } match)
                listening.TrySetResult(new Uri(match.Groups[1].Value));
        };
        // The lines are dropped, but they must still be read: a full error pipe would block the
        // child.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // If the process exits early or stays silent for 30 seconds, the start fails instead of
        // hanging the test.
        var started = await Task.WhenAny(listening.Task, process.WaitForExitAsync(), Task.Delay(TimeSpan.FromSeconds(30)));
        if (started != listening.Task)
        {
            process.Kill(entireProcessTree: true);
            throw new InvalidOperationException("The service process did not start listening.");
        }
        return new ServiceProcess(process, await listening.Task);
    }

    /// <summary>Ends the process at once (SIGKILL): no shutdown, no flushing.</summary>
    public void Kill()
    {
        if (!process.HasExited)
            process.Kill(entireProcessTree: true);
        // Waits until the process is really gone, so that what it held is released before the test
        // goes on.
        process.WaitForExit();
    }

    public ValueTask DisposeAsync()
    {
        Kill();
        process.Dispose();
        return ValueTask.CompletedTask;
    }

    [GeneratedRegex(@"Now listening on: (http://127\.0\.0\.1:\d+)")]
    private static partial Regex Listening();
}
