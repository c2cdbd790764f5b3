/*
 * Starts the real server inside the test process on a free port and gives tests short calls for
 * the requests a client makes. StartAsync builds the application, waits until it listens and wraps
 * it; the request helpers all go through Send, which turns an answer into a Reply. The log queue
 * is created before the server and handed to its logging, so start-up lines are kept too. Tests
 * own the hosts they start and must dispose them.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Logging;
using Sunmarket.Server;

namespace Server.Tests;

/// <summary>The server in-process on 127.0.0.1:0, with every log line it writes captured.</summary>
public sealed class ServerHost : IAsyncDisposable
{
    public readonly WebApplication App;
    public readonly string Url;
    public readonly HttpClient Http;
    /// <summary>
    /// Server threads add lines while a test reads them, hence a concurrent queue.
    /// </summary>
    public readonly ConcurrentQueue<string> Logs;

    ServerHost(WebApplication app, string url, ConcurrentQueue<string> logs)
    {
        App = app;
        // Callers append paths such as "/sync/" to Url, so it must not end in a slash.
        Url = url.TrimEnd('/');
        Logs = logs;
        Http = new HttpClient { BaseAddress = new Uri(Url) };
    }

    public static async Task<ServerHost> StartAsync(string db, params string[] args)
    {
        var logs = new ConcurrentQueue<string>();
        WebApplication app = SyncServer.Build(["--db", db, "--urls", "http://127.0.0.1:0", .. args], l =>
        {
            // Drops the default log outputs, leaving the queue as the one place the lines go.
            l.ClearProviders();
            l.AddProvider(new CaptureProvider(logs));
        });
        // Port 0 lets the system pick a free port, so the real address is known only after the
        // start.
        string url = await SyncServer.StartAsync(app);
        return new ServerHost(app, url, logs);
    }

    public async ValueTask DisposeAsync()
    {
        // The client goes first so that its idle connections are closed before the server shuts
        // down.
        Http.Dispose();
        await App.StopAsync();
        await App.DisposeAsync();
    }

    public bool Logged(string part) => Logs.Any(l => l.Contains(part, StringComparison.Ordinal));

    // ---- the client's requests ----

    public sealed record Reply(HttpStatusCode Status, JsonObject Body)
    {
        /// <summary>
        /// Throws when the reply has no code, which fails the test that asked.
        /// </summary>
        public int Code => (int)Body["code"]!;
        public string Msg => (string?)Body["msg"] ?? "";
        /// <summary>
        /// Null when the reply carries no data or something other than an object.
        /// </summary>
        public JsonObject? Data => Body["data"] as JsonObject;
    }

    public async Task<Reply> Send(HttpMethod method, string path, string? token, string? body, string? forwardedFor = null)
    {
        using var req = new HttpRequestMessage(method, path);
        if (forwardedFor != null) req.Headers.Add("X-Forwarded-For", forwardedFor);
        // A null token sends no Authorization header at all, whereas an empty one still sends the
        // scheme.
        if (token != null) req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        if (body != null) req.Content = new StringContent(body, Encoding.UTF8, "application/json");
        using HttpResponseMessage resp = await Http.SendAsync(req);
        string text = await resp.Content.ReadAsStringAsync();
        // A body that is not a JSON object throws here, so each call also checks that errors are
        // answered in JSON.
        return new Reply(resp.StatusCode, JsonNode.Parse(text)!.AsObject());
    }

    public Task<Reply> Post(string token, string body) => Send(HttpMethod.Post, "/sync", token, body);
    public Task<Reply> Load(string token) => Send(HttpMethod.Get, "/sync", token, null);

    /// <summary>
    /// The body is built as a JsonObject so that quotes or other special characters in a name or
    /// password are escaped.
    /// </summary>
    public Task<Reply> Account(string op, string name, string password) =>
        Send(HttpMethod.Post, "/account/" + op, null, new JsonObject { ["name"] = name, ["password"] = password }.ToJsonString());

    public const string Password = "a long enough password";

    /// <summary>A new account with a unique name; returns its token and user id.</summary>
    public async Task<(string token, string userId, string name)> NewPlayer(string prefix = "p")
    {
        string name = NewName(prefix);
        Reply r = await Account("create", name, Password);
        // Stops here with the server's answer, for example when the sign-in limit is reached,
        // instead of failing later on a missing token.
        Assert.True(r.Code == 1, "create " + name + ": " + r.Body.ToJsonString());
        return ((string)r.Data!["token"]!, (string)r.Data["userId"]!, name);
    }

    /// <summary>
    /// Twelve random hex digits keep names apart in the shared database: NewName("p") gives "p_"
    /// and those digits.
    /// </summary>
    public static string NewName(string prefix) => prefix + "_" + Guid.NewGuid().ToString("N")[..12];

    /// <summary>The player's stored records (the "data" of a load).</summary>
    public async Task<JsonObject> Records(string token)
    {
        Reply r = await Load(token);
        Assert.True(r.Code == 1, "load: " + r.Body.ToJsonString());
        return r.Data!;
    }

    sealed class CaptureProvider(ConcurrentQueue<string> logs) : ILoggerProvider
    {
        public ILogger CreateLogger(string category) => new Capture(category, logs);
        /// <summary>
        /// The queue is left alone, so the lines stay readable after the server has stopped.
        /// </summary>
        public void Dispose() { }
    }

    sealed class Capture(string category, ConcurrentQueue<string> logs) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        /// <summary>
        /// No level is turned away here, so lines of low severity can be captured as well.
        /// </summary>
        public bool IsEnabled(LogLevel level) => true;

        /// <summary>
        /// A line reads "Warning Category: message", followed by the exception's text if there is
        /// one. Logged searches for a part of it, so tests need not know the level or category.
        /// </summary>
        public void Log<TState>(LogLevel level, EventId id, TState state, Exception? e, Func<TState, Exception?, string> format) =>
            logs.Enqueue(level + " " + category + ": " + format(state, e) + (e != null ? " " + e : ""));
    }
}
