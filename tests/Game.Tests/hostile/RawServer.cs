/*
 * Accepts loopback connections on a port the system picks, reads one request from each and lets
 * Reply write raw bytes back. The constructor starts listening before it starts the accept loop,
 * so Url can be used as soon as it returns; each accepted connection is then served on a task of
 * its own. Those tasks and the test share Heads, so it is used under a lock on the list itself.
 * Dispose cancels the token that accepts, reads and replies all get.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Game.Tests.hostile;

/// <summary>
/// A one-purpose HTTP server on 127.0.0.1 that answers every request with bytes the test writes itself
/// (any status line, any headers, any length), and records the request heads it got.
/// </summary>
public sealed class RawServer : IDisposable
{
    readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource _stop = new();
    public readonly List<string> Heads = new();
    /// <summary>Writes the whole reply to the stream.</summary>
    public Func<Stream, CancellationToken, Task> Reply = (s, t) => write(s, "HTTP/1.1 200 OK", "{\"code\":1}", t);
    public string Url { get; }

    public RawServer()
    {
        _listener.Start();
        Url = "http://127.0.0.1:" + ((IPEndPoint)_listener.LocalEndpoint).Port + "/sync/";
        _ = Task.Run(loop);
    }

    async Task loop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient c;
            try { c = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch { return; }
            _ = Task.Run(() => serve(c));
        }
    }

    async Task serve(TcpClient c)
    {
        using (c)
        {
            try
            {
                NetworkStream s = c.GetStream();
                var head = new StringBuilder();
                // One byte per read stops exactly at the blank line, so the body stays in the
                // stream; a closed connection ends the loop too.
                var buf = new byte[1];
                while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal) && await s.ReadAsync(buf, _stop.Token) == 1) head.Append((char)buf[0]);
                int len = 0;
                foreach (string line in head.ToString().Split("\r\n"))
                    if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase)) len = int.Parse(line.Substring(15).Trim(), CultureInfo.InvariantCulture);
                // The body is read only to be drained: closing a socket with unread data can reset
                // the connection and lose the reply.
                var body = new byte[len];
                for (int n = 0; n < len;) n += await s.ReadAsync(body.AsMemory(n), _stop.Token);
                lock (Heads) Heads.Add(head.ToString());
                await Reply(s, _stop.Token);
            }
            catch { /* the client went away */ }
        }
    }

    public static async Task write(Stream s, string statusLine, string body, CancellationToken t)
    {
        byte[] b = Encoding.UTF8.GetBytes(body);
        // Content-Length counts UTF-8 bytes, not characters.
        byte[] head = Encoding.UTF8.GetBytes(statusLine + "\r\nContent-Type: application/json\r\nContent-Length: " + b.Length + "\r\nConnection: close\r\n\r\n");
        await s.WriteAsync(head, t);
        await s.WriteAsync(b, t);
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
