using Microsoft.Extensions.Logging;

namespace NearMiss.RankServer.Tests;

/// <summary>Keeps every entry the service logs as "level: category: message", with the exception's text beneath when one is logged.</summary>
public sealed class LogLines : ILoggerProvider
{
    private readonly List<string> _lines = [];

    public IReadOnlyList<string> lines
    {
        get { lock (_lines) return _lines.ToList(); }
    }

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    public void Dispose() { }

    private sealed class Logger(LogLines owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // The message escaped as the console formatter writes it; an exception's details after it, as they would leak.
            var line = $"{logLevel}: {category}: {NearMiss.Platform.SafeText.Escape(formatter(state, exception))}" + (exception != null ? "\n" + exception : "");
            lock (owner._lines) owner._lines.Add(line);
        }
    }
}
