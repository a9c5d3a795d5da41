/*
 * Lets BeginRpc refuse a method declared for the other direction.
 */
namespace Dunmarrow.Netcode;

internal enum RpcKind : byte
{
    Server,
    Client,
}
