using System.Buffers.Text;
using System.Net;
using System.Net.Sockets;
using System.Text;
using NearMiss.Platform;

namespace NearMiss.RankServer.Bench;

/// <summary>
/// One benchmark client: a kept-alive HTTP/1.1 connection that sends the game's rank request and reads the
/// bare number it answers. It writes the request into a buffer of its own and parses only the status line and
/// Content-Length, so the client costs next to nothing per request: HttpClient in the same process made
/// about 4 kB of garbage and several thread hand-overs per request, which the service's figures then carried.
/// </summary>
public sealed class RankClient : IAsyncDisposable
{
    private readonly Socket _socket;
    private readonly byte[] _request = new byte[512], _response = new byte[4096];
    /// <summary>The request up to the device id, and its end after the score.</summary>
    private readonly int _head;
    private readonly byte[] _tail;
    private int _filled;
    private const string ScoreField = "&" + RankWire.ScoreParameter + "=";

    private RankClient(Socket socket, string host)
    {
        _socket = socket;
        _head = Encoding.ASCII.GetBytes($"GET /{RankWire.Rank}?{RankWire.DeviceParameter}=", _request);
        _tail = Encoding.ASCII.GetBytes($" HTTP/1.1\r\nHost: {host}\r\n\r\n");
    }

    public static async Task<RankClient> Connect(Uri server)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        await socket.ConnectAsync(new IPEndPoint(IPAddress.Parse(server.Host), server.Port)).ConfigureAwait(false);
        return new RankClient(socket, server.Authority);
    }

    /// <summary>Sends one rank request (device ids are ASCII) and answers the rank; throws on anything but a 200 with a number.</summary>
    public Task<long> Rank(string device, long score)
    {
        Send(device, score);
        return Answer();
    }

    /// <summary>Writes a rank request on the calling thread (a few dozen bytes: the socket takes them at once).</summary>
    public void Send(string device, long score)
    {
        int at = _head;
        at += Encoding.ASCII.GetBytes(device, _request.AsSpan(at));
        at += Encoding.ASCII.GetBytes(ScoreField, _request.AsSpan(at));
        Utf8Formatter.TryFormat(score, _request.AsSpan(at), out int written);
        at += written;
        _tail.CopyTo(_request, at);
        at += _tail.Length;
        for (int done = 0; done < at;) done += _socket.Send(_request, done, at - done, SocketFlags.None);
    }

    /// <summary>Reads the answer to the request sent: the rank; throws on anything but a 200 with a number.</summary>
    public async Task<long> Answer()
    {
        _filled = 0;
        int headEnd, bodyLength;
        while (true)
        {
            int read = await _socket.ReceiveAsync(_response.AsMemory(_filled)).ConfigureAwait(false);
            if (read == 0) throw new IOException("the service closed the connection");
            _filled += read;
            headEnd = _response.AsSpan(0, _filled).IndexOf("\r\n\r\n"u8);
            if (headEnd < 0) continue;
            bodyLength = ContentLength(_response.AsSpan(0, headEnd));
            if (_filled >= headEnd + 4 + bodyLength) break;
        }
        var response = _response.AsSpan(0, _filled);
        if (!response.StartsWith("HTTP/1.1 200 "u8))
            throw new IOException("the service answered " + Encoding.ASCII.GetString(response[..response.IndexOf("\r\n"u8)]));
        if (!Utf8Parser.TryParse(response.Slice(headEnd + 4, bodyLength), out long rank, out int used) || used != bodyLength)
            throw new IOException("the service answered no rank");
        return rank;
    }

    private static int ContentLength(ReadOnlySpan<byte> head)
    {
        var name = "\r\ncontent-length:"u8;
        for (int i = 0; i + name.Length <= head.Length; i++)
        {
            if (!Ascii.EqualsIgnoreCase(head.Slice(i, name.Length), name)) continue;
            var value = head[(i + name.Length)..];
            int end = value.IndexOf("\r\n"u8);
            if (end >= 0) value = value[..end];
            if (Utf8Parser.TryParse(value.Trim((byte)' '), out int length, out _)) return length;
        }
        throw new IOException("the service's answer has no Content-Length");
    }

    public ValueTask DisposeAsync()
    {
        _socket.Dispose();
        return ValueTask.CompletedTask;
    }
}
