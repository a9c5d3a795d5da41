namespace Dunmarrow.Netcode.Transports.Udp;

/// <summary>
/// Items passed from one thread to another: the writer adds under a lock, the reader takes the whole
/// batch by swapping two lists, so neither side waits long and nothing is allocated once warm.
/// </summary>
internal sealed class Handoff<T>
{
    private readonly object gate = new();
    private List<T> writing = new(64);
    private List<T> reading = new(64);

    public void Add(in T item)
    {
        lock (gate) writing.Add(item);
    }

    /// <summary>Everything added so far, oldest first; valid until the next call.</summary>
    public List<T> Take()
    {
        reading.Clear();
        lock (gate) (writing, reading) = (reading, writing);
        return reading;
    }
}
