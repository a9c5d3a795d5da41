/*
 * Gives a record one object to call for both directions: it wraps either a NetWriter or a
 * NetReader, and each call writes the field or overwrites it with what was read. The record codecs
 * take it from the writer's or reader's Serializer property and pass it to NetworkSerialize, which
 * calls back here field by field. The position in the stream is the only link between a field and
 * its bytes, so both ends must make the same calls in the same order.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Netcode.Wire;

namespace Dunmarrow.Netcode;

/// <summary>Reads or writes the fields of an <see cref="INetworkSerializable"/> record, in the order asked.</summary>
public sealed class NetworkSerializer
{
    /// <summary>
    /// Each constructor sets one of these two fields and leaves the other null. That is why a null
    /// reader is enough to choose the writing branch, and why the writer can be used there without
    /// a check.
    /// </summary>
    private readonly NetWriter? writer;
    private readonly NetReader? reader;

    internal NetworkSerializer(NetWriter writer) => this.writer = writer;
    internal NetworkSerializer(NetReader reader) => this.reader = reader;

    public bool IsReader => reader is not null;
    public bool IsWriter => writer is not null;

    /// <summary>
    /// A ref argument must have exactly the parameter's type, so the declared type of the field
    /// picks the overload and with it the wire form. Writing leaves the field as it was.
    /// </summary>
    public void SerializeValue(ref bool value) { if (reader is null) writer!.WriteBool(value); else value = reader.ReadBool(); }
    public void SerializeValue(ref byte value) { if (reader is null) writer!.WriteByte(value); else value = reader.ReadByte(); }
    public void SerializeValue(ref sbyte value) { if (reader is null) writer!.WriteSByte(value); else value = reader.ReadSByte(); }
    /// <summary>
    /// The read is given the limits of short because the cast by itself would wrap: 32768 would
    /// turn into -32768.
    /// </summary>
    public void SerializeValue(ref short value) { if (reader is null) writer!.WriteVarInt(value); else value = (short)reader.ReadVarInt(short.MinValue, short.MaxValue); }
    public void SerializeValue(ref ushort value) { if (reader is null) writer!.WriteVarUInt(value); else value = (ushort)reader.ReadVarUInt(ushort.MaxValue); }
    public void SerializeValue(ref int value) { if (reader is null) writer!.WriteVarInt(value); else value = (int)reader.ReadVarInt(int.MinValue, int.MaxValue); }
    public void SerializeValue(ref uint value) { if (reader is null) writer!.WriteVarUInt(value); else value = (uint)reader.ReadVarUInt(uint.MaxValue); }
    public void SerializeValue(ref long value) { if (reader is null) writer!.WriteVarInt(value); else value = reader.ReadVarInt(); }
    public void SerializeValue(ref ulong value) { if (reader is null) writer!.WriteVarUInt(value); else value = reader.ReadVarUInt(); }
    public void SerializeValue(ref float value) { if (reader is null) writer!.WriteFloat(value); else value = reader.ReadFloat(); }
    public void SerializeValue(ref double value) { if (reader is null) writer!.WriteDouble(value); else value = reader.ReadDouble(); }
    public void SerializeValue(ref Vector2 value) { if (reader is null) writer!.WriteVector2(value); else value = reader.ReadVector2(); }
    /// <summary>
    /// This and the next two go through Codec, so a colour, fixed text or object reference has the
    /// same form as a record field as it has when sent alone.
    /// </summary>
    public void SerializeValue(ref Color value) { if (reader is null) Codec<Color>.Write(writer!, value); else value = Codec<Color>.Read(reader); }
    public void SerializeValue(ref FixedString32 value) { if (reader is null) Codec<FixedString32>.Write(writer!, value); else value = Codec<FixedString32>.Read(reader); }
    public void SerializeValue(ref NetworkObjectReference value) { if (reader is null) Codec<NetworkObjectReference>.Write(writer!, value); else value = Codec<NetworkObjectReference>.Read(reader); }

    /// <summary>Text with two bytes per character, or one byte per character (non-ASCII becomes "?") when asked.</summary>
    public void SerializeValue(ref string value, bool oneByteChars = false)
    {
        // Both ends must pass the same oneByteChars, since the reader is told the character width
        // by its caller.
        if (reader is null) writer!.WriteString(value, oneByteChars);
        else value = reader.ReadString(oneByteChars);
    }

    /// <summary>A nested record.</summary>
    public void SerializeNetworkSerializable<T>(ref T value) where T : INetworkSerializable, new()
    {
        if (reader is null)
        {
            // The nested fields go through this same serializer, directly after those before them
            // and with no presence flag. A null class record therefore fails here with a
            // NullReferenceException.
            value.NetworkSerialize(this);
        }
        else
        {
            // The new instance replaces whatever the caller held, so fields the record does not
            // serialize get their constructor or default values. The call then fills the caller's
            // variable in place through the ref, for structs too.
            value = new T();
            value.NetworkSerialize(this);
        }
    }
}
