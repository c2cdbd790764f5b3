/*
 * Carries one HTTP exchange from building the message to handing its outcome to a callback. Fields
 * and headers are filled in first; then Send or SendAndWait starts the job, and moving State off
 * Initial makes an instance serve one request only. Both go through ExecuteAsync, which turns
 * replies, aborts, time-outs and failures into a state, a response and an exception instead of
 * throwing. Complete publishes those three and calls back: Send reaches it through a post to the
 * frame thread, SendAndWait calls it directly.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;
using Engine.Core;

namespace Game.Data;

/// <summary>
/// One HTTP request over System.Net.Http. It runs on the thread pool; the callback runs on the frame
/// thread (through <see cref="MainThread"/>) with the final state, exactly once, and only in the host that
/// sent it: a request still in flight when its host quits is aborted and its completion dropped.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The token source is only cancelled: no timer, no wait handle to free.")]
public sealed class HttpJob : IRequestHandle
{
    public readonly Uri? Uri;
    public readonly HttpMethod Method;
    public bool IsKeepAlive;
    public bool DisableCache;
    /// <summary>
    /// Counts only while a new connection is opened; a request that reuses a pooled connection does
    /// not run ConnectAsync.
    /// </summary>
    public TimeSpan ConnectTimeout = TimeSpan.FromSeconds(20);
    /// <summary>
    /// Covers connecting, sending and reading the body together, so a slow body can end in TimedOut
    /// after the headers arrived.
    /// </summary>
    public TimeSpan Timeout = TimeSpan.FromSeconds(60);
    public byte[]? RawData;
    /// <summary>Largest reply body taken; a longer reply fails the request (read as a stream, never whole).</summary>
    public long MaxResponseBytes = DefaultMaxResponseBytes;
    public const long DefaultMaxResponseBytes = 4 * 1024 * 1024;
    public readonly Dictionary<string, string> Headers = new(StringComparer.OrdinalIgnoreCase);

    public HttpJobState State { get; private set; } = HttpJobState.Initial;
    public HttpJobResponse? Response { get; private set; }
    public Exception? Exception { get; private set; }

    readonly Action<HttpJob, HttpJobResponse?> _callback;
    readonly CancellationTokenSource _cts = new();
    int _aborted;
    int _generation;
    CancellationTokenRegistration _hostEnding;

    /// <summary>
    /// Carries ConnectTimeout inside the message to ConnectAsync, which is static and shared, so it
    /// cannot see the job.
    /// </summary>
    static readonly HttpRequestOptionsKey<TimeSpan> ConnectTimeoutKey = new("sunmarket.connectTimeout");

    // One client for the process: the handler pools connections, and the connect step enforces each
    // request's own connect time-out.
    static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        UseCookies = false,
        AllowAutoRedirect = true,
        ConnectCallback = ConnectAsync,
    })
    { Timeout = System.Threading.Timeout.InfiniteTimeSpan };

    public HttpJob(Uri? uri, HttpMethod method, Action<HttpJob, HttpJobResponse?> callback)
    {
        Uri = uri;
        Method = method;
        _callback = callback;
    }

    /// <summary>
    /// A later value replaces an earlier one even if the name's case differs. Call it before
    /// sending, because ExecuteAsync enumerates Headers on a pool thread.
    /// </summary>
    public void SetHeader(string name, string value) => Headers[name] = value;

    public HttpJob Send()
    {
        if (State != HttpJobState.Initial) return this;
        State = HttpJobState.Processing;
        _generation = MainThread.Generation;
        // Registered before the task starts, so RunAsync has the registration to dispose. If the
        // host is already ending, Abort runs right here and the request ends as Aborted.
        _hostEnding = MainThread.HostEnding.Register(Abort);
        _ = Task.Run(RunAsync);
        return this;
    }

    /// <summary>Stops the request; it completes as Aborted.</summary>
    public void Abort()
    {
        // Only signals the token: State stays Processing until Complete runs. Repeated calls do
        // nothing, and an abort before Send takes effect once the request starts.
        if (Interlocked.Exchange(ref _aborted, 1) == 0) _cts.Cancel();
    }

    async Task RunAsync()
    {
        var (state, resp, error) = await ExecuteAsync().ConfigureAwait(false);
        // Unhooks the finished job, which the host's token would otherwise keep referenced.
        _hostEnding.Dispose();
        MainThread.Post(() => Complete(state, resp, error), _generation);
    }

    /// <summary>
    /// Sends and waits for the outcome on this thread (the quit, when no later frame will run a completion);
    /// the callback runs here before it returns. The request's own time-outs bound the wait.
    /// </summary>
    public HttpJobResponse? SendAndWait()
    {
        // A job already started is not waited for: this returns the Response held so far, which is
        // null while a Send is in flight.
        if (State != HttpJobState.Initial) return Response;
        State = HttpJobState.Processing;
        // The work runs on the pool, so its continuations do not need the thread that is blocked
        // here.
        var (state, resp, error) = Task.Run(ExecuteAsync).GetAwaiter().GetResult();
        Complete(state, resp, error);
        return resp;
    }

    async Task<(HttpJobState, HttpJobResponse?, Exception?)> ExecuteAsync()
    {
        HttpJobState state;
        HttpJobResponse? resp = null;
        Exception? error = null;
        try
        {
            if (Uri == null) throw new InvalidOperationException("no address set");
            using var msg = new HttpRequestMessage(Method, Uri);
            msg.Options.Set(ConnectTimeoutKey, ConnectTimeout);
            msg.Headers.ConnectionClose = !IsKeepAlive;
            if (DisableCache)
            {
                msg.Headers.CacheControl = new CacheControlHeaderValue { NoCache = true, NoStore = true };
                msg.Headers.Pragma.ParseAdd("no-cache");
            }
            string? contentType = null;
            foreach (var h in Headers)
            {
                // A line break would start a header of its own; the value stays out of the message.
                if (!IsHeaderSafe(h.Key) || !IsHeaderSafe(h.Value)) throw new InvalidOperationException("header " + SafeName(h.Key) + " holds a line break or control character");
                // Content-Type is a content header, which the message's own header collection
                // refuses, so it is held back for the body. Without RawData it is not sent.
                if (h.Key.Equals("Content-Type", StringComparison.OrdinalIgnoreCase)) { contentType = h.Value; continue; }
                msg.Headers.TryAddWithoutValidation(h.Key, h.Value);
            }
            if (RawData != null)
            {
                msg.Content = new ByteArrayContent(RawData);
                if (contentType != null) msg.Content.Headers.TryAddWithoutValidation("Content-Type", contentType);
            }

            using var timeout = new CancellationTokenSource(Timeout);
            using var linked = CancellationTokenSource.CreateLinkedTokenSource(_cts.Token, timeout.Token);
            // The filters tell the causes of a cancellation apart, and their order lets an abort
            // win when the time-out has fired too. Other failures, such as an oversized reply,
            // fall through to the outer catch.
            try
            {
                using HttpResponseMessage r = await Client.SendAsync(msg, HttpCompletionOption.ResponseHeadersRead, linked.Token).ConfigureAwait(false);
                byte[] body = await ReadBounded(r.Content, MaxResponseBytes, linked.Token).ConfigureAwait(false);
                // Any status counts as Finished once the body is read: a 404 gives Finished with
                // StatusCode 404, and the callback has to check IsSuccess.
                resp = new HttpJobResponse
                {
                    StatusCode = (int)r.StatusCode,
                    Message = r.ReasonPhrase ?? "",
                    Data = body,
                    DataAsText = Encoding.UTF8.GetString(body),
                };
                state = HttpJobState.Finished;
            }
            catch (OperationCanceledException) when (_cts.IsCancellationRequested) { state = HttpJobState.Aborted; }
            catch (OperationCanceledException) when (timeout.IsCancellationRequested) { state = HttpJobState.TimedOut; }
            catch (Exception e) when (IsConnectTimeout(e)) { state = HttpJobState.ConnectionTimedOut; error = e; }
        }
        catch (Exception e)
        {
            // Takes a missing address, a refused header and network failures. Once the job is
            // cancelled, whatever was thrown counts as Aborted.
            state = _cts.IsCancellationRequested ? HttpJobState.Aborted : HttpJobState.Error;
            error = e;
        }
        return (state, resp, error);
    }

    /// <summary>
    /// The three results are set before the callback, which may read them from the job. An
    /// exception it throws is logged and goes no further, so it cannot disturb the frame thread or
    /// SendAndWait.
    /// </summary>
    void Complete(HttpJobState state, HttpJobResponse? resp, Exception? error)
    {
        State = state;
        Response = resp;
        Exception = error;
        try { _callback(this, resp); }
        catch (Exception e) { Debug.LogError(Redact("InvokeSafe error: " + e.Message)); }
    }

    /// <summary>The text with this request's bearer token blanked out in every spelling.</summary>
    public string Redact(string text)
    {
        // Only an Authorization value starting with exactly "Bearer " is recognised; with any
        // other the text returns unchanged.
        if (!Headers.TryGetValue("Authorization", out string? auth) || !auth.StartsWith("Bearer ", StringComparison.Ordinal))
            return text;
        return LogRedact.Redact(text, auth.Substring("Bearer ".Length));
    }

    static bool IsHeaderSafe(string s)
    {
        // Tab (0x09) passes; other characters below 0x20, and 0x7F, are refused. Characters above
        // 0x7F pass.
        foreach (char c in s)
            if (c < 0x20 && c != '\t' || c == 0x7F) return false;
        return true;
    }

    static string SafeName(string name) => IsHeaderSafe(name) && name.Length <= 64 ? name : "(a bad name)";

    sealed class ReplyTooLargeException : Exception
    {
        public ReplyTooLargeException(long max) : base("the reply is larger than " + max + " bytes") { }
    }

    static async Task<byte[]> ReadBounded(HttpContent content, long max, CancellationToken token)
    {
        // A declared length over the limit fails before any body is read. A reply may declare
        // none, so the loop below counts as well.
        if (content.Headers.ContentLength is long declared && declared > max) throw new ReplyTooLargeException(max);
        using Stream stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        byte[] chunk = new byte[81920];
        while (true)
        {
            int n = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
            if (n <= 0) break;
            // Checked before writing, so the buffer never outgrows max. With max 100 and 90 bytes
            // held, a read of 10 is accepted and a read of 11 throws.
            if (buffer.Length + n > max) throw new ReplyTooLargeException(max);
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// HttpClient wraps what the connect callback throws, so the whole chain of inner exceptions is
    /// searched.
    /// </summary>
    static bool IsConnectTimeout(Exception e)
    {
        for (Exception? x = e; x != null; x = x.InnerException)
            if (x is ConnectTimeoutException) return true;
        return false;
    }

    sealed class ConnectTimeoutException : Exception
    {
        public ConnectTimeoutException() : base("connection timed out") { }
    }

    static async ValueTask<Stream> ConnectAsync(SocketsHttpConnectionContext ctx, CancellationToken token)
    {
        TimeSpan limit = ctx.InitialRequestMessage.Options.TryGetValue(ConnectTimeoutKey, out TimeSpan t) ? t : TimeSpan.FromSeconds(20);
        using var connectTimeout = new CancellationTokenSource(limit);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(token, connectTimeout.Token);
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            // On success the stream owns the socket and closes it; both catch blocks dispose it
            // themselves, as no stream exists then. Only the connect limit firing alone becomes
            // ConnectTimeoutException.
            await socket.ConnectAsync(ctx.DnsEndPoint, linked.Token).ConfigureAwait(false);
            return new NetworkStream(socket, ownsSocket: true);
        }
        catch (OperationCanceledException) when (connectTimeout.IsCancellationRequested && !token.IsCancellationRequested)
        {
            socket.Dispose();
            throw new ConnectTimeoutException();
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }
}
