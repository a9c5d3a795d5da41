using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Dunmarrow.Netcode.Wire;

/// <summary>
/// Little-endian writer over a growable buffer that is reused, so steady-state writing allocates nothing.
/// Integers of 16 bits and more are bit-packed (zig-zag varints): small values take one byte.
/// </summary>
public sealed class NetWriter
{
    private byte[] buffer;

    public NetWriter(int capacity = 256)
    {
        buffer = new byte[capacity];
        Serializer = new NetworkSerializer(this);
    }

    public int Length { get; private set; }
    public ReadOnlySpan<byte> Span => buffer.AsSpan(0, Length);
    internal byte[] Buffer => buffer;
    internal NetworkSerializer Serializer { get; }

    public void Reset() => Length = 0;

    /// <summary>Drops everything after <paramref name="length"/>, to undo a partly written message.</summary>
    public void Truncate(int length) => Length = Math.Clamp(length, 0, Length);

    private Span<byte> Take(int count)
    {
        if (Length + count > buffer.Length) Array.Resize(ref buffer, Math.Max(buffer.Length * 2, Length + count));
        var span = buffer.AsSpan(Length, count);
        Length += count;
        return span;
    }

    public void WriteByte(byte v) => Take(1)[0] = v;
    public void WriteSByte(sbyte v) => WriteByte((byte)v);
    public void WriteBool(bool v) => WriteByte(v ? (byte)1 : (byte)0);
    public void WriteUInt16Fixed(ushort v) => BinaryPrimitives.WriteUInt16LittleEndian(Take(2), v);
    public void WriteInt16Fixed(short v) => BinaryPrimitives.WriteInt16LittleEndian(Take(2), v);
    public void WriteUInt32Fixed(uint v) => BinaryPrimitives.WriteUInt32LittleEndian(Take(4), v);
    public void WriteFloat(float v) => BinaryPrimitives.WriteSingleLittleEndian(Take(4), v);
    public void WriteDouble(double v) => BinaryPrimitives.WriteDoubleLittleEndian(Take(8), v);

    public void WriteVector2(Vector2 v)
    {
        WriteFloat(v.X);
        WriteFloat(v.Y);
    }

    public void WriteVarUInt(ulong v)
    {
        while (v >= 0x80)
        {
            WriteByte((byte)(v | 0x80));
            v >>= 7;
        }
        WriteByte((byte)v);
    }

    public void WriteVarInt(long v) => WriteVarUInt((ulong)((v << 1) ^ (v >> 63)));

    public void WriteBytes(ReadOnlySpan<byte> bytes) => bytes.CopyTo(Take(bytes.Length));

    /// <summary>Length-prefixed bytes.</summary>
    public void WriteBlob(ReadOnlySpan<byte> bytes)
    {
        WriteVarUInt((uint)bytes.Length);
        WriteBytes(bytes);
    }

    /// <summary>Text as a length in characters and then two bytes per character, or one byte each (ASCII) when asked.</summary>
    public void WriteString(string? text, bool oneByteChars = false)
    {
        text ??= "";
        if (text.Length > WireLimits.MaxStringLength) text = text[..WireLimits.MaxStringLength];
        WriteVarUInt((uint)text.Length);
        if (oneByteChars)
        {
            var span = Take(text.Length);
            for (int i = 0; i < text.Length; i++) span[i] = text[i] < 0x80 ? (byte)text[i] : (byte)'?';
        }
        else
        {
            var span = Take(text.Length * 2);
            for (int i = 0; i < text.Length; i++) BinaryPrimitives.WriteUInt16LittleEndian(span[(i * 2)..], text[i]);
        }
    }

    /// <summary>Reserves room for a one-byte length that <see cref="PatchByte"/> fills in later.</summary>
    public int ReserveByte()
    {
        WriteByte(0);
        return Length - 1;
    }

    public void PatchByte(int position, byte value) => buffer[position] = value;

    /// <summary>Takes <paramref name="count"/> bytes out at <paramref name="position"/>, moving what follows up.</summary>
    public void Remove(int position, int count)
    {
        Array.Copy(buffer, position + count, buffer, position, Length - position - count);
        Length -= count;
    }

    public void PatchUInt16(int position, ushort value) => BinaryPrimitives.WriteUInt16LittleEndian(buffer.AsSpan(position, 2), value);

    public void PatchUInt32(int position, uint value) => BinaryPrimitives.WriteUInt32LittleEndian(buffer.AsSpan(position, 4), value);

    public override string ToString() => Encoding.ASCII.GetString(Span);
}
