namespace Dunmarrow.Desktop.Hosting;

/// <summary>What the boot decided: the scene to open first.</summary>
internal sealed record BootPlan(int FirstScene);
