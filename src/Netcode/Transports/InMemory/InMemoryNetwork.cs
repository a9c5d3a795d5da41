using System.Buffers;

namespace Dunmarrow.Netcode.Transports.InMemory;

/// <summary>
/// A network inside one process for multi-phone tests: servers by address and port, a fixed delay, loss
/// with its own seeded random. Reliable packets are never lost here, but a "lost" one arrives a resend
/// later and holds back those behind it, as a real reliable channel does.
/// </summary>
public sealed class InMemoryNetwork(int seed = 1)
{
    /// <summary>A server listening here is reached at any address, on its port.</summary>
    public const string AnyAddress = "0.0.0.0";

    private readonly Dictionary<(string Address, ushort Port), InMemoryTransport> servers = [];
    private readonly Random random = new(seed);

    /// <summary>One-way delay, in seconds of the receiving phone's game time.</summary>
    public float Delay { get; set; }

    /// <summary>Chance (0 to 1) that one packet is lost on the way.</summary>
    public float Loss { get; set; }

    /// <summary>How long a lost reliable packet takes to be sent again.</summary>
    public float ResendDelay => Math.Max(2 * Delay, 0.05f);

    /// <summary>How long a client tries before it reports that nobody answered.</summary>
    public float ConnectTimeout { get; set; } = 1f;

    /// <summary>Where port 0 ("any free port") starts looking, as the system's ephemeral ports do.</summary>
    public const ushort FirstFreePort = 49152;

    /// <summary>
    /// As with sockets, a port held on every address is taken on each one, and the other way round; port 0
    /// takes a free one. Returns the port listened on, 0 when it is taken.
    /// </summary>
    internal ushort Listen(string address, ushort port, InMemoryTransport server)
    {
        if (port == 0)
        {
            for (int p = FirstFreePort; p <= ushort.MaxValue; p++)
                if (Listen(address, (ushort)p, server) != 0) return (ushort)p;
            return 0;
        }
        foreach (var (a, p) in servers.Keys)
            if (p == port && (a == address || a == AnyAddress || address == AnyAddress)) return 0;
        servers.Add((address, port), server);
        return port;
    }

    internal void StopListening(InMemoryTransport server)
    {
        foreach (var (key, s) in servers)
            if (s == server)
            {
                servers.Remove(key);
                return;
            }
    }

    internal InMemoryTransport? FindServer(string address, ushort port) =>
        servers.GetValueOrDefault((address, port)) ?? servers.GetValueOrDefault((AnyAddress, port));

    internal bool Lose() => Loss > 0 && random.NextDouble() < Loss;

    /// <summary>
    /// A buffer for one packet on its way. Packets up to <see cref="PooledSize"/> bytes, nearly all of them,
    /// share one size, so the pool reaches its working size as soon as the most packets ever in flight
    /// have been; larger ones come from the shared pool.
    /// </summary>
    internal byte[] RentBuffer(int length)
    {
        if (length > PooledSize) return ArrayPool<byte>.Shared.Rent(length);
        lock (buffers) return buffers.Count > 0 ? buffers.Pop() : new byte[PooledSize];
    }

    internal void ReturnBuffer(byte[] buffer)
    {
        if (buffer.Length != PooledSize)
        {
            ArrayPool<byte>.Shared.Return(buffer);
            return;
        }
        lock (buffers) buffers.Push(buffer);
    }

    private const int PooledSize = 2048;
    private readonly Stack<byte[]> buffers = new();

    /// <summary>Extra time a reliable packet needs when the first tries are lost.</summary>
    internal float ResendTime()
    {
        float extra = 0;
        for (int tries = 0; tries < 50 && Lose(); tries++) extra += ResendDelay;
        return extra;
    }
}
