namespace Dunmarrow.Desktop.Tests.Drawing;

/// <summary>Tests that draw in this process share one window and take turns: raylib keeps one window per process.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<DrawingWindow>
{
    public const string Name = "Window in process";
}
