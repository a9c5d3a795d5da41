using System.Net;

namespace Dunmarrow.Services.Relay;

/// <summary>A datagram of an allocation being looked up, kept so the lookup does not cost its sender a retry.</summary>
internal sealed record HeldDatagram(byte[] Buffer, int Length, SocketAddress From);
