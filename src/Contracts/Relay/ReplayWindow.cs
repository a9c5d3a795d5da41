namespace Dunmarrow.Contracts.Relay;

/// <summary>
/// The sequence numbers seen lately from one sender: a datagram is taken once, and one older than the
/// window is refused, so a captured datagram cannot be played again. Datagrams may arrive out of order
/// within the window.
/// </summary>
public sealed class ReplayWindow
{
    public const int Size = 1024;

    private readonly ulong[] seen = new ulong[Size / 64];

    /// <summary>False until a sequence number has been taken.</summary>
    public bool Started { get; private set; }

    /// <summary>The highest sequence number taken so far.</summary>
    public ulong Highest { get; private set; }

    /// <summary>Takes <paramref name="sequence"/> if it is new and not too old; false for a repeat or a stale one.</summary>
    public bool TryAccept(ulong sequence)
    {
        if (!Started || sequence > Highest)
        {
            Advance(sequence);
            Mark(sequence);
            return true;
        }
        if (Highest - sequence >= Size || IsMarked(sequence)) return false;
        Mark(sequence);
        return true;
    }

    private void Advance(ulong sequence)
    {
        if (!Started || sequence - Highest >= Size) Array.Clear(seen);
        else for (ulong s = Highest + 1; s < sequence; s++) Unmark(s);
        Started = true;
        Highest = sequence;
    }

    private bool IsMarked(ulong s) => (seen[(int)(s / 64 % (Size / 64))] & (1UL << (int)(s % 64))) != 0;
    private void Mark(ulong s) => seen[(int)(s / 64 % (Size / 64))] |= 1UL << (int)(s % 64);
    private void Unmark(ulong s) => seen[(int)(s / 64 % (Size / 64))] &= ~(1UL << (int)(s % 64));
}
