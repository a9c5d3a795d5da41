namespace Dunmarrow.Netcode.Wire;

/// <summary>Raised by <see cref="NetReader"/> on bad input; caught where a packet is handled and never beyond.</summary>
public sealed class MalformedPacketException(string message) : Exception(message);
