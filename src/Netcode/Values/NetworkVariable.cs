using Dunmarrow.Engine;
using Dunmarrow.Netcode.Wire;

namespace Dunmarrow.Netcode;

/// <summary>
/// A value that the host writes and every phone reads. Each change reaches every phone reliably and in
/// order, with a notification carrying the previous and the new value. A write on a client is logged
/// and ignored.
/// </summary>
public sealed class NetworkVariable<T>(T value = default) : NetworkVariableBase where T : unmanaged, IEquatable<T>
{
    private T value = value;

    /// <summary>Raised with (previous, current) on every phone where the value changes.</summary>
    public event Action<T, T>? OnValueChanged;

    public T Value
    {
        get => value;
        set
        {
            if (value.Equals(this.value)) return;
            if (Behaviour?.NetworkObject is { IsSpawned: true } obj && !obj.Manager!.IsServer)
            {
                obj.Manager.Log($"Only the host writes {Where}; the client's write is ignored");
                return;
            }
            var previous = this.value;
            this.value = value;
            Behaviour?.NetworkObject?.MarkDirty(this);
            Notify(previous, value);
        }
    }

    private void Notify(T previous, T current)
    {
        if (OnValueChanged is null) return;
        try
        {
            OnValueChanged(previous, current);
        }
        catch (Exception e)
        {
            var log = Behaviour?.World.Log;
            if (log is not null) log.Write($"OnValueChanged of {Where}: {e}");
            else throw;
        }
    }

    internal override void Write(NetWriter w) => Codec<T>.Write(w, value);

    internal override void Read(NetReader r, bool apply, bool notify)
    {
        var received = Codec<T>.Read(r);
        if (!apply || received.Equals(value)) return;
        var previous = value;
        value = received;
        if (notify) Notify(previous, received);
    }

    public override string ToString() => value.ToString() ?? "";
}
