using System.Net;
using System.Net.Sockets;
using System.Text;

namespace NearMiss.Testing;

/// <summary>
/// A real HTTP server on 127.0.0.1 at a free port, answering every request with the status, media type and body
/// it is set to (or, for a path given its own answer with <c>AnswerAt</c>, with that one), and keeping the
/// requests it saw, with their methods and bodies. A path may also be given answers in turn (<c>AnswerInTurn</c>:
/// each request takes the next, the last one repeats), each with a Location header if it names one.
/// <see cref="Hold"/> keeps answers back until released.
/// </summary>
internal sealed class RankServer : IDisposable
{
    private readonly HttpListener _listener;
    private readonly List<Uri> _requests = new();
    private readonly List<string> _rawUrls = new();
    private TaskCompletionSource _gate = Released();
    private readonly Dictionary<string, (int status, string? type, byte[] body)> _byPath = new();
    private readonly Dictionary<string, Queue<(int status, string? type, byte[] body, string? location)>> _inTurn = new();
    private readonly List<(string method, Uri url, byte[] body)> _received = new();

    public RankServer()
    {
        // The free port is found with a listener of its own, closed again before the server takes it; a test
        // running beside this one may take the same port in between, so a port found taken is given up for another.
        for (int attempt = 1; ; attempt++)
        {
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            baseUrl = $"http://127.0.0.1:{port}/";
            _listener = new HttpListener();
            _listener.Prefixes.Add(baseUrl);
            try
            {
                _listener.Start();
                break;
            }
            catch (HttpListenerException) when (attempt < 5)
            {
                _listener.Close();
            }
        }
        _ = Task.Run(Serve);
    }

    public int port { get; }
    public string baseUrl { get; }
    public int status { get; set; } = 200;
    public string? contentType { get; set; } = "text/plain; charset=utf-8";
    public string body { get; set; } = "#7 of 1000";

    public IReadOnlyList<Uri> requests { get { lock (_requests) return _requests.ToArray(); } }
    public IReadOnlyList<string> rawUrls { get { lock (_requests) return _rawUrls.ToArray(); } }

    /// <summary>Every request seen: its method, address and body.</summary>
    public IReadOnlyList<(string method, Uri url, byte[] body)> received { get { lock (_requests) return _received.ToArray(); } }

    /// <summary>Requests to <paramref name="path"/> (the address's path, e.g. "/runs") get this answer from now on.</summary>
    public void AnswerAt(string path, int status, string? type, byte[] body)
    {
        lock (_requests) _byPath[path] = (status, type, body);
    }

    public void AnswerAt(string path, int status, string? type, string body) => AnswerAt(path, status, type, Encoding.UTF8.GetBytes(body));

    /// <summary>Requests to <paramref name="path"/> get these answers one after another, the last one from then on (before any <c>AnswerAt</c> answer).</summary>
    public void AnswerInTurn(string path, params (int status, string? type, string body, string? location)[] answers)
    {
        var turn = new Queue<(int, string?, byte[], string?)>();
        foreach (var a in answers) turn.Enqueue((a.status, a.type, Encoding.UTF8.GetBytes(a.body), a.location));
        lock (_requests) _inTurn[path] = turn;
    }

    public void Hold() => _gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
    public void Release() => _gate.TrySetResult();

    private static TaskCompletionSource Released()
    {
        var t = new TaskCompletionSource();
        t.SetResult();
        return t;
    }

    private async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext ctx;
            try { ctx = await _listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            _ = Task.Run(() => Answer(ctx));
        }
    }

    private async Task Answer(HttpListenerContext ctx)
    {
        var sent = new MemoryStream();
        try { await ctx.Request.InputStream.CopyToAsync(sent); }
        catch (Exception e) when (e is HttpListenerException or IOException) { }
        lock (_requests)
        {
            _requests.Add(ctx.Request.Url!);
            _rawUrls.Add(ctx.Request.RawUrl ?? "");
            _received.Add((ctx.Request.HttpMethod, ctx.Request.Url!, sent.ToArray()));
        }
        await _gate.Task;
        (int status, string? type, byte[] body) answer;
        string? location = null;
        lock (_requests)
        {
            var path = ctx.Request.Url!.AbsolutePath;
            if (_inTurn.TryGetValue(path, out var turn) && turn.Count > 0)
            {
                var next = turn.Count > 1 ? turn.Dequeue() : turn.Peek();
                answer = (next.status, next.type, next.body);
                location = next.location;
            }
            else if (!_byPath.TryGetValue(path, out answer)) answer = (status, contentType, Encoding.UTF8.GetBytes(body));
        }
        try
        {
            var bytes = answer.body;
            ctx.Response.StatusCode = answer.status;
            if (answer.type != null) ctx.Response.ContentType = answer.type;
            if (location != null) ctx.Response.AddHeader("Location", location);
            ctx.Response.ContentLength64 = bytes.Length;
            await ctx.Response.OutputStream.WriteAsync(bytes);
            ctx.Response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { }
    }

    public void Dispose()
    {
        Release();
        // Closing looks the port up again and may try to bind it anew; once another process has taken the port
        // that fails with "address already in use", which says nothing about the test.
        try { _listener.Close(); }
        catch (Exception e) when (e is ObjectDisposedException or HttpListenerException) { }
    }
}
