using System.Net;
using System.Net.Sockets;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;

namespace Dunmarrow.Services.Relay;

/// <summary>
/// The UDP relay of this service instance: one socket and one forwarding thread, started and stopped with
/// the web app. <see cref="PublicEndPoint"/> is what allocations tell the ends to send to.
/// </summary>
public sealed class RelayNode(IOptions<RelayOptions> options, IRelayAllocationSource source, TimeProvider time, ILogger<RelayNode> logger)
    : IHostedService, IDisposable
{
    /// <summary>How long a receive waits before the thread looks at lookups, sweeps and whether to stop.</summary>
    private const int ReceiveTimeoutMs = 100;
    private const int SocketBufferBytes = 4 << 20;
    private static readonly TimeSpan SweepInterval = TimeSpan.FromSeconds(1);

    private readonly RelayOptions settings = options.Value;
    private Socket? socket;
    private Thread? thread;
    private volatile bool running;
    private DnsEndPoint? publicEndPoint;

    public string NodeId => settings.NodeId;

    public RelayStatistics Statistics { get; } = new();

    /// <summary>The address and port the ends are told to send to; known once the node has started.</summary>
    public DnsEndPoint PublicEndPoint => publicEndPoint ?? throw new InvalidOperationException("The relay node has not started.");

    /// <summary>The address and port the socket is bound to.</summary>
    public IPEndPoint LocalEndPoint => (IPEndPoint?)socket?.LocalEndPoint ?? throw new InvalidOperationException("The relay node has not started.");

    public Task StartAsync(CancellationToken cancellationToken)
    {
        if (socket is not null) throw new InvalidOperationException("The relay node is already running.");
        if (!IPAddress.TryParse(settings.BindAddress, out var bind))
            throw new InvalidOperationException($"Relay:BindAddress \"{settings.BindAddress}\" is not an IP address.");
        bool any = bind.Equals(IPAddress.Any) || bind.Equals(IPAddress.IPv6Any);
        if (any && string.IsNullOrWhiteSpace(settings.PublicAddress))
            throw new InvalidOperationException("Relay:PublicAddress must be set when the relay binds to every address.");
        var s = Open(bind);
        int port = ((IPEndPoint)s.LocalEndPoint!).Port;
        publicEndPoint = new DnsEndPoint(settings.PublicAddress ?? settings.BindAddress, settings.PublicPort ?? port);
        socket = s;
        running = true;
        thread = new Thread(Run) { Name = $"Relay {settings.NodeId}", IsBackground = true };
        thread.Start();
        logger.LogInformation("Relay node {NodeId} listening on {LocalEndPoint}, public {PublicEndPoint}", settings.NodeId, s.LocalEndPoint, $"{publicEndPoint.Host}:{publicEndPoint.Port}");
        return Task.CompletedTask;
    }

    private Socket Open(IPAddress bind)
    {
        var s = new Socket(bind.AddressFamily, SocketType.Dgram, ProtocolType.Udp);
        try
        {
            if (bind.Equals(IPAddress.IPv6Any)) s.DualMode = true;
            s.ReceiveBufferSize = SocketBufferBytes;
            s.SendBufferSize = SocketBufferBytes;
            s.ReceiveTimeout = ReceiveTimeoutMs;
            s.Bind(new IPEndPoint(bind, settings.Port));
            return s;
        }
        catch (SocketException e)
        {
            s.Dispose();
            throw new InvalidOperationException($"The relay cannot listen on {bind}:{settings.Port}: {e.SocketErrorCode}.", e);
        }
    }

    public async Task StopAsync(CancellationToken cancellationToken)
    {
        if (thread is null) return;
        running = false;
        // The thread sees the flag within one receive timeout.
        while (thread.IsAlive && !cancellationToken.IsCancellationRequested)
            await Task.Delay(10, CancellationToken.None).ConfigureAwait(false);
        thread = null;
        socket?.Dispose();
        socket = null;
        logger.LogInformation("Relay node {NodeId} stopped", settings.NodeId);
    }

    private void Run()
    {
        var s = socket!;
        var storage = new RelayStorage(source, settings, Statistics, time, logger);
        using var forwarder = new RelayForwarder(s, storage, Statistics, settings, time, logger);
        var buffer = GC.AllocateUninitializedArray<byte>(ushort.MaxValue, pinned: true);
        var from = new SocketAddress(s.AddressFamily);
        long sweepTicks = (long)(SweepInterval.TotalSeconds * time.TimestampFrequency);
        long nextSweep = time.GetTimestamp() + sweepTicks;
        while (running)
        {
            int length = Receive(s, buffer, from);
            long now = time.GetTimestamp();
            try
            {
                if (length >= 0) forwarder.Handle(buffer.AsSpan(0, length), from, now);
                if (storage.HasAnswers) forwarder.AdmitFound(now);
                if (now >= nextSweep)
                {
                    forwarder.Sweep(now, time.GetUtcNow());
                    storage.Tick(now);
                    nextSweep = now + sweepTicks;
                }
            }
            catch (Exception e)
            {
                // A fault of the relay itself, never of the datagram: keep serving the other allocations.
                logger.LogError(e, "Relay node {NodeId} failed on a datagram", settings.NodeId);
            }
        }
        storage.Stop();
    }

    /// <summary>The length of the next datagram, or -1 when none came within the timeout or the receive failed.</summary>
    private int Receive(Socket s, byte[] buffer, SocketAddress from)
    {
        try
        {
            return s.ReceiveFrom(buffer, SocketFlags.None, from);
        }
        catch (SocketException e) when (e.SocketErrorCode is SocketError.TimedOut or SocketError.WouldBlock
            or SocketError.ConnectionReset or SocketError.MessageSize or SocketError.Interrupted)
        {
            return -1;
        }
        catch (SocketException e)
        {
            logger.LogWarning("Relay node {NodeId} receive failed: {Error}", settings.NodeId, e.SocketErrorCode);
            Thread.Sleep(ReceiveTimeoutMs);
            return -1;
        }
        catch (ObjectDisposedException)
        {
            running = false;
            return -1;
        }
    }

    public void Dispose()
    {
        running = false;
        thread?.Join(TimeSpan.FromSeconds(1));
        socket?.Dispose();
        socket = null;
    }
}
