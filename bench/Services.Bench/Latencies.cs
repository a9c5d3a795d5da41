/*
 * Times asynchronous calls into one bag per operation name and prints rates and percentiles from
 * them. Concurrent callers can share an instance, since the dictionary, the bags and the
 * interlocked failure count accept parallel writes; Report sorts array copies, not the bags.
 */
using System.Collections.Concurrent;
using System.Diagnostics;

namespace Dunmarrow.Services.Bench;

/// <summary>Request times per operation, kept whole so percentiles are exact.</summary>
public sealed class Latencies
{
    private readonly ConcurrentDictionary<string, ConcurrentBag<double>> byOperation = new();
    private long failures;

    public long Failures => Interlocked.Read(ref failures);

    public long Count => byOperation.Values.Sum(v => (long)v.Count);

    public async Task<T> TimeAsync<T>(string operation, Func<Task<T>> call)
    {
        long start = Stopwatch.GetTimestamp();
        try
        {
            return await call();
        }
        catch
        {
            Interlocked.Increment(ref failures);
            throw;
        }
        finally
        {
            // Runs after success and failure alike, so failed calls also count towards the rates
            // and percentiles.
            byOperation.GetOrAdd(operation, _ => []).Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
    }

    public void Report(TextWriter output, double seconds, bool withTotal = true)
    {
        var all = byOperation.Values.SelectMany(v => v).ToArray();
        if (withTotal)
            output.WriteLine($"  all         {all.Length / seconds,9:0} req/s  p50 {Percentile(all, 50),6:0.00} ms  p99 {Percentile(all, 99),6:0.00} ms  ({all.Length} requests, {Failures} failed)");
        foreach (var (name, values) in byOperation.OrderBy(e => e.Key))
        {
            var v = values.ToArray();
            output.WriteLine($"  {name,-11} {v.Length / seconds,9:0} {(withTotal ? "req/s" : "req  ")}  p50 {Percentile(v, 50),6:0.00} ms  p99 {Percentile(v, 99),6:0.00} ms");
        }
    }

    private static double Percentile(double[] values, double p)
    {
        if (values.Length == 0)
            return 0;
        Array.Sort(values);
        // With 200 values, p99 reads index 198 of the sorted array; the cap keeps p = 100 inside
        // it.
        return values[Math.Min(values.Length - 1, (int)(values.Length * p / 100))];
    }
}
