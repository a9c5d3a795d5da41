namespace Dunmarrow.Netcode.Wire;

/// <summary>First byte of the closing data of a connection: why it was closed.</summary>
internal enum CloseCode : byte
{
    Refused = 1,
    Kicked = 2,
    HostShutdown = 3,
    ClientLeft = 4,
}
