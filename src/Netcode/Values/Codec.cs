/*
 * Maps a type that can travel to two delegates, one that writes a value to a NetWriter and one
 * that reads it back from a NetReader. The first use of Codec<T> runs its static constructor,
 * which asks CodecFactory.Create<T> for the pair and keeps it; later writes and reads go straight
 * to the delegates. Records, and arrays and lists of them, get their pair by reflection from the
 * record codecs. The two halves of a pair must handle the same parts in the same order, because
 * the reader relies on T alone to know what comes next.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Netcode.Wire;

namespace Dunmarrow.Netcode;

/// <summary>
/// The wire form of one value type, resolved once per type so writing and reading never box.
/// Unsupported types leave <see cref="IsSupported"/> false, which the layout checks report by name.
/// </summary>
internal static class Codec<T>
{
    private static readonly Action<NetWriter, T>? writer;
    private static readonly Func<NetReader, T>? reader;

    /// <summary>
    /// Create gives both delegates or neither, so IsSupported can test the writer alone.
    /// </summary>
    static Codec() => (writer, reader) = CodecFactory.Create<T>();

    public static bool IsSupported => writer is not null;

    public static void Write(NetWriter w, T value)
    {
        if (writer is null) throw new NotSupportedException($"{typeof(T).Name} cannot travel over the network.");
        writer(w, value);
    }

    public static T Read(NetReader r)
    {
        if (reader is null) throw new NotSupportedException($"{typeof(T).Name} cannot travel over the network.");
        return reader(r);
    }
}

internal static class CodecFactory
{
    /// <summary>
    /// For a type known only at run time: closing Codec&lt;&gt; over it and reading the property
    /// runs that type's static constructor, so the answer comes from the same pair that Write and
    /// Read use.
    /// </summary>
    public static bool IsSupported(Type type) =>
        (bool)typeof(Codec<>).MakeGenericType(type).GetProperty(nameof(Codec<int>.IsSupported))!.GetValue(null)!;

    public static (Action<NetWriter, T>?, Func<NetReader, T>?) Create<T>()
    {
        var t = typeof(T);
        // Types are matched exactly, so an enum or an int? falls through to null. The narrow
        // integers pass their own limits to the read, because the cast alone would drop high bits:
        // 65536 cast to ushort is 0.
        object? pair = t switch
        {
            _ when t == typeof(bool) => Pair<bool>((w, v) => w.WriteBool(v), r => r.ReadBool()),
            _ when t == typeof(byte) => Pair<byte>((w, v) => w.WriteByte(v), r => r.ReadByte()),
            _ when t == typeof(sbyte) => Pair<sbyte>((w, v) => w.WriteSByte(v), r => r.ReadSByte()),
            _ when t == typeof(short) => Pair<short>((w, v) => w.WriteVarInt(v), r => (short)r.ReadVarInt(short.MinValue, short.MaxValue)),
            _ when t == typeof(ushort) => Pair<ushort>((w, v) => w.WriteVarUInt(v), r => (ushort)r.ReadVarUInt(ushort.MaxValue)),
            _ when t == typeof(int) => Pair<int>((w, v) => w.WriteVarInt(v), r => (int)r.ReadVarInt(int.MinValue, int.MaxValue)),
            _ when t == typeof(uint) => Pair<uint>((w, v) => w.WriteVarUInt(v), r => (uint)r.ReadVarUInt(uint.MaxValue)),
            _ when t == typeof(long) => Pair<long>((w, v) => w.WriteVarInt(v), r => r.ReadVarInt()),
            _ when t == typeof(ulong) => Pair<ulong>((w, v) => w.WriteVarUInt(v), r => r.ReadVarUInt()),
            _ when t == typeof(float) => Pair<float>((w, v) => w.WriteFloat(v), r => r.ReadFloat()),
            _ when t == typeof(double) => Pair<double>((w, v) => w.WriteDouble(v), r => r.ReadDouble()),
            _ when t == typeof(Vector2) => Pair<Vector2>((w, v) => w.WriteVector2(v), r => r.ReadVector2()),
            _ when t == typeof(Color) => Pair<Color>(WriteColor, ReadColor),
            _ when t == typeof(FixedString32) => Pair<FixedString32>(WriteFixed, ReadFixed),
            _ when t == typeof(NetworkObjectReference) => Pair<NetworkObjectReference>(
                (w, v) => w.WriteVarUInt(v.NetworkObjectId), r => new NetworkObjectReference(r.ReadVarUInt())),
            _ when IsRecord(t) => Make(typeof(RecordCodec<>), t),
            _ when t.IsArray && t.GetArrayRank() == 1 && IsRecord(t.GetElementType()!) => Make(typeof(RecordArrayCodec<>), t.GetElementType()!),
            _ when t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) && IsRecord(t.GetGenericArguments()[0]) =>
                Make(typeof(RecordListCodec<>), t.GetGenericArguments()[0]),
            _ => null,
        };
        // The arms build tuples of different types, hence the object; the pattern recovers the
        // delegates typed for T. A null pair becomes (null, null), which marks the type
        // unsupported.
        return pair is (Action<NetWriter, T> write, Func<NetReader, T> read) ? (write, read) : (null, null);
    }

    private static (Action<NetWriter, T>, Func<NetReader, T>) Pair<T>(Action<NetWriter, T> write, Func<NetReader, T> read) => (write, read);

    /// <summary>
    /// Reading creates a record before filling it, so a class needs a public parameterless
    /// constructor.
    /// </summary>
    private static bool IsRecord(Type t) =>
        typeof(INetworkSerializable).IsAssignableFrom(t) && (t.IsValueType || t.GetConstructor(Type.EmptyTypes) is not null);

    /// <summary>
    /// Pair is looked up by name, so in each record codec it has to stay public and without
    /// parameters.
    /// </summary>
    private static object Make(Type codec, Type element) =>
        codec.MakeGenericType(element).GetMethod("Pair")!.Invoke(null, null)!;

    private static void WriteColor(NetWriter w, Color c)
    {
        w.WriteFloat(c.R);
        w.WriteFloat(c.G);
        w.WriteFloat(c.B);
        w.WriteFloat(c.A);
    }

    /// <summary>
    /// Arguments are evaluated left to right, so the four reads follow the order of WriteColor.
    /// </summary>
    private static Color ReadColor(NetReader r) => new(r.ReadFloat(), r.ReadFloat(), r.ReadFloat(), r.ReadFloat());

    private static void WriteFixed(NetWriter w, FixedString32 s)
    {
        Span<byte> utf8 = stackalloc byte[FixedString32.Capacity];
        // CopyTo fills the stack buffer and returns the length used, so "abc" goes out as a blob
        // of 3 bytes, not 29.
        w.WriteBlob(utf8[..s.CopyTo(utf8)]);
    }

    private static FixedString32 ReadFixed(NetReader r)
    {
        var bytes = r.ReadBlob(FixedString32.Capacity);
        // The value is set to empty before the length check, so it is assigned whichever result
        // comes back.
        FixedString32.TryFromUtf8(bytes, out var value);
        return value;
    }
}
