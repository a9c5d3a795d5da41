namespace Dunmarrow.Netcode.Wire;

/// <summary>
/// A sample message's time in two bytes: whole milliseconds of the host's clock, kept modulo 65,536. Both
/// ends run that clock, so the receiver takes the value nearest its own time. A time further off than a
/// connection lives without traffic is no time either end could have meant (a datagram held back for half
/// a minute wraps to one far ahead), and its message is dropped: a sample from the future would stop every
/// later one from being taken.
/// </summary>
internal static class SampleTime
{
    public const int Size = 2;

    /// <summary>Seconds a message's time may lie ahead of the receiver's clock (the two clocks' drift).</summary>
    public const double MostAhead = 1;

    /// <summary>Seconds a message's time may lie behind the receiver's clock.</summary>
    public const double MostBehind = 10;

    public static void Write(NetWriter w, double time) => w.WriteUInt16Fixed((ushort)Milliseconds(time));

    /// <summary>The time meant, or NaN when it lies too far from <paramref name="now"/> to be taken.</summary>
    public static double Read(NetReader r, double now)
    {
        ushort code = r.ReadUInt16Fixed();
        long near = Milliseconds(now);
        short off = (short)(code - (ushort)near);
        double time = (near + off) / 1000.0;
        return time - now > MostAhead || now - time > MostBehind ? double.NaN : time;
    }

    private static long Milliseconds(double time) => (long)Math.Round(time * 1000);
}
