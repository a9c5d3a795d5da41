/*
 * Simulates connections by placing each packet straight into the receiving transport's inbox,
 * stamped with an arrival time on the receiver's own clock. `StartClient` looks up a server that
 * is already listening, and `Accept` gives both sides the same link. `Send` and `Disconnect` queue
 * deliveries on the other side, which hears of them only when its own `Poll` moves its clock far
 * enough. An id in `links` decides whether connects and data still reach the listener, while the
 * link's shared `Closed` flag keeps a connection from being ended twice.
 */
namespace Dunmarrow.Netcode.Transports.InMemory;

/// <summary>A transport on an <see cref="InMemoryNetwork"/>: the server listens on an address, clients connect to it.</summary>
public sealed class InMemoryTransport(InMemoryNetwork network) : INetworkTransport
{
    private enum Kind { Connected, Data, Disconnected }

    /// <summary>
    /// One inbox entry. It owns its rented `Buffer` until `Deliver` or `Shutdown` returns it to the
    /// network's pool.
    /// </summary>
    private struct Delivery
    {
        /// <summary>
        /// Measured on the receiving transport's clock, since that transport's `Poll` compares it.
        /// </summary>
        public double At;
        public long Order;
        public Kind Kind;
        public InMemoryLink Link;
        public byte[]? Buffer;
        public int Length;
        public NetworkChannel Channel;
        public DisconnectCause Cause;
    }

    private readonly Dictionary<ulong, InMemoryLink> links = [];
    private readonly List<Delivery> inbox = [];
    private readonly List<Delivery> due = [];
    private ulong nextConnectionId = 1;
    private long order;
    private bool listening;
    private bool running;

    public string Address { get; private set; } = "server";
    public ushort Port { get; private set; } = 7777;

    /// <summary>Where the server listens; by default the address it is reached at.</summary>
    public string? ListenAddress { get; private set; }

    public InMemoryNetwork Network { get; } = network;
    public long BytesSent { get; private set; }
    public long BytesReceived { get; private set; }

    /// <summary>This transport's own clock: the game time handed to <see cref="Poll"/>.</summary>
    internal double Clock { get; private set; }

    public void SetConnectionData(string address, ushort port, string? listenAddress = null)
    {
        Address = address;
        Port = port;
        ListenAddress = listenAddress;
    }

    /// <summary>The port the server listens on: <see cref="Port"/>, or the free one port 0 took.</summary>
    public ushort LocalPort { get; private set; }

    public bool StartServer()
    {
        if (running) return false;
        LocalPort = Network.Listen(ListenAddress ?? Address, Port, this);
        if (LocalPort == 0) return false;
        running = listening = true;
        return true;
    }

    /// <summary>
    /// True does not mean connected: with no server found, `ConnectFailed` arrives through `Poll`
    /// once `ConnectTimeout` has passed. Even then `running` stays set, so another start needs
    /// `Shutdown` first.
    /// </summary>
    public bool StartClient()
    {
        if (running) return false;
        running = true;
        if (Network.FindServer(Address, Port) is not { } server)
        {
            // Never enters `links`, so sends to its id do nothing. With this transport as the
            // link's client, `IdAt` still yields the id to report.
            var failed = new InMemoryLink(this, nextConnectionId++, this, 0) { Closed = true };
            Enqueue(new Delivery { At = Clock + Network.ConnectTimeout, Kind = Kind.Disconnected, Link = failed, Cause = DisconnectCause.ConnectFailed });
            return true;
        }
        server.Accept(this);
        return true;
    }

    /// <summary>
    /// Runs on the server. Both sides hold the link at once, but hear of it later: with a `Delay`
    /// of 0.1 the server is told after 0.1 s and the client after 0.2 s, a round trip, each on its
    /// own clock.
    /// </summary>
    private void Accept(InMemoryTransport client)
    {
        var link = new InMemoryLink(client, client.nextConnectionId++, this, nextConnectionId++);
        links[link.ServerSideId] = link;
        client.links[link.ClientSideId] = link;
        Enqueue(new Delivery { At = Clock + Network.Delay, Kind = Kind.Connected, Link = link });
        client.Enqueue(new Delivery { At = client.Clock + 2 * Network.Delay, Kind = Kind.Connected, Link = link });
    }

    public void Poll(float elapsedSeconds, ITransportListener listener)
    {
        Clock += elapsedSeconds;
        // The inbox is sorted by arrival time, so what is due is its front.
        int n = 0;
        while (n < inbox.Count && inbox[n].At <= Clock) n++;
        if (n == 0) return;
        // Due entries leave the inbox before any callback runs, because a listener may send,
        // disconnect or shut down and so change the inbox.
        due.Clear();
        for (int i = 0; i < n; i++) due.Add(inbox[i]);
        inbox.RemoveRange(0, n);
        foreach (var d in due) Deliver(d, listener);
    }

    private void Deliver(Delivery d, ITransportListener listener)
    {
        ulong id = d.Link.IdAt(this);
        switch (d.Kind)
        {
            case Kind.Connected:
                // A connection this side has already dropped is no longer in `links`, so its late
                // connect or data is not reported.
                if (links.ContainsKey(id)) listener.OnConnected(id);
                break;
            case Kind.Data:
                if (links.ContainsKey(id))
                {
                    BytesReceived += d.Length;
                    listener.OnData(id, d.Buffer.AsSpan(0, d.Length), d.Channel);
                }
                // Returned even when the data was not reported, or the buffer would be lost to the
                // pool.
                Network.ReturnBuffer(d.Buffer!);
                break;
            case Kind.Disconnected:
                // Removed before the callback, so a `Send` to this id from inside it does nothing.
                // The report itself needs no entry in `links`, as a failed connect never had one.
                links.Remove(id);
                listener.OnDisconnected(id, d.Cause, d.Buffer.AsSpan(0, d.Length));
                if (d.Buffer is not null) Network.ReturnBuffer(d.Buffer);
                break;
        }
    }

    public void Send(ulong connectionId, ReadOnlySpan<byte> data, NetworkChannel channel)
    {
        if (!links.TryGetValue(connectionId, out var link)) return;
        // Counted before the loss roll, so lost packets count as sent.
        BytesSent += data.Length;
        var target = link.Other(this);
        double at = target.Clock + Network.Delay;
        if (channel != NetworkChannel.Reliable)
        {
            if (Network.Lose()) return;
        }
        else
        {
            at += Network.ResendTime();
            bool toClient = target == link.Client;
            // Holds a packet back behind an earlier resend. With a `Delay` of 0.1, a packet sent
            // at 1.0 and lost once arrives at 1.3; one sent at 1.05 would arrive at 1.15, but is
            // raised to 1.3 and follows by `Order`.
            at = Math.Max(at, toClient ? link.LastReliableToClient : link.LastReliableToServer);
            if (toClient) link.LastReliableToClient = at;
            else link.LastReliableToServer = at;
        }
        target.Enqueue(new Delivery { At = at, Kind = Kind.Data, Link = link, Buffer = Copy(data), Length = data.Length, Channel = channel });
    }

    public void Flush() { }

    /// <summary>
    /// Only the other side gets a report; here the id is simply gone. If the link is already
    /// closed, nothing more is queued.
    /// </summary>
    public void Disconnect(ulong connectionId, ReadOnlySpan<byte> closingData)
    {
        if (!links.Remove(connectionId, out var link) || link.Closed) return;
        Close(link, DisconnectCause.Closed, closingData);
    }

    /// <summary>Cuts a connection as a failing network would: both sides see a timeout.</summary>
    public void DropConnection(ulong connectionId)
    {
        if (!links.TryGetValue(connectionId, out var link) || link.Closed) return;
        link.Closed = true;
        // Due at the current clock, so the next `Poll` reports it ahead of packets still in
        // flight, which are then discarded because `Deliver` has removed the link.
        Enqueue(new Delivery { At = Clock, Kind = Kind.Disconnected, Link = link, Cause = DisconnectCause.Timeout });
        var other = link.Other(this);
        other.Enqueue(new Delivery { At = other.Clock, Kind = Kind.Disconnected, Link = link, Cause = DisconnectCause.Timeout });
    }

    private void Close(InMemoryLink link, DisconnectCause cause, ReadOnlySpan<byte> closingData)
    {
        link.Closed = true;
        var other = link.Other(this);
        // Closing bytes ride a reliable control path: they arrive after everything already sent.
        double at = Math.Max(other.Clock + Network.Delay, Math.Max(link.LastReliableToClient, link.LastReliableToServer));
        other.Enqueue(new Delivery { At = at, Kind = Kind.Disconnected, Link = link, Cause = cause, Buffer = Copy(closingData), Length = closingData.Length });
    }

    public void Shutdown()
    {
        // `Close` leaves `links` alone, which this loop relies on; the list is cleared afterwards.
        foreach (var link in links.Values) if (!link.Closed) Close(link, DisconnectCause.Closed, []);
        links.Clear();
        // Undelivered entries are dropped unreported, so their buffers must go back here.
        foreach (var d in inbox) if (d.Buffer is not null) Network.ReturnBuffer(d.Buffer);
        inbox.Clear();
        if (listening) Network.StopListening(this);
        listening = running = false;
    }

    private void Enqueue(Delivery d)
    {
        // Numbered by the receiver, so entries from different senders with equal times keep the
        // order they were queued in. With 1.0 and 1.3 waiting, a new 1.1 goes between them and a
        // new 1.3 goes last.
        d.Order = order++;
        // Keep the inbox sorted by arrival time, then by sending order.
        int i = inbox.Count;
        while (i > 0 && (inbox[i - 1].At > d.At || (inbox[i - 1].At == d.At && inbox[i - 1].Order > d.Order))) i--;
        inbox.Insert(i, d);
    }

    /// <summary>
    /// The caller's span may not outlive the call, so the bytes are copied. The buffer can be
    /// longer than the data, which is why a delivery carries `Length`.
    /// </summary>
    private byte[] Copy(ReadOnlySpan<byte> data)
    {
        var buffer = Network.RentBuffer(Math.Max(1, data.Length));
        data.CopyTo(buffer);
        return buffer;
    }
}
