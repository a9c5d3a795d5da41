namespace Dunmarrow.Netcode;

/// <summary>What a call does on this phone: nothing (refused), run here, send, or both (the host's client call).</summary>
[Flags]
internal enum RpcRoute
{
    Drop = 0,
    Run = 1,
    Send = 2,
}
