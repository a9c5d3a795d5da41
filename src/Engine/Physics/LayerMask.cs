namespace Dunmarrow.Engine.Physics;

/// <summary>A set of layers, one bit per layer; converts to and from a plain integer mask.</summary>
public readonly struct LayerMask(int value) : IEquatable<LayerMask>
{
    public int Value { get; } = value;

    public bool Contains(int layer) => (uint)layer < Layers.Count && (Value & (1 << layer)) != 0;

    public static implicit operator int(LayerMask mask) => mask.Value;
    public static implicit operator LayerMask(int value) => new(value);

    /// <summary>The mask of the named layers of the current world. An unknown name is a mistake in the game's code and throws.</summary>
    public static int GetMask(params string[] names) => World.Current.Physics.LayerNames.Mask(names);

    public static int NameToLayer(string name) => World.Current.Physics.LayerNames.IndexOf(name);
    public static string LayerToName(int layer) => World.Current.Physics.LayerNames.NameOf(layer);

    public bool Equals(LayerMask other) => Value == other.Value;
    public override bool Equals(object? obj) => obj is LayerMask other && Equals(other);
    public override int GetHashCode() => Value;
    public static bool operator ==(LayerMask a, LayerMask b) => a.Value == b.Value;
    public static bool operator !=(LayerMask a, LayerMask b) => a.Value != b.Value;

    public override string ToString() => $"LayerMask(0x{Value:X8})";
}
