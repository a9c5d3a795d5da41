/*
 * Decodes the fields of one packet at a time from a byte array that Reset points it at, so a
 * single reader can serve many packets. Reads go through Take, which checks the count against the
 * current end and moves Position forward. Limit pulls that end in around a nested range and
 * EndLimit puts it back, so the two must be paired. The formats mirror NetWriter, and fields must
 * be read in the order they were written, since the bytes carry no field tags.
 */
using System.Buffers.Binary;
using System.Numerics;

namespace Dunmarrow.Netcode.Wire;

/// <summary>
/// Bounds-checked reader over a received packet. Every read past the end, overlong length or bad value
/// throws <see cref="MalformedPacketException"/>, which the packet handler catches.
/// </summary>
public sealed class NetReader
{
    /// <summary>
    /// Borrowed from the caller, not copied: spans given out by ReadBytes and ReadBlob change if
    /// the array is refilled.
    /// </summary>
    private byte[] buffer = [];
    private int end;

    public NetReader() => Serializer = new NetworkSerializer(this);

    public int Position { get; private set; }
    public int Remaining => end - Position;
    internal NetworkSerializer Serializer { get; }

    public void Reset(byte[] data, int offset, int length)
    {
        buffer = data;
        Position = offset;
        end = offset + length;
    }

    /// <summary>Reads within the next <paramref name="length"/> bytes only; returns the outer end to restore.</summary>
    public int Limit(int length)
    {
        // Checked against the current end, so a nested range cannot reach past its outer one. At
        // position 10 with end 50, Limit(8) sets the end to 18 and returns 50; EndLimit(50) then
        // moves to 18 even if only 5 bytes were read.
        if (length < 0 || length > Remaining) throw new MalformedPacketException($"Length {length} runs past the packet ({Remaining} left).");
        int outer = end;
        end = Position + length;
        return outer;
    }

    /// <summary>Skips what is left of the limited range and restores the outer end.</summary>
    public void EndLimit(int outerEnd)
    {
        Position = end;
        end = outerEnd;
    }

    /// <summary>Goes back to a position read earlier, to read a checked message a second time.</summary>
    public void Seek(int position)
    {
        if (position < 0 || position > end) throw new MalformedPacketException("Seek outside the packet.");
        Position = position;
    }

    public void ExpectEnd()
    {
        if (Remaining != 0) throw new MalformedPacketException($"{Remaining} unexpected bytes at the end of a message.");
    }

    private ReadOnlySpan<byte> Take(int count)
    {
        if (count > Remaining) throw new MalformedPacketException($"Truncated: wanted {count} bytes, {Remaining} left.");
        var span = buffer.AsSpan(Position, count);
        Position += count;
        return span;
    }

    public byte ReadByte() => Take(1)[0];
    public sbyte ReadSByte() => (sbyte)ReadByte();

    public bool ReadBool() => ReadByte() switch
    {
        0 => false,
        1 => true,
        var b => throw new MalformedPacketException($"Bad bool {b}."),
    };

    public ushort ReadUInt16Fixed() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));
    public short ReadInt16Fixed() => BinaryPrimitives.ReadInt16LittleEndian(Take(2));
    public uint ReadUInt32Fixed() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));
    public float ReadFloat() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));
    public double ReadDouble() => BinaryPrimitives.ReadDoubleLittleEndian(Take(8));
    /// <summary>
    /// Arguments are evaluated left to right, so X is read before Y, as WriteVector2 wrote them.
    /// </summary>
    public Vector2 ReadVector2() => new(ReadFloat(), ReadFloat());

    public ulong ReadVarUInt()
    {
        ulong v = 0;
        // Seven bits come from each byte, lowest group first, and a byte below 0x80 ends the
        // number: AC 02 gives 44 + (2 << 7) = 300. The shift reaches 63 on the tenth byte, so an
        // eleventh is never read.
        for (int shift = 0; shift < 64; shift += 7)
        {
            byte b = ReadByte();
            v |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80) return v;
        }
        throw new MalformedPacketException("Varint longer than 10 bytes.");
    }

    public long ReadVarInt()
    {
        ulong z = ReadVarUInt();
        // Undoes the zig-zag: even codes are zero or positive, odd ones negative. Code 4 gives 2,
        // and code 3 gives 1 ^ -1 = -2.
        return (long)(z >> 1) ^ -(long)(z & 1);
    }

    /// <summary>A bit-packed integer that must fit <paramref name="min"/>..<paramref name="max"/>.</summary>
    public long ReadVarInt(long min, long max)
    {
        long v = ReadVarInt();
        if (v < min || v > max) throw new MalformedPacketException($"Value {v} outside {min}..{max}.");
        return v;
    }

    public ulong ReadVarUInt(ulong max)
    {
        ulong v = ReadVarUInt();
        if (v > max) throw new MalformedPacketException($"Value {v} above {max}.");
        return v;
    }

    /// <summary>
    /// The cast to int loses nothing because the value is already at most max, which must not be
    /// negative.
    /// </summary>
    public int ReadLength(int max) => (int)ReadVarUInt((ulong)max);

    public ReadOnlySpan<byte> ReadBytes(int count) => Take(count);

    public ReadOnlySpan<byte> ReadBlob(int max) => Take(ReadLength(max));

    public string ReadString(bool oneByteChars = false)
    {
        int length = ReadLength(WireLimits.MaxStringLength);
        if (length == 0) return "";
        // The prefix counts characters, not bytes, so the caller must pass the same oneByteChars
        // as the writer did. Taking the bytes first makes a truncated text fail before any
        // characters are allocated.
        var bytes = Take(oneByteChars ? length : length * 2);
        Span<char> chars = length <= 256 ? stackalloc char[length] : new char[length];
        for (int i = 0; i < length; i++)
            chars[i] = oneByteChars ? (char)bytes[i] : (char)BinaryPrimitives.ReadUInt16LittleEndian(bytes[(i * 2)..]);
        return new string(chars);
    }
}
