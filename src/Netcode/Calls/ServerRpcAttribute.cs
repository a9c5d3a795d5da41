namespace Dunmarrow.Netcode;

/// <summary>
/// Marks a method of a <see cref="NetworkBehaviour"/> as a server call (its name ends in "ServerRpc").
/// The body starts with <c>if (!RouteServerRpc(args...)) return;</c> and then runs on the host only.
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = true)]
public sealed class ServerRpcAttribute(Sender sender) : Attribute
{
    public Sender Sender { get; } = sender;
}
