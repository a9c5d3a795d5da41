/*
 * Feeds hand-made bytes to NetReader and expects malformed ones to raise MalformedPacketException,
 * then sends integers through NetWriter and back. The names in Malformed also select which read is
 * tried, so a row and its switch arm must change together.
 */
using Dunmarrow.Netcode.Wire;

namespace Dunmarrow.Netcode.Tests.Wire;

public sealed class NetReaderTests
{
    private static NetReader Over(params byte[] bytes)
    {
        var r = new NetReader();
        r.Reset(bytes, 0, bytes.Length);
        return r;
    }

    /// <summary>
    /// Varints hold seven bits a byte, low group first: 0x81 0x10 is 1 + 16 × 128 = 2049. A 64-bit
    /// value needs at most ten such bytes.
    /// </summary>
    public static TheoryData<string, byte[]> Malformed => new()
    {
        { "float past the end", [1, 2, 3] },
        { "bool that is not 0 or 1", [2] },
        { "varint of eleven bytes", [0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01] },
        { "short out of range", [0x80, 0x80, 0x04] },
        { "string longer than the cap", [0x81, 0x10] },
        { "fixed text of 30 bytes", [30, .. new byte[30]] },
        { "record list longer than the cap", [1, 0x81, 0x10] },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void Bad_input_raises_the_packet_error_and_nothing_else(string what, byte[] bytes)
    {
        var r = Over(bytes);
        // The last arm takes every other name, so a new row without its own arm is read as score
        // rows.
        Action read = what switch
        {
            "float past the end" => () => r.ReadFloat(),
            "bool that is not 0 or 1" => () => r.ReadBool(),
            "varint of eleven bytes" => () => r.ReadVarUInt(),
            "short out of range" => () => Codec<short>.Read(r),
            "string longer than the cap" => () => r.ReadString(),
            "fixed text of 30 bytes" => () => Codec<FixedString32>.Read(r),
            _ => () => Codec<Support.ScoreRow[]>.Read(r),
        };
        // Assert.Throws wants this exact type; an index or overflow exception fails the test.
        Assert.Throws<MalformedPacketException>(read);
    }

    [Theory]
    [InlineData(0L)]
    [InlineData(-1L)]
    [InlineData(63L)]
    [InlineData(-64L)]
    [InlineData(long.MaxValue)]
    [InlineData(long.MinValue)]
    public void Bit_packed_integers_round_trip_and_small_ones_take_one_byte(long value)
    {
        var w = new NetWriter();
        w.WriteVarInt(value);
        var bytes = w.Span.ToArray();

        Assert.Equal(value, Over(bytes).ReadVarInt());
        if (value is >= -64 and <= 63) Assert.Single(bytes);
    }
}
