/*
 * Declares the start-up and refusal messages that Program.cs logs, each as a partial method whose
 * body the logging source generator writes from its attribute. Placeholders are matched to
 * parameters by name, so the two must be renamed together. Called on a logger of RankLog.Category,
 * the Information lines pass the filter and go to stdout, while the Error ones go to stderr.
 */
namespace NearMiss.RankServer.Hosting;

/// <summary>What the executable says on its way up and when it cannot start (the tests read the listening line's address).</summary>
public static partial class StartupLog
{
    /// <summary>
    /// Logged once the server has started, so a port given as 0 appears as the one actually bound.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Information, Message = "listening on {Urls}, store {Store}")]
    public static partial void Listening(this ILogger log, string urls, string store);

    [LoggerMessage(Level = LogLevel.Information, Message = "runs are not checked (--no-verify)")]
    public static partial void NotChecking(this ILogger log);

    /// <summary>
    /// AtOnce arrives already worded by the caller, such as "one at a time" or "4 at a time".
    /// </summary>
    [LoggerMessage(Level = LogLevel.Information, Message = "checking runs of build {Build} with {Config} ({ConfigHash}), {AtOnce}")]
    public static partial void Checking(this ILogger log, string build, string config, string configHash, string atOnce);

    [LoggerMessage(Level = LogLevel.Information, Message = "--role api: posted runs are queued for the workers, none is played here")]
    public static partial void QueuingOnly(this ILogger log);

    [LoggerMessage(Level = LogLevel.Information, Message = "worker on store {Store}: playing queued runs of build {Build} ({ConfigHash}), {AtOnce}")]
    public static partial void Working(this ILogger log, string store, string build, string configHash, string atOnce);

    /// <summary>
    /// Logged once per address, and start-up carries on.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Warning, Message = "{Url} serves plain HTTP beyond this machine; serve players through a TLS-terminating proxy")]
    public static partial void PlainHttp(this ILogger log, string url);

    [LoggerMessage(Level = LogLevel.Error, Message = "--bench: the benchmark is a program of its own: dotnet run -c Release --project src/NearMiss.RankServer.Bench -- [the same options]")]
    public static partial void BenchMoved(this ILogger log);

    /// <summary>
    /// The reason is passed as a value, not as the template, so braces in text the user typed are
    /// not read as placeholders.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Error, Message = "{Reason}")]
    public static partial void BadCommandLine(this ILogger log, string reason);

    [LoggerMessage(Level = LogLevel.Error, Message = "cannot read the game configuration {Config}: {Reason}")]
    public static partial void ConfigUnreadable(this ILogger log, string config, string reason);

    [LoggerMessage(Level = LogLevel.Error, Message = "the game refuses the configuration: {Reason}")]
    public static partial void ConfigRefused(this ILogger log, string reason);

    [LoggerMessage(Level = LogLevel.Error, Message = "cannot listen on {Urls}: {Reason}")]
    public static partial void CannotListen(this ILogger log, string urls, string reason);

    [LoggerMessage(Level = LogLevel.Error, Message = "cannot open the store {Store}: {Reason}")]
    public static partial void StoreUnopened(this ILogger log, string store, string reason);
}
