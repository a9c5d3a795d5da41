/*
 * Runs Services.dll under dotnet as a child process and learns its address from the listening line
 * in its standard output. StartAsync returns an instance only once that line has matched, so
 * Address is known from the start. The output handlers stay attached afterwards and pass errors on
 * to the console. The caller must dispose the instance, which ends the process tree.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Dunmarrow.Services.Bench;

/// <summary>
/// The service in a process of its own, as it runs when deployed, so its processor time is told apart from
/// the simulated players' and a busy client thread pool never delays the service's own work.
/// </summary>
public sealed partial class ServiceProcess : IDisposable
{
    private readonly Process process;

    private ServiceProcess(Process process, Uri address)
    {
        this.process = process;
        Address = address;
    }

    public Uri Address { get; }

    public TimeSpan ProcessorTime
    {
        get
        {
            // Process caches its figures; without the refresh, a second reading could repeat the
            // first and the difference would be zero.
            process.Refresh();
            return process.TotalProcessorTime;
        }
    }

    public static async Task<ServiceProcess> StartAsync(IEnumerable<string> settings)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Services.dll"));
        foreach (string setting in settings)
            start.ArgumentList.Add(setting);
        // The listening line is logged at Information, which the Warning default passed in by the
        // bench would suppress, leaving StartAsync to time out.
        start.ArgumentList.Add("--Logging:LogLevel:Microsoft.Hosting.Lifetime=Information");
        var process = Process.Start(start)!;
        // Asynchronous continuations keep the awaiting code from running inside the output
        // callback that sets the result.
        var listening = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not null && Listening().Match(e.Data) is { Success: true } match)
                listening.TrySetResult(new Uri(match.Groups[1].Value));
            else if (e.Data is not null && e.Data.Contains("\"LogLevel\":\"Error\"", StringComparison.Ordinal))
                Console.Error.WriteLine("service: " + e.Data);
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
                Console.Error.WriteLine("service: " + e.Data);
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // Waits for the address, an early exit or 60 seconds, whichever comes first.
        var started = await Task.WhenAny(listening.Task, process.WaitForExitAsync(), Task.Delay(TimeSpan.FromSeconds(60)));
        if (started != listening.Task)
        {
            process.Kill(entireProcessTree: true);
            throw new InvalidOperationException("The service process did not start listening.");
        }
        return new ServiceProcess(process, await listening.Task);
    }

    public void Dispose()
    {
        if (!process.HasExited)
            process.Kill(entireProcessTree: true);
        // Kill only requests the end; waiting here lets the caller delete the data directory
        // afterwards.
        process.WaitForExit();
        process.Dispose();
    }

    [GeneratedRegex(@"Now listening on: (http://127\.0\.0\.1:\d+)")]
    private static partial Regex Listening();
}
