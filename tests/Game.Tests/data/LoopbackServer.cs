/*
 * Gives sync tests a real HTTP endpoint on the loopback address. The constructor picks a free port
 * and starts loop, which accepts requests and hands each to serve on its own task; serve records
 * the request, asks Handler for a reply and writes it. Requests and Handler are used from pool
 * threads while the test runs, hence the concurrent queue.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Game.Tests.data;

/// <summary>A scripted HTTP server on 127.0.0.1 that records what it receives.</summary>
public sealed class LoopbackServer : IDisposable
{
    public sealed record Received(string Method, string Path, string Body, string? Authorization, string? ContentType);
    public sealed record Reply(int Status, string Body, int DelayMs = 0);

    readonly HttpListener _listener = new();
    readonly CancellationTokenSource _stop = new();
    public ConcurrentQueue<Received> Requests { get; } = new();
    /// <summary>
    /// Looked up again for each request, so a test can swap the reply midway. If it throws, the
    /// client gets a dropped connection and no status code.
    /// </summary>
    public Func<Received, Reply> Handler = _ => new Reply(200, "{\"code\":1}");
    public string Url { get; }

    public LoopbackServer()
    {
        // Port 0 lets the system choose a free port. The probe must stop before the listener can
        // bind the same number.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        Url = $"http://127.0.0.1:{port}/sync/";
        _listener.Prefixes.Add(Url);
        _listener.Start();
        _ = Task.Run(loop);
    }

    public int Count(string method) => Requests.Count(r => r.Method == method);
    /// <summary>
    /// Throws when no request with that method has arrived, so wait for Count first.
    /// </summary>
    public Received Last(string method) => Requests.Last(r => r.Method == method);

    async Task loop()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            // Stopping the listener makes the pending wait throw, which is how the loop ends.
            try { ctx = await _listener.GetContextAsync(); }
            catch { return; }
            // Not awaited, so a reply with a long DelayMs does not hold up the next request.
            _ = Task.Run(() => serve(ctx));
        }
    }

    async Task serve(HttpListenerContext ctx)
    {
        try
        {
            string body;
            using (var r = new StreamReader(ctx.Request.InputStream, Encoding.UTF8)) body = await r.ReadToEndAsync();
            var got = new Received(ctx.Request.HttpMethod, ctx.Request.Url!.AbsolutePath, body, ctx.Request.Headers["Authorization"], ctx.Request.ContentType);
            // Recorded before the handler and the delay, so a test can see a request whose reply
            // is still pending.
            Requests.Enqueue(got);
            Reply reply = Handler(got);
            if (reply.DelayMs > 0) await Task.Delay(reply.DelayMs, _stop.Token);
            byte[] bytes = Encoding.UTF8.GetBytes(reply.Body);
            ctx.Response.StatusCode = reply.Status;
            ctx.Response.ContentLength64 = bytes.Length;
            await ctx.Response.OutputStream.WriteAsync(bytes);
            ctx.Response.Close();
        }
        catch
        {
            try { ctx.Response.Abort(); } catch { /* gone */ }
        }
    }

    public void Dispose()
    {
        // Cancels first so that delayed replies wake up and abort.
        _stop.Cancel();
        try { _listener.Stop(); _listener.Close(); } catch { /* closing */ }
    }
}
