/*
 * Turns records into bytes and back by letting each record run its own NetworkSerialize against
 * the writer's or reader's serializer. CodecFactory finds the Pair method of the matching class by
 * reflection and keeps the delegates it returns. The array and list forms share one layout and
 * hand each element to RecordCodec, so a change to either layout must be made in its Write and
 * Read together.
 */
using Dunmarrow.Netcode.Wire;

namespace Dunmarrow.Netcode;

// The three shapes a record takes in a call: alone, as an array, as a list. Arrays and lists carry a
// presence flag first, so an absent (null) list survives the trip as absent.

internal static class RecordCodec<T> where T : INetworkSerializable, new()
{
    public static (Action<NetWriter, T>, Func<NetReader, T>) Pair() => (Write, Read);

    public static void Write(NetWriter w, T value)
    {
        // Only a class record can be null here. A lone record or an element has no presence flag,
        // so null cannot be expressed and is refused.
        if (value is null) throw new ArgumentNullException(nameof(value), $"A {typeof(T).Name} record in a call is null.");
        value.NetworkSerialize(w.Serializer);
    }

    public static T Read(NetReader r)
    {
        var value = new T();
        // The call works on the local variable itself, so a struct record keeps the fields it
        // reads.
        value.NetworkSerialize(r.Serializer);
        return value;
    }
}

internal static class RecordArrayCodec<T> where T : INetworkSerializable, new()
{
    public static (Action<NetWriter, T[]?>, Func<NetReader, T[]?>) Pair() => (Write, Read);

    private static void Write(NetWriter w, T[]? items)
    {
        // Null is sent as false alone, an empty array as true and 0, and two records as true, 2
        // and then their fields.
        w.WriteBool(items is not null);
        if (items is null) return;
        if (items.Length > WireLimits.MaxListLength) throw new ArgumentException($"More than {WireLimits.MaxListLength} records in one call.");
        w.WriteVarUInt((uint)items.Length);
        foreach (var item in items) RecordCodec<T>.Write(w, item);
    }

    private static T[]? Read(NetReader r)
    {
        if (!r.ReadBool()) return null;
        // The limit goes to ReadLength because the array is allocated from the count before any
        // record is read.
        var items = new T[r.ReadLength(WireLimits.MaxListLength)];
        for (int i = 0; i < items.Length; i++) items[i] = RecordCodec<T>.Read(r);
        return items;
    }
}

internal static class RecordListCodec<T> where T : INetworkSerializable, new()
{
    public static (Action<NetWriter, List<T>?>, Func<NetReader, List<T>?>) Pair() => (Write, Read);

    private static void Write(NetWriter w, List<T>? items)
    {
        w.WriteBool(items is not null);
        if (items is null) return;
        // A list of exactly MaxListLength passes, matching the limit used in Read.
        if (items.Count > WireLimits.MaxListLength) throw new ArgumentException($"More than {WireLimits.MaxListLength} records in one call.");
        w.WriteVarUInt((uint)items.Count);
        foreach (var item in items) RecordCodec<T>.Write(w, item);
    }

    private static List<T>? Read(NetReader r)
    {
        if (!r.ReadBool()) return null;
        int count = r.ReadLength(WireLimits.MaxListLength);
        // The count sets only the capacity; the list grows as each record is read, in the order
        // sent.
        var items = new List<T>(count);
        for (int i = 0; i < count; i++) items.Add(RecordCodec<T>.Read(r));
        return items;
    }
}
