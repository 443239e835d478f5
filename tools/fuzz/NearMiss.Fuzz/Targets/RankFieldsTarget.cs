using System.Text;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.WebUtilities;
using Microsoft.Extensions.Primitives;
using NearMiss.Platform;
using NearMiss.RankServer.Api;

namespace NearMiss.Fuzz.Targets;

/// <summary>
/// The rank service's request fields as its endpoints take them. The input is a query string, a NUL, a route
/// segment (the date or a device), a NUL and a request body: the query's device, score and count, the segment as a
/// day and a device, and the body through <see cref="BodyReader"/> with the length the request announces. Every check
/// answers a value or the reason it refuses; an exception out of one is a crash.
/// </summary>
public static class RankFieldsTarget
{
    private const long MaxScore = 10_000_000;
    private const int BodyLimit = 4096;

    public static void Run(byte[] bytes)
    {
        var span = bytes.AsSpan();
        int cut = span.IndexOf((byte)0);
        var query = cut < 0 ? span : span[..cut];
        var rest = cut < 0 ? ReadOnlySpan<byte>.Empty : span[(cut + 1)..];
        cut = rest.IndexOf((byte)0);
        var segment = cut < 0 ? rest : rest[..cut];
        var body = cut < 0 ? ReadOnlySpan<byte>.Empty : rest[(cut + 1)..];

        var q = QueryHelpers.ParseQuery(Encoding.UTF8.GetString(query));
        StringValues? Get(string name) => q.TryGetValue(name, out var v) ? v : (StringValues?)null;
        if (Fields.Device(Get(RankWire.DeviceParameter), out _) is { } device) DeviceTag.Of(device);
        Fields.Score(Fields.Single(Get(RankWire.ScoreParameter), RankWire.ScoreParameter, out _), MaxScore, out _);
        Fields.Count(Get(RankWire.CountParameter), RankWire.CountParameter, 10, 1, 100, out _);
        Fields.Count(Get(RankWire.CountParameter), RankWire.CountParameter, 5, 0, 50, out _);

        var text = Encoding.UTF8.GetString(segment);
        Fields.Day(text, out _);
        Fields.Device(text, out _);
        Fields.IsDevice(text);
        DeviceTag.Of(text);

        var context = new DefaultHttpContext();
        context.Request.Body = new MemoryStream(body.ToArray());
        // The announced length: none, the true one, or one that says less or more than the body holds.
        context.Request.ContentLength = (body.Length % 4) switch { 0 => null, 1 => body.Length, 2 => body.Length / 2, _ => body.Length + BodyLimit };
        var (read, status, refused) = BodyReader.Read(context.Request, BodyLimit).GetAwaiter().GetResult();
        if ((read == null) == (refused == null) || (read != null && status != 200))
            throw new InvalidOperationException($"BodyReader answered body {(read == null ? "null" : read.Length)}, status {status}, reason {refused ?? "none"}");
    }
}
