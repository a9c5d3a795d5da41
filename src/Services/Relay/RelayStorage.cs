using System.Buffers;
using System.Collections.Concurrent;
using System.Net;
using Microsoft.Extensions.Logging;

namespace Dunmarrow.Services.Relay;

/// <summary>
/// The relay's calls to storage: lookups of allocations it does not carry yet, and reports of idle ones.
/// Lookups run off the forwarding thread and their answers wait in a queue for it. An id storage did not
/// know is refused without asking again for a while, and lookups are capped per second for the node and
/// per source address, so a flood of made-up allocations costs storage almost nothing.
/// </summary>
internal sealed class RelayStorage(IRelayAllocationSource source, RelayOptions options, RelayStatistics stats, TimeProvider time, ILogger logger)
{
    private const int MaxPending = 256;

    /// <summary>An end's first contact is a datagram and a bind; enough for the host and several clients starting together.</summary>
    private const int MaxHeldPerLookup = 16;
    private const int MaxUnknown = 65536;
    private const int MaxSources = 4096;
    private static readonly TimeSpan LookupTimeout = TimeSpan.FromSeconds(5);

    private readonly Dictionary<Guid, List<HeldDatagram>> pending = [];
    private readonly Dictionary<Guid, long> unknownUntil = [];
    private readonly Dictionary<SourceKey, int> lookupsBySource = [];
    private readonly ConcurrentQueue<(Guid Id, RelayAllocationKeys? Keys)> answers = new();
    private readonly List<Guid> expired = [];
    private readonly CancellationTokenSource stopping = new();
    private int lookupsThisSecond;
    private long nextWarningAt;

    public bool HasAnswers => !answers.IsEmpty;

    /// <summary>
    /// Handles a datagram for an allocation the relay does not carry: looks it up if allowed, holding the
    /// first few datagrams meanwhile, so the ends' first contact costs them no retry.
    /// </summary>
    public void Request(Guid id, ReadOnlySpan<byte> datagram, SocketAddress from, long now)
    {
        if (pending.TryGetValue(id, out var held))
        {
            if (held.Count < MaxHeldPerLookup) held.Add(Hold(datagram, from));
            else stats.unknownAllocation++;
            return;
        }
        if (unknownUntil.TryGetValue(id, out long until) && until > now)
        {
            stats.unknownAllocation++;
            return;
        }
        if (!MayLookUp(from))
        {
            stats.unknownAllocation++;
            stats.lookupsThrottled++;
            return;
        }
        pending[id] = [Hold(datagram, from)];
        stats.lookups++;
        _ = Task.Run(() => LookUpAsync(id));
    }

    private static HeldDatagram Hold(ReadOnlySpan<byte> datagram, SocketAddress from)
    {
        var buffer = ArrayPool<byte>.Shared.Rent(datagram.Length);
        datagram.CopyTo(buffer);
        var address = new SocketAddress(from.Family, from.Size);
        from.Buffer.Span[..from.Size].CopyTo(address.Buffer.Span);
        return new HeldDatagram(buffer, datagram.Length, address);
    }

    /// <summary>
    /// Takes the next answer that found a usable allocation, with the datagrams held for it; answers that
    /// found nothing are remembered as unknown on the way, and their datagrams dropped.
    /// </summary>
    public bool TryTakeFound(long now, out RelayAllocationKeys keys, out List<HeldDatagram> held)
    {
        while (answers.TryDequeue(out var answer))
        {
            if (!pending.Remove(answer.Id, out held!)) continue;
            if (answer.Keys is { } found && Usable(answer.Id, found))
            {
                keys = found;
                return true;
            }
            stats.unknownAllocation += held.Count;
            foreach (var h in held) Release(h);
            if (unknownUntil.Count < MaxUnknown) unknownUntil[answer.Id] = now + Ticks(options.UnknownAllocationCacheTime);
        }
        keys = null!;
        held = null!;
        return false;
    }

    public static void Release(HeldDatagram held) => ArrayPool<byte>.Shared.Return(held.Buffer);

    /// <summary>Starts the per-second lookup budgets afresh and forgets unknown ids whose time is up.</summary>
    public void Tick(long now)
    {
        lookupsThisSecond = 0;
        lookupsBySource.Clear();
        expired.Clear();
        foreach (var (id, until) in unknownUntil)
            if (until <= now) expired.Add(id);
        foreach (var id in expired) unknownUntil.Remove(id);
    }

    public void ReportIdle(Guid id) => _ = Task.Run(async () =>
    {
        try
        {
            await source.ReportIdleAsync(id, stopping.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (!stopping.IsCancellationRequested)
        {
            logger.LogWarning(e, "Could not report relay allocation {AllocationId} idle", id);
        }
    });

    /// <summary>Cancels lookups and reports still running; their answers are ignored.</summary>
    public void Stop() => stopping.Cancel();

    private bool MayLookUp(SocketAddress from)
    {
        if (pending.Count >= MaxPending || lookupsThisSecond >= options.LookupsPerSecond) return false;
        var key = SourceKey.Of(from);
        lookupsBySource.TryGetValue(key, out int count);
        if (count >= options.LookupsPerSourcePerSecond || (count == 0 && lookupsBySource.Count >= MaxSources)) return false;
        lookupsBySource[key] = count + 1;
        lookupsThisSecond++;
        return true;
    }

    private async Task LookUpAsync(Guid id)
    {
        RelayAllocationKeys? keys = null;
        try
        {
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(stopping.Token);
            timeout.CancelAfter(LookupTimeout);
            keys = await source.FindAsync(id, timeout.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (!stopping.IsCancellationRequested)
        {
            // Storage being down fails every lookup; once a second in the log says it as well.
            long at = Environment.TickCount64;
            if (at >= Interlocked.Read(ref nextWarningAt))
            {
                Interlocked.Exchange(ref nextWarningAt, at + 1000);
                logger.LogWarning(e, "Relay lookup of allocation {AllocationId} failed", id);
            }
        }
        catch (OperationCanceledException)
        {
            // The node is stopping.
        }
        answers.Enqueue((id, keys));
    }

    private bool Usable(Guid id, RelayAllocationKeys keys) =>
        keys.AllocationId == id && keys.Key is { Length: > 0 } && keys.MaxConnections > 0 && keys.ExpiresAt > time.GetUtcNow();

    private long Ticks(TimeSpan span) => (long)(span.TotalSeconds * time.TimestampFrequency);
}
