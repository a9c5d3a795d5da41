/*
 * Gathers log output in memory: the loggers made by the provider share one queue, which Lines
 * exposes, so a test can search the output of all categories together. The queue is concurrent
 * because requests may log from several threads at once.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Dunmarrow.Services.Tests.Fixtures;

/// <summary>Keeps every log line of every level, with its structured values, for a test to search.</summary>
public sealed class LogCapture : ILoggerProvider
{
    private readonly ConcurrentQueue<string> lines = new();

    public IReadOnlyCollection<string> Lines => lines;

    public ILogger CreateLogger(string categoryName) => new Logger(categoryName, lines);

    public void Dispose()
    {
    }

    private sealed class Logger(string category, ConcurrentQueue<string> lines) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // A value can sit in the structured state without showing in the formatted message, so
            // the pairs are appended as key=value text.
            string values = state is IEnumerable<KeyValuePair<string, object?>> pairs ? string.Join(' ', pairs.Select(p => $"{p.Key}={p.Value}")) : "";
            lines.Enqueue($"{category} {logLevel} {formatter(state, exception)} {values} {exception}");
        }
    }
}
