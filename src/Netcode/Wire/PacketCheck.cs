using System.Buffers.Binary;
using System.Numerics;

namespace Dunmarrow.Netcode.Wire;

/// <summary>
/// Every packet starts with a CRC-32C of the rest, so a damaged packet (from any transport, a relay
/// included) is dropped whole instead of half applied.
/// </summary>
internal static class PacketCheck
{
    public const int Size = 4;

    public static uint Compute(ReadOnlySpan<byte> data)
    {
        uint crc = 0xFFFFFFFF;
        while (data.Length >= 8)
        {
            crc = BitOperations.Crc32C(crc, BinaryPrimitives.ReadUInt64LittleEndian(data));
            data = data[8..];
        }
        foreach (byte b in data) crc = BitOperations.Crc32C(crc, b);
        return ~crc;
    }

    /// <summary>Writes the check into the first four bytes of a finished packet.</summary>
    public static void Seal(NetWriter packet) =>
        packet.PatchUInt32(0, Compute(packet.Span[Size..]));

    public static bool Verify(ReadOnlySpan<byte> packet) =>
        packet.Length >= Size && BinaryPrimitives.ReadUInt32LittleEndian(packet) == Compute(packet[Size..]);
}
