using System.Diagnostics;
using System.Net;
using LiteNetLib;
using LiteNetLib.Layers;

namespace Dunmarrow.Netcode.Transports.Udp;

/// <summary>
/// One started LiteNetLib manager and the thread that alone drives it: about every millisecond, and at once
/// when the game thread polls or flushes, it runs LiteNetLib's timers (resends, pings, timeouts) on the game
/// time handed over, sends what the game queued, reads the socket and reports what arrived. The game thread
/// waits for it only when it has not run a round since the last flush, so neither a flood nor a slow
/// wake-up of this thread lands in a real-time frame. Runs until <see cref="Stop"/>.
/// </summary>
internal sealed class UdpLink
{
    private const int ClosingRepeats = 4;
    private const float ClosingRepeatMs = 350;

    /// <summary>Real milliseconds a poll waits at most for the thread's round.</summary>
    private const long MostWaitMs = 10;

    private readonly UdpTransport owner;
    private readonly NetManager manager;
    private readonly FloodGuard guard;
    private readonly Dictionary<ulong, NetPeer> peers = [];
    private readonly Handoff<UdpCommand> commands;
    private readonly Handoff<UdpEvent> reports;
    private readonly AutoResetEvent wake = new(false);
    private Thread? thread;
    private volatile bool running;
    private volatile Exception? failure;
    private readonly object rounds = new();
    private long started, done, kicked, kickedAt;
    private bool ended;
    private long allocated;
    private long pendingMicroseconds;

    public UdpLink(UdpTransport owner, NetManager manager, EventBasedNetListener events, FloodGuard guard, Handoff<UdpCommand> commands, Handoff<UdpEvent> reports)
    {
        this.owner = owner;
        this.manager = manager;
        this.guard = guard;
        this.commands = commands;
        this.reports = reports;
        events.ConnectionRequestEvent += request =>
        {
            // Known from its acceptance on, so its first datagrams are not taken for a stranger's.
            if (request.AcceptIfKey(UdpTransport.ConnectionKey) is { } accepted) guard.Know(accepted);
        };
        events.PeerConnectedEvent += peer =>
        {
            guard.Know(peer);
            peers[(ulong)peer.Id] = peer;
            reports.Add(new UdpEvent { Kind = UdpEvent.Kinds.Connected, Connection = (ulong)peer.Id });
        };
        events.NetworkReceiveEvent += (peer, reader, channel, method) => reports.Add(new UdpEvent
        {
            Kind = UdpEvent.Kinds.Data,
            Connection = (ulong)peer.Id,
            Buffer = UdpBuffers.Copy(reader.RawData.AsSpan(reader.Position, reader.AvailableBytes)),
            Length = reader.AvailableBytes,
            Channel = method switch
            {
                DeliveryMethod.Sequenced => NetworkChannel.Sequenced,
                DeliveryMethod.Unreliable => NetworkChannel.Unreliable,
                _ => NetworkChannel.Reliable,
            },
        });
        events.PeerDisconnectedEvent += OnPeerDisconnected;
        events.NetworkErrorEvent += (endPoint, error) => Report($"UDP error {error} from {endPoint}");
    }

    public NetManager Manager => manager;

    /// <summary>A connection the game knows from its start (a client's attempt), before the thread runs.</summary>
    public void Add(NetPeer peer)
    {
        guard.Know(peer);
        peers[(ulong)peer.Id] = peer;
    }

    public void Start()
    {
        running = true;
        thread = new Thread(Run) { IsBackground = true, Name = "UDP transport" };
        thread.Start();
    }

    /// <summary>Sends what is queued now rather than at the thread's next round.</summary>
    public void Wake() => wake.Set();

    /// <summary>Game time that has passed (from the game thread): LiteNetLib's timers run on it.</summary>
    public void Advance(float milliseconds) => Interlocked.Add(ref pendingMicroseconds, (long)(milliseconds * 1000));

    /// <summary>
    /// From the game thread: has the thread run a round soon (time handed over, queue sent, socket read)
    /// without waiting for it. A fault on the thread comes back here, where the game thread's own would have.
    /// </summary>
    public void Kick()
    {
        if (failure is { } e) throw new InvalidOperationException($"The UDP transport's thread failed: {e.Message}", e);
        // The first round to start from now on takes what was queued before this call.
        kicked = Interlocked.Read(ref started) + 1;
        kickedAt = Stopwatch.GetTimestamp();
        wake.Set();
    }

    /// <summary>
    /// From the game thread: waits until a round has run since the last <see cref="Kick"/>, so game time
    /// cannot race ahead of the network by more than a frame when frames come faster than real time (a test,
    /// a raised time scale). At real-time frames the thread has run many rounds by then and nothing waits;
    /// a thread the system holds up longer than <see cref="MostWaitMs"/> is not waited for.
    /// </summary>
    public void AwaitKick()
    {
        if (Interlocked.Read(ref done) >= kicked) return;
        long until = kickedAt + MostWaitMs * Stopwatch.Frequency / 1000;
        lock (rounds)
        {
            while (done < kicked && !ended)
            {
                long left = (until - Stopwatch.GetTimestamp()) * 1000 / Stopwatch.Frequency;
                if (left <= 0) return;
                Monitor.Wait(rounds, (int)left + 1);
            }
        }
    }

    /// <summary>Bytes the thread has allocated, as of its latest round, so a measurement of a step can count them.</summary>
    public long AllocatedBytes => Interlocked.Read(ref allocated);

    /// <summary>Closes every connection (their closing packets repeated a few times), releases the socket and ends the thread.</summary>
    public void Stop()
    {
        running = false;
        wake.Set();
        if (thread is not null && thread != Thread.CurrentThread) thread.Join();
        else Close();
        wake.Dispose();
    }

    /// <summary>From the network thread: a line for the world's log, written on the game thread.</summary>
    public void Report(string line)
    {
        if (Thread.CurrentThread == thread) reports.Add(new UdpEvent { Kind = UdpEvent.Kinds.Log, Line = line });
        else owner.Log?.Invoke(line);
    }

    private void Run()
    {
        using (UdpLog.Route(owner))
        {
            try
            {
                while (running) RunRound();
                Execute(commands.Take());
                Close();
            }
            catch (Exception e)
            {
                // Left to the game thread to report and stop on, as a fault of its own; the socket goes now.
                failure = e;
                manager.Stop(false);
            }
            finally
            {
                lock (rounds)
                {
                    ended = true;
                    Monitor.PulseAll(rounds);
                }
            }
        }
    }

    private void RunRound()
    {
        long round = Interlocked.Increment(ref started);
        float step = Interlocked.Exchange(ref pendingMicroseconds, 0) / 1000f;
        guard.Advance(step / 1000);
        Execute(commands.Take());
        manager.ManualUpdate(step);
        manager.PollEvents();
        Interlocked.Exchange(ref allocated, GC.GetAllocatedBytesForCurrentThread());
        lock (rounds)
        {
            Interlocked.Exchange(ref done, round);
            Monitor.PulseAll(rounds);
        }
        wake.WaitOne(1);
    }

    private void Execute(List<UdpCommand> batch)
    {
        foreach (var c in batch)
        {
            switch (c.Kind)
            {
                case UdpCommand.Kinds.Send:
                    if (peers.TryGetValue(c.Connection, out var peer)) Send(peer, c);
                    break;
                case UdpCommand.Kinds.Disconnect:
                    if (peers.Remove(c.Connection, out var leaving)) manager.DisconnectPeer(leaving, c.Buffer, 0, c.Length);
                    break;
                case UdpCommand.Kinds.Block:
                    if (peers.TryGetValue(c.Connection, out var blocked)) guard.Block(blocked, c.Seconds);
                    break;
                case UdpCommand.Kinds.Unconnected:
                    manager.SendUnconnectedMessage(ReadOnlySpan<byte>.Empty, c.To!);
                    break;
            }
            UdpBuffers.Return(c.Buffer);
        }
    }

    private static void Send(NetPeer peer, UdpCommand c)
    {
        switch (c.Channel)
        {
            case NetworkChannel.Sequenced: peer.Send(c.Buffer!, 0, c.Length, 1, DeliveryMethod.Sequenced); break;
            case NetworkChannel.Unreliable: peer.Send(c.Buffer!, 0, c.Length, DeliveryMethod.Unreliable); break;
            default: peer.Send(c.Buffer!, 0, c.Length, 0, DeliveryMethod.ReliableOrdered); break;
        }
    }

    private void Close()
    {
        peers.Clear();
        // A closing packet is repeated while unanswered; send them and run a few of those repeats now, so
        // one lost datagram does not turn "the host left" into a timeout on the other side. Stop alone
        // closes the socket before its closing packets leave.
        manager.DisconnectAll();
        for (int i = 0; i < ClosingRepeats; i++) manager.ManualUpdate(ClosingRepeatMs);
        manager.Stop(true);
    }

    private void OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        guard.Forget(peer);
        // Our own Disconnect already forgot the peer; nothing to report then.
        if (!peers.Remove((ulong)peer.Id)) return;
        var data = info.AdditionalData is { AvailableBytes: > 0 } extra
            ? extra.RawData.AsSpan(extra.Position, extra.AvailableBytes)
            : ReadOnlySpan<byte>.Empty;
        var cause = info.Reason switch
        {
            DisconnectReason.RemoteConnectionClose => DisconnectCause.Closed,
            DisconnectReason.Timeout => DisconnectCause.Timeout,
            _ => DisconnectCause.ConnectFailed,
        };
        reports.Add(new UdpEvent
        {
            Kind = UdpEvent.Kinds.Disconnected,
            Connection = (ulong)peer.Id,
            Cause = cause,
            Buffer = UdpBuffers.Copy(data),
            Length = data.Length,
        });
    }
}
