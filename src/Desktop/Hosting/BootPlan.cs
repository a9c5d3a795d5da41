namespace Dunmarrow.Desktop.Hosting;

/// <summary>What the boot decided: the scene to open first and how the window behaves.</summary>
internal sealed record BootPlan(int FirstScene, bool QuitOnEscape);
