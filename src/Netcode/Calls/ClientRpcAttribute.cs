namespace Dunmarrow.Netcode;

/// <summary>
/// Marks a method of a <see cref="NetworkBehaviour"/> as a client call (its name ends in "ClientRpc"):
/// sent by the host to every phone, reliable and in order. The body starts with
/// <c>if (!RouteClientRpc(args...)) return;</c>; on the host it then runs at once, inside the send.
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = true)]
public sealed class ClientRpcAttribute : Attribute;
