using System.Net;
using System.Net.Sockets;
using System.Text;

namespace NearMiss.Tests.Ui;

/// <summary>
/// A real HTTP server on 127.0.0.1 at a free port, answering every GET with the status, media type and body
/// it is set to, and keeping the requests it saw. <see cref="Hold"/> keeps answers back until released.
/// </summary>
internal sealed class RankServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly List<Uri> _requests = new();
    private readonly List<string> _rawUrls = new();
    private TaskCompletionSource _gate = Released();

    public RankServer()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        baseUrl = $"http://127.0.0.1:{port}/";
        _listener.Prefixes.Add(baseUrl);
        _listener.Start();
        _ = Task.Run(Serve);
    }

    public int port { get; }
    public string baseUrl { get; }
    public int status { get; set; } = 200;
    public string? contentType { get; set; } = "text/plain; charset=utf-8";
    public string body { get; set; } = "#7 of 1000";

    public IReadOnlyList<Uri> requests { get { lock (_requests) return _requests.ToArray(); } }
    public IReadOnlyList<string> rawUrls { get { lock (_requests) return _rawUrls.ToArray(); } }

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
        lock (_requests)
        {
            _requests.Add(ctx.Request.Url!);
            _rawUrls.Add(ctx.Request.RawUrl ?? "");
        }
        await _gate.Task;
        try
        {
            var bytes = Encoding.UTF8.GetBytes(body);
            ctx.Response.StatusCode = status;
            if (contentType != null) ctx.Response.ContentType = contentType;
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
