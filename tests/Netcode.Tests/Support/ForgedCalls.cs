using Dunmarrow.Netcode.Transports;
using Dunmarrow.Netcode.Wire;

namespace Dunmarrow.Netcode.Tests.Support;

/// <summary>Builds packets by hand, as a modified or broken phone would send them.</summary>
internal static class ForgedCalls
{
    /// <summary>A server call on <paramref name="target"/> sent from <paramref name="from"/> without any local check.</summary>
    public static void Send(Phone from, NetworkBehaviour target, string rpcName)
    {
        var rpc = BehaviourLayout.Of(target.GetType()).Find(rpcName)!;
        var body = new NetWriter();
        body.WriteVarUInt(target.NetworkObjectId);
        body.WriteByte(target.BehaviourIndex);
        body.WriteByte(rpc.Id);
        SendRaw(from, Packet(MessageType.ServerRpc, body.Span));
    }

    /// <summary>A sealed packet holding one message.</summary>
    public static byte[] Packet(MessageType type, ReadOnlySpan<byte> body)
    {
        var w = new NetWriter();
        w.WriteUInt32Fixed(0);
        w.WriteByte((byte)type);
        w.WriteVarUInt((uint)body.Length);
        w.WriteBytes(body);
        PacketCheck.Seal(w);
        return w.Span.ToArray();
    }

    /// <summary>Puts bytes on the wire from a client to its host.</summary>
    public static void SendRaw(Phone client, byte[] packet, NetworkChannel channel = NetworkChannel.Reliable) =>
        client.Net.Transport!.Send(ServerConnection, packet, channel);

    /// <summary>Hands bytes to a phone as if they had arrived from its first connection.</summary>
    public static void Receive(Phone phone, ulong connectionId, byte[] packet, NetworkChannel channel = NetworkChannel.Reliable) =>
        phone.Run(() => ((ITransportListener)phone.Net).OnData(connectionId, packet, channel));

    /// <summary>An in-memory client's connection to its host.</summary>
    public const ulong ServerConnection = 1;
}
