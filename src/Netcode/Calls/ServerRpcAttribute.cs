namespace Dunmarrow.Netcode;

/// <summary>
/// Marks a method of a <see cref="NetworkBehaviour"/> as a server call (its name ends in "ServerRpc").
/// The body starts with <c>if (!RouteServerRpc(args...)) return;</c> and then runs on the host only.
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = true)]
public sealed class ServerRpcAttribute(Sender sender) : Attribute
{
    public const float DefaultPerSecond = 30;

    public Sender Sender { get; } = sender;

    /// <summary>How many of these calls one client may make a second (with a second's worth at once); the host drops and counts the rest.</summary>
    public float PerSecond { get; set; } = DefaultPerSecond;
}
