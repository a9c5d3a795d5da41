/*
 * Bridges .NET logging to the game's DebugLog: CreateLogger hands out small loggers that share the
 * one log, and each drops whatever is below Warning.
 */
using Dunmarrow.Engine.Diagnostics;
using Microsoft.Extensions.Logging;

namespace Dunmarrow.Desktop.Online;

/// <summary>Sends the embedded service's warnings and errors to the game's debug log instead of the console.</summary>
internal sealed class GameLogProvider(DebugLog log) : ILoggerProvider
{
    /// <summary>
    /// The category name is dropped, so entries carry only the fixed prefix written in Log.
    /// </summary>
    public ILogger CreateLogger(string categoryName) => new Logger(log);

    public void Dispose()
    {
    }

    private sealed class Logger(DebugLog log) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Warning;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // Checked again here because a caller may call Log without asking IsEnabled first.
            if (IsEnabled(logLevel))
                log.Write("Online services: " + formatter(state, exception));
        }
    }
}
