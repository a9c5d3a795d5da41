using Dunmarrow.Netcode.Wire;

namespace Dunmarrow.Netcode;

/// <summary>The untyped side of a replicated value, as the layer sees it when it sends and applies values.</summary>
public abstract class NetworkVariableBase
{
    internal NetworkBehaviour? Behaviour { get; private set; }
    internal byte Index { get; private set; }
    internal bool IsDirty { get; set; }
    internal string Name { get; private set; } = "";

    internal void Bind(NetworkBehaviour behaviour, byte index, string name)
    {
        Behaviour = behaviour;
        Index = index;
        Name = name;
        IsDirty = false;
    }

    internal abstract void Write(NetWriter w);

    /// <summary>Reads a value; applies it (with a change notification when asked) only when <paramref name="apply"/> is set.</summary>
    internal abstract void Read(NetReader r, bool apply, bool notify);

    internal string Where => Behaviour is null ? Name : $"{Behaviour.GetType().Name}.{Name} on {Behaviour.GameObject?.Name}";
}
