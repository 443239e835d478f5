using NearMiss.Platform;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Logging.Console;

namespace NearMiss.RankServer.Hosting;

/// <summary>
/// The service's log on the console, one entry per line: "rank server: ", the level for a warning or an error,
/// the message (a framework's entry names its source first), its control characters escaped so that what a
/// request sent never starts a line of its own, and an exception's details on the lines after it.
/// Errors go to stderr, the rest to stdout. The service's own entries are written from Information up, the
/// framework's from Warning up.
/// </summary>
public static class RankLog
{
    /// <summary>Where the service's own categories begin.</summary>
    public const string Category = "NearMiss.RankServer";

    public static void Configure(ILoggingBuilder logging)
    {
        logging.ClearProviders();
        logging.AddConsole(c =>
        {
            c.FormatterName = LineFormatter.Id;
            c.LogToStandardErrorThreshold = LogLevel.Error;
        });
        logging.AddConsoleFormatter<LineFormatter, ConsoleFormatterOptions>();
        logging.SetMinimumLevel(LogLevel.Warning);
        logging.AddFilter(Category, LogLevel.Information);
    }

    /// <summary>The log of a process, for what it says before (or without) a service of its own.</summary>
    public static ILoggerFactory Factory() => LoggerFactory.Create(Configure);

    /// <summary>One entry's line, without the exception's details.</summary>
    public static string Line(LogLevel level, string category, string? message)
    {
        var head = level switch
        {
            >= LogLevel.Error => "rank server: error: ",
            LogLevel.Warning => "rank server: warning: ",
            _ => "rank server: ",
        };
        var source = category.StartsWith(Category, StringComparison.Ordinal) ? "" : category + ": ";
        return head + source + SafeText.Escape(message);
    }

    private sealed class LineFormatter() : ConsoleFormatter(Id)
    {
        private const string HostCategory = "Microsoft.Extensions.Hosting.Internal.Host";

        public const string Id = "rank";

        public override void Write<TState>(in LogEntry<TState> entry, IExternalScopeProvider? scopeProvider, TextWriter textWriter)
        {
            var message = entry.Formatter(entry.State, entry.Exception);
            if (string.IsNullOrEmpty(message) && entry.Exception == null) return;
            // The host's own report of a listener that could not bind (a port in use): the executable says it in one line.
            if (entry.Category == HostCategory && entry.Exception is IOException) return;
            textWriter.WriteLine(Line(entry.LogLevel, entry.Category, message));
            if (entry.Exception != null) textWriter.WriteLine(entry.Exception.ToString());
        }
    }
}
