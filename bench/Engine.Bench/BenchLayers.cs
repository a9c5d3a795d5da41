namespace Dunmarrow.Engine.Bench;

/// <summary>Layers as the game numbers them, so the bench scenes weigh like a match.</summary>
internal static class BenchLayers
{
    public const int Wall = 6;
    public const int Obstacle = 7;
    public const int Player = 8;
}
