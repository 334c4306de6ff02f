/*
 * Passes the web server's log entries on to the game's log: every category gets the same kind of
 * Logger, which drops what is below Warning, formats the rest into one prefixed string and picks
 * the error or the warning channel by level.
 */
using Microsoft.Extensions.Logging;

namespace Tessera.Scores;

/// <summary>Sends the server's warnings and errors to the game's log (in-process servers must keep off standard output).</summary>
public sealed class EngineLogProvider : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => new Logger();

    public void Dispose()
    {
    }

    private sealed class Logger : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Warning;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // Checked again here, since a caller may log without asking IsEnabled first.
            if (!IsEnabled(logLevel)) return;
            string line = "Score server: " + formatter(state, exception);
            if (logLevel >= LogLevel.Error) Engine.Diagnostics.Log.Error(line);
            else Engine.Diagnostics.Log.Warn(line);
        }
    }
}
