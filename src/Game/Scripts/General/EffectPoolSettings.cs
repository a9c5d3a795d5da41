using Dunmarrow.Engine;

namespace Dunmarrow.Game.General;

/// <summary>What one effect pool is made of: the template of its items, how many it keeps, and where they live.</summary>
public sealed class EffectPoolSettings(int size)
{
    public Template? Template { get; set; }

    /// <summary>Most items the pool keeps; at least 1.</summary>
    public int Size { get; set; } = size;

    /// <summary>The object the items are created under; none puts them at the scene's root.</summary>
    public Transform? Parent { get; set; }
}
