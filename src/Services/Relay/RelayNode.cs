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
        int boundPort = ((IPEndPoint)s.LocalEndPoint!).Port;
        publicEndPoint = new DnsEndPoint(settings.PublicAddress ?? settings.BindAddress, settings.PublicPort ?? boundPort);
        socket = s;
        IDatagramPort port = (settings.BatchedSocket ? LinuxDatagramPort.TryOpen(s) : null) ?? (IDatagramPort)new SocketDatagramPort(s);
        running = true;
        thread = new Thread(() => Run(port)) { Name = $"Relay {settings.NodeId}", IsBackground = true };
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
        // The thread sees the flag within one receive timeout, and closes the socket on its way out.
        while (thread.IsAlive && !cancellationToken.IsCancellationRequested)
            await Task.Delay(10, CancellationToken.None).ConfigureAwait(false);
        thread = null;
        socket = null;
        logger.LogInformation("Relay node {NodeId} stopped", settings.NodeId);
    }

    private void Run(IDatagramPort p)
    {
        var storage = new RelayStorage(source, settings, Statistics, time, logger);
        using var forwarder = new RelayForwarder(p, storage, Statistics, settings, time, logger);
        long sweepTicks = (long)(SweepInterval.TotalSeconds * time.TimestampFrequency);
        long nextSweep = time.GetTimestamp() + sweepTicks, nextErrorLog = 0;
        while (running)
        {
            try
            {
                int count = p.Receive(ReceiveTimeoutMs);
                long now = time.GetTimestamp();
                for (int i = 0; i < count; i++) forwarder.Handle(p.Datagram(i), p.Source(i), now);
                if (storage.HasAnswers) forwarder.AdmitFound(now);
                Statistics.sendErrors += p.Flush();
                if (now >= nextSweep)
                {
                    forwarder.Sweep(now, time.GetUtcNow());
                    storage.Tick(now);
                    nextSweep = now + sweepTicks;
                }
            }
            catch (Exception) when (Environment.TickCount64 < nextErrorLog)
            {
                // Logged once a second at most, so a fault that repeats cannot fill the logs.
            }
            catch (Exception e)
            {
                // A fault of the relay itself, never of the datagrams: keep serving the other allocations.
                logger.LogError(e, "Relay node {NodeId} failed on a batch of datagrams", settings.NodeId);
                nextErrorLog = Environment.TickCount64 + 1000;
            }
        }
        storage.Stop();
        // Only this thread uses the port's native buffers, so only it may free them.
        p.Dispose();
    }

    public void Dispose()
    {
        running = false;
        thread?.Join(TimeSpan.FromSeconds(1));
    }
}
