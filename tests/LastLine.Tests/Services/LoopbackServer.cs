/*
 * Serves real HTTP answers to tests from a handler delegate. The constructor finds a port, starts
 * the listener and launches the loop, which passes each request to a task of its own. That task
 * turns the handler's tuple into the response. The loop updates the request count and last path
 * while the test thread reads them, and disposing stops the listener, which ends the loop.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace LastLine.Tests.Services;

/// <summary>A real HTTP server on 127.0.0.1 with a free port; each request is answered by the handler.</summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Func<HttpListenerRequest, Task<(int status, string contentType, byte[] body)>> _handler;
    private readonly Task _loop;
    private int _requests;

    public LoopbackServer(Func<HttpListenerRequest, Task<(int status, string contentType, byte[] body)>> handler)
    {
        _handler = handler;
        // Port 0 makes the system pick a free port, but the probe must let go of it before the
        // listener can bind, and another process may take it in between. Attempts 0 to 4 retry
        // with a new port; a sixth failure reaches the caller.
        for (int attempt = 0; ; attempt++)
        {
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            Port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            _listener.Prefixes.Clear();
            _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
            try { _listener.Start(); break; }
            catch (HttpListenerException) when (attempt < 5) { }
        }
        _loop = Task.Run(Loop);
    }

    public int Port { get; }
    public string BaseUrl => $"http://127.0.0.1:{Port}";
    public int Requests => Volatile.Read(ref _requests);
    public string? LastPath { get; private set; }

    public static LoopbackServer Text(int status, string body) =>
        new(_ => Task.FromResult((status, "application/json", Encoding.UTF8.GetBytes(body))));

    /// <summary>Answers with the server date <paramref name="date"/> in the platform's JSON form.</summary>
    public static LoopbackServer Date(Func<DateTimeOffset> date) =>
        new(_ => Task.FromResult((200, "application/json", Encoding.UTF8.GetBytes(
            "{\"type\":\"Date\",\"iso\":\"" + date().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'") + "\"}"))));

    private async Task Loop()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext ctx;
            // Stopping the listener makes this pending wait throw, which is how the loop normally
            // ends.
            try { ctx = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            // Counted before the handler runs, so failed answers count too.
            Interlocked.Increment(ref _requests);
            LastPath = ctx.Request.Url?.AbsolutePath;
            _ = Task.Run(async () =>
            {
                // A throwing handler gives the client a broken connection, not an error status.
                try
                {
                    var (status, type, body) = await _handler(ctx.Request);
                    ctx.Response.StatusCode = status;
                    ctx.Response.ContentType = type;
                    ctx.Response.ContentLength64 = body.Length;
                    await ctx.Response.OutputStream.WriteAsync(body);
                    ctx.Response.Close();
                }
                catch (Exception) { try { ctx.Response.Abort(); } catch (Exception) { } }
            });
        }
    }

    public void Dispose()
    {
        try { _listener.Stop(); _listener.Close(); } catch (ObjectDisposedException) { }
        try { _loop.Wait(TimeSpan.FromSeconds(2)); } catch (AggregateException) { }
    }
}
