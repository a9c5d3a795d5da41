using System.Runtime.CompilerServices;
using System.Text;

namespace Dunmarrow.Netcode;

/// <summary>
/// Text of at most <see cref="Capacity"/> UTF-8 bytes, held inline so it travels and compares without
/// allocating. A longer text is cut to the whole characters that fit.
/// </summary>
public struct FixedString32 : IEquatable<FixedString32>
{
    public const int Capacity = 29;

    [InlineArray(Capacity)]
    private struct Bytes
    {
        private byte first;
    }

    private Bytes bytes;
    private byte length;

    public FixedString32(string? text)
    {
        this = default;
        if (string.IsNullOrEmpty(text)) return;
        Span<byte> span = bytes;
        int used = 0;
        var rest = text.AsSpan();
        while (!rest.IsEmpty)
        {
            // One whole character (a surrogate pair counts as one) or nothing.
            int chars = char.IsHighSurrogate(rest[0]) && rest.Length > 1 && char.IsLowSurrogate(rest[1]) ? 2 : 1;
            int size = Encoding.UTF8.GetByteCount(rest[..chars]);
            if (used + size > Capacity) break;
            Encoding.UTF8.GetBytes(rest[..chars], span[used..]);
            used += size;
            rest = rest[chars..];
        }
        length = (byte)used;
    }

    /// <summary>Number of UTF-8 bytes held.</summary>
    public readonly int Length => length;

    public readonly bool IsEmpty => length == 0;

    /// <summary>The bytes as an array; for reading in place use <see cref="CopyTo"/>.</summary>
    public readonly byte[] ToUtf8() => [.. ((ReadOnlySpan<byte>)bytes)[..length]];

    public readonly int CopyTo(Span<byte> destination)
    {
        ((ReadOnlySpan<byte>)bytes)[..length].CopyTo(destination);
        return length;
    }

    /// <summary>The text as characters, without a string; <paramref name="destination"/> needs room for <see cref="Capacity"/>.</summary>
    public readonly int CopyTo(Span<char> destination) => Encoding.UTF8.GetChars(((ReadOnlySpan<byte>)bytes)[..length], destination);

    /// <summary>Builds from received bytes; false when they are too long.</summary>
    internal static bool TryFromUtf8(ReadOnlySpan<byte> utf8, out FixedString32 value)
    {
        value = default;
        if (utf8.Length > Capacity) return false;
        utf8.CopyTo(value.bytes);
        value.length = (byte)utf8.Length;
        return true;
    }

    public readonly bool Equals(FixedString32 other) =>
        length == other.length && ((ReadOnlySpan<byte>)bytes)[..length].SequenceEqual(((ReadOnlySpan<byte>)other.bytes)[..length]);
    public override readonly bool Equals(object? obj) => obj is FixedString32 other && Equals(other);
    public override readonly int GetHashCode()
    {
        var hash = new HashCode();
        hash.AddBytes(((ReadOnlySpan<byte>)bytes)[..length]);
        return hash.ToHashCode();
    }

    public override readonly string ToString() => Encoding.UTF8.GetString(((ReadOnlySpan<byte>)bytes)[..length]);

    public static implicit operator FixedString32(string? text) => new(text);
    public static bool operator ==(FixedString32 a, FixedString32 b) => a.Equals(b);
    public static bool operator !=(FixedString32 a, FixedString32 b) => !a.Equals(b);
}
