using System.Diagnostics;

namespace Dunmarrow.Desktop.Tests;

/// <summary>Runs the built game executable as a separate process and collects what it said.</summary>
internal static class DunmarrowProcess
{
    public sealed record Result(int ExitCode, string Output, string Errors);

    public static Result Run(IEnumerable<string> args, TimeSpan timeout, Action<ProcessStartInfo>? configure = null)
    {
        using var process = Process.Start(StartInfo(args, configure))!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            Assert.Fail($"Dunmarrow did not finish within {timeout.TotalSeconds} s. Output: {output.Result} Errors: {errors.Result}");
        }
        process.WaitForExit();
        return new Result(process.ExitCode, output.Result, errors.Result);
    }

    /// <summary>How the built game is started: the test host's own dotnet, output and errors captured.</summary>
    public static ProcessStartInfo StartInfo(IEnumerable<string> args, Action<ProcessStartInfo>? configure = null)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Dunmarrow.dll");
        Assert.True(File.Exists(dll), $"The game is not built next to the tests: {dll}");
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        var info = new ProcessStartInfo(string.IsNullOrEmpty(host) ? "dotnet" : host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        info.ArgumentList.Add(dll);
        foreach (var a in args) info.ArgumentList.Add(a);
        // Test runs keep to free ports: the built-in online services would listen on their fixed one.
        if (!info.ArgumentList.Contains("--services")) { info.ArgumentList.Add("--services"); info.ArgumentList.Add("off"); }
        configure?.Invoke(info);
        return info;
    }
}
