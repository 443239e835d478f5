/*
 * Log lines declared as extension methods on ILogger, whose bodies the logging source generator
 * writes from the attributes, so class and methods must stay partial and each placeholder must
 * match a parameter's name, ignoring case.
 */
namespace NearMiss.RankServer.Verify;

/// <summary>What the run checks log: faults of the game's code met while checking a run, one line each, no stack trace.</summary>
public static partial class VerifyLog
{
    /// <summary>
    /// Takes strings because an Exception parameter would be handed to the logger, which usually
    /// prints its stack trace.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Error, Message = "the game's replay reader failed: {Type}: {Message}")]
    public static partial void ReaderFault(this ILogger log, string type, string message);

    [LoggerMessage(Level = LogLevel.Error, Message = "checking a run failed: {Type}: {Message}")]
    public static partial void CheckFault(this ILogger log, string type, string message);

    [LoggerMessage(Level = LogLevel.Warning, Message = "run {Id}: attempt {Attempt} failed, it will be tried again: {Reason}")]
    public static partial void RunRetried(this ILogger log, string id, int attempt, string reason);

    /// <summary>
    /// Here the number is a total: 3 reads "after 3 failed attempts", while RunRetried's names the
    /// single attempt that failed.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Error, Message = "run {Id}: moved to the dead runs after {Attempt} failed attempts: {Reason}")]
    public static partial void RunBuried(this ILogger log, string id, int attempt, string reason);

    [LoggerMessage(Level = LogLevel.Warning, Message = "the run queue cannot be reached: {Reason}")]
    public static partial void QueueUnreachable(this ILogger log, string reason);
}
