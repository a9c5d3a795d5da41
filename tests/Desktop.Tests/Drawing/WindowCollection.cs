namespace Dunmarrow.Desktop.Tests.Drawing;

/// <summary>Tests that open a window in this process take turns: raylib keeps one window per process.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window in process";
}
