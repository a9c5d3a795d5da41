namespace Dunmarrow.Desktop.Hosting;

/// <summary>What the process tells its caller when it ends.</summary>
internal static class ExitCode
{
    public const int Ok = 0;
    public const int Failed = 1;
    public const int BadCommandLine = 2;
    public const int NoDisplay = 3;
    public const int ScreenshotFailed = 4;
}
