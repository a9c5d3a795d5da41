using System.Reflection;

namespace Dunmarrow.Netcode;

/// <summary>One server or client call of a behaviour type: its wire id, rules and receiving side.</summary>
internal sealed class RpcMethod(MethodInfo method, byte id, RpcKind kind, Sender sender, Type[] parameters, RpcInvoker invoker, float perSecond)
{
    /// <summary>Calls one client may make a second (server calls).</summary>
    public float PerSecond { get; } = perSecond;

    public MethodInfo Method { get; } = method;
    public string Name => Method.Name;
    public byte Id { get; } = id;
    public RpcKind Kind { get; } = kind;
    public Sender Sender { get; } = sender;
    public Type[] Parameters { get; } = parameters;
    public RpcInvoker Invoker { get; } = invoker;

    public bool Takes(ReadOnlySpan<Type> types)
    {
        if (types.Length != Parameters.Length) return false;
        for (int i = 0; i < types.Length; i++) if (types[i] != Parameters[i]) return false;
        return true;
    }

    public override string ToString() => $"{Method.DeclaringType?.Name}.{Name}";
}
