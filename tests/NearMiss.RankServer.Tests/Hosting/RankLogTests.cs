/*
 * Checks that RankLog.Line builds one printable line from a level, a category and a message.
 */
using Microsoft.Extensions.Logging;
using NearMiss.RankServer.Hosting;

namespace NearMiss.RankServer.Tests.Hosting;

/// <summary>The log's lines: the level and the framework's source in front, and what a request sent never breaking the line.</summary>
public sealed class RankLogTests
{
    [Theory]
    [InlineData(LogLevel.Information, "NearMiss.RankServer", "listening on http://127.0.0.1:5080", "rank server: listening on http://127.0.0.1:5080")]
    [InlineData(LogLevel.Warning, "NearMiss.RankServer.Hosting.ErrorAnswers", "request /x\r\nrank server: forged", "rank server: warning: request /x\\r\\nrank server: forged")]
    [InlineData(LogLevel.Error, "Microsoft.AspNetCore.Server.Kestrel", "bad \"\u001b[2J\u0000\"", "rank server: error: Microsoft.AspNetCore.Server.Kestrel: bad \"\\x1B[2J\\x00\"")]
    [InlineData(LogLevel.Error, "NearMiss.RankServer", "tab\there, line\u2029end", "rank server: error: tab\\there, line\\u{2029}end")]
    public void A_log_line_escapes_control_characters(LogLevel level, string category, string message, string line) =>
        Assert.Equal(line, RankLog.Line(level, category, message));
}
