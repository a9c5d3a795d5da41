namespace Dunmarrow.Engine.Rendering;

/// <summary>
/// Drawing order of the world, back to front. Everything below <see cref="Overhead"/> lies under the
/// darkness; the gaps leave room for layers in between.
/// </summary>
public enum SortingLayer
{
    Floor = 0,
    Decals = 10,
    Default = 20,
    Characters = 30,
    Effects = 40,
    Overhead = 50,
}
