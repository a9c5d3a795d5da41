namespace Dunmarrow.Netcode.Transports;

/// <summary>A transport that can stop hearing the remote address of a connection for a while, before any game work.</summary>
public interface IBlocksAddresses
{
    /// <summary>Drops everything from the address of <paramref name="connectionId"/> for <paramref name="seconds"/> of game time.</summary>
    void Block(ulong connectionId, float seconds);
}
