namespace Dunmarrow.Engine;

public sealed partial class World
{
    /// <summary>Defers creation callbacks until the scope ends, so a whole tree can be wired first.</summary>
    public ConstructionScope BeginConstruction()
    {
        Objects.BeginConstruction();
        return new ConstructionScope(this);
    }

    public readonly struct ConstructionScope(World world) : IDisposable
    {
        public void Dispose() => world.Objects.EndConstruction();
    }

    /// <summary>Number of live objects, for diagnostics.</summary>
    public int ObjectCount => Objects.All.Count;
}
