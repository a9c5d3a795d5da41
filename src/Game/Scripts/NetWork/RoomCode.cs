using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Dunmarrow.Game.NetWork;

/// <summary>A host's IPv4 address written as a base-36 number: the room code players type.</summary>
public static class RoomCode
{
    public const string Alphabet = "0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZ";

    /// <summary>Dotted IPv4 address to code; throws <see cref="FormatException"/> for anything else.</summary>
    public static string Encode(string ip)
    {
        if (!IPAddress.TryParse(ip, out var address) || address.AddressFamily != AddressFamily.InterNetwork)
            throw new FormatException($"Not an IPv4 address: {ip}");
        var b = address.GetAddressBytes();
        return Base36Encode((uint)(b[0] << 24 | b[1] << 16 | b[2] << 8 | b[3]));
    }

    /// <summary>Code to dotted address. Only the low 32 bits count, so an overlong code wraps.</summary>
    public static string Decode(string code)
    {
        var n = (uint)(Base36Decode(code) & 0xFFFFFFFF);
        return $"{n >> 24}.{(n >> 16) & 0xFF}.{(n >> 8) & 0xFF}.{n & 0xFF}";
    }

    public static string Base36Encode(uint value)
    {
        if (value == 0) return "0";
        var sb = new StringBuilder(7);
        while (value > 0)
        {
            sb.Insert(0, Alphabet[(int)(value % 36)]);
            value /= 36;
        }
        return sb.ToString();
    }

    /// <summary>Upper-cases the code; a character outside the alphabet counts as −1, arithmetic wraps.</summary>
    public static ulong Base36Decode(string input)
    {
        ulong value = 0;
        foreach (char c in input.ToUpperInvariant())
            unchecked { value = value * 36 + (ulong)(long)Alphabet.IndexOf(c); }
        return value;
    }
}
