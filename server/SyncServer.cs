/*
 * Builds and starts the web application that puts the account and sync handlers behind shared
 * request steps. Build reads the settings, registers the store and limits, and fixes the order a
 * request passes through: forwarded headers when proxies are named, Identify, ReadAccountRequest,
 * the rate limiter, then the endpoint. The early steps refuse nothing for bad input; they leave
 * what they learn in ctx.Items, which the limiter and the handlers read. StartAsync must follow
 * Build, because it creates the tables before listening. Guarded wraps both early steps and every
 * endpoint, so a failure there becomes one logged 503 reply.
 */
using System.Net;
using System.Net.Sockets;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Configuration.Memory;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Sunmarket.Server;

/// <summary>
/// The cloud-save service the game's sync client speaks to: GET /sync loads every record of the signed-in
/// player, POST /sync applies one queue entry of one record; /account/* creates accounts and hands out
/// bearer tokens.
/// </summary>
public static class SyncServer
{
    /// <summary>
    /// Keys into ctx.Items, which live for one request. PlayerKey holds the account id as a boxed
    /// long and TokenHashKey the token's hash as bytes; Identify sets both or neither, so readers
    /// test with a type pattern such as "is long id".
    /// </summary>
    public const string PlayerKey = "sunmarket.player";
    public const string TokenHashKey = "sunmarket.tokenHash";
    /// <summary>
    /// For a sign-in or creation post, ReadAccountRequest sets either this parsed request or the
    /// reason under AccountProblemKey, not both.
    /// </summary>
    public const string AccountRequestKey = "sunmarket.accountRequest";
    public const string AccountProblemKey = "sunmarket.accountProblem";
    public const string AccountTooLargeKey = "sunmarket.accountTooLarge";

    /// <summary>
    /// One category for every logger made here, so a single Logging:LogLevel entry of this name
    /// sets the level for the handlers, the limiter and the startup lines.
    /// </summary>
    public const string LogCategory = "Sunmarket.Server";

    /// <summary>
    /// Builds the server from command-line style settings (--db, --urls, --limits:...). The tables are
    /// created by <see cref="StartAsync"/>.
    /// </summary>
    public static WebApplication Build(string[] args, Action<ILoggingBuilder>? logging = null)
    {
        // The content root is the program's own folder, so settings files are looked up beside the
        // binaries whatever directory the server is started from.
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        // Quiet framework defaults; the command line (--Logging:LogLevel:Default Debug) still wins.
        builder.Configuration.Sources.Insert(0, new MemoryConfigurationSource
        {
            InitialData = new Dictionary<string, string?>
            {
                ["Logging:LogLevel:Default"] = "Information",
                ["Logging:LogLevel:Microsoft.AspNetCore"] = "Warning",
                ["Logging:LogLevel:Npgsql"] = "Warning",
            },
        });
        builder.Logging.AddSimpleConsole(o =>
        {
            o.SingleLine = true;
            o.TimestampFormat = "yyyy-MM-dd HH:mm:ss.fff ";
        });
        // Runs after the console logger is added, so the caller can remove that one as well as add
        // its own.
        logging?.Invoke(builder.Logging);

        // A malformed number or proxy address throws ArgumentException here, before the store or
        // the application exists.
        ServerOptions options = ServerOptions.From(builder.Configuration);
        if (string.IsNullOrWhiteSpace(options.Db))
            throw new ArgumentException("--db is missing: give the PostgreSQL connection string, e.g. --db \"Host=127.0.0.1;Port=5432;Database=sunmarket;Username=sunmarket\" (the password in PGPASSWORD or a pgpass file)");
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = options.MaxBodyBytes;
        });

        // The container does not dispose an instance it is handed ready-made, which is why the
        // ApplicationStopped callback below disposes the store.
        var store = new Store(options.Db);
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton(store);
        builder.Services.AddRateLimiter(o => ConfigureLimits(o, options.Limits));

        WebApplication app = builder.Build();
        ILogger log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger(LogCategory);
        var accounts = new Accounts(store, options, log);
        var sync = new SyncEndpoints(store, options, log);

        // Has to come before the steps that count by address, since it rewrites the
        // RemoteIpAddress that Address reads. With no proxies named it is left out and the
        // connection's own peer address counts.
        if (options.Proxies.Length > 0)
        {
            var forwarded = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto };
            // Only the proxies named, not the loopback the defaults trust.
            forwarded.KnownProxies.Clear();
            forwarded.KnownIPNetworks.Clear();
            foreach (IPAddress p in options.Proxies) forwarded.KnownProxies.Add(p);
            app.UseForwardedHeaders(forwarded);
        }
        // ApplicationStopped fires once the server has finished shutting down, so requests still
        // draining keep their database connections. The callback is synchronous, hence the
        // blocking wait.
        app.Lifetime.ApplicationStopped.Register(() => store.DisposeAsync().AsTask().GetAwaiter().GetResult());
        // Both steps must stay ahead of UseRateLimiter: the per-account limiter picks its
        // partition from the items they set, and moved after it, requests would count by address
        // only.
        app.Use(GuardedMiddleware(Identify, store, log));
        app.Use(GuardedMiddleware(ReadAccountRequest, store, log));
        app.UseRateLimiter();

        app.MapGet("/sync", Guarded(sync.Load, log));
        app.MapPost("/sync", Guarded(sync.Post, log));
        app.MapPost("/account/create", Guarded(accounts.Create, log));
        app.MapPost("/account/signin", Guarded(accounts.SignIn, log));
        app.MapPost("/account/signout", Guarded(accounts.SignOut, log));
        app.MapGet("/health", Guarded(async ctx =>
        {
            bool up;
            // An unreachable database is an expected answer here, so it gives 503 with code 0 and
            // "database unreachable" instead of Guarded's general error and its log line.
            try { up = await store.PingAsync(ctx.RequestAborted); }
            catch (Npgsql.NpgsqlException) { up = false; }
            await Http.Reply(ctx, up ? 200 : 503, up ? 1 : 0, up ? "ok" : "database unreachable");
        }, log));
        return app;
    }

    /// <summary>Creates the tables when missing, starts listening and returns the first address.</summary>
    public static async Task<string> StartAsync(WebApplication app, CancellationToken ct = default)
    {
        ILogger log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger(LogCategory);
        ServerOptions options = app.Services.GetRequiredService<ServerOptions>();
        log.LogInformation("database: {Database}", Store.Describe(options.Db));
        // The tables come before listening, so no request can meet a database without them; if
        // this throws, the server does not start.
        await app.Services.GetRequiredService<Store>().CreateSchemaAsync(ct);
        await app.StartAsync(ct);
        // Read only after the start, when the list holds the addresses actually bound, including
        // the real port if port 0 was asked for.
        string url = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        log.LogInformation("server listening on {Url}", url);
        return url;
    }

    /// <summary>The client address limits are counted by: IPv4 as it is, IPv6 by its /64 network.</summary>
    public static string Address(HttpContext ctx)
    {
        IPAddress? a = ctx.Connection.RemoteIpAddress;
        if (a == null) return "unknown";
        // A dual-stack socket reports an IPv4 client as an IPv6 address with the IPv4 part in its
        // last four bytes. Without this step the clearing below would wipe that part, and all such
        // clients would share one limit.
        if (a.IsIPv4MappedToIPv6) a = a.MapToIPv4();
        if (a.AddressFamily != AddressFamily.InterNetworkV6) return a.ToString();
        byte[] b = a.GetAddressBytes();
        // Bytes 0 to 7 are the /64 network and 8 to 15 the host part. Two addresses that differ
        // only in the last eight bytes give the same text, so changing address inside a network
        // does not open a new count.
        Array.Clear(b, 8, 8);
        return new IPAddress(b) + "/64";
    }

    /// <summary>
    /// Used when Identify left no player id, so a missing, unknown, revoked or expired token gets
    /// the same 401.
    /// </summary>
    public static Task RefuseUnsigned(HttpContext ctx) =>
        Http.Refuse(ctx, StatusCodes.Status401Unauthorized, "sign in first: no valid bearer token");

    /// <summary>
    /// StartsWithSegments compares whole segments and ignores case: /sync and /sync/x match,
    /// /syncother does not.
    /// </summary>
    static bool IsSync(HttpContext ctx) => ctx.Request.Path.StartsWithSegments("/sync");
    static bool IsSignout(HttpContext ctx) => ctx.Request.Path.StartsWithSegments("/account/signout");
    static bool IsSignin(HttpContext ctx) =>
        ctx.Request.Path.StartsWithSegments("/account/signin") || ctx.Request.Path.StartsWithSegments("/account/create");

    // The player behind the bearer token, looked up before the limits so that they count per account.
    static async Task Identify(HttpContext ctx, Store store)
    {
        // Other paths, and requests with no usable token, skip the database query. A request
        // without a match still goes on: it counts by address alone, and the sync handlers answer
        // it with 401.
        if ((IsSync(ctx) || IsSignout(ctx)) && Tokens.FromHeader(ctx.Request) is string token && Tokens.Hash(token) is byte[] hash)
        {
            if (await store.AccountOfTokenAsync(hash, ctx.RequestAborted) is long id)
            {
                ctx.Items[PlayerKey] = id;
                ctx.Items[TokenHashKey] = hash;
            }
        }
    }

    // The name of a sign-in is read before the limits so that attempts count per account too.
    static async Task ReadAccountRequest(HttpContext ctx, Store _)
    {
        // Nothing is refused in this step, so an oversized or malformed body still uses up one of
        // its address's sign-in permits before it is answered.
        if (HttpMethods.IsPost(ctx.Request.Method) && IsSignin(ctx))
        {
            byte[]? body = await Http.ReadBody(ctx.Request, AccountRequest.MaxBodyBytes);
            if (body == null)
            {
                // The flag sits beside the reason text so that an oversized body can be told apart
                // from a malformed one.
                ctx.Items[AccountTooLargeKey] = true;
                ctx.Items[AccountProblemKey] = "the body is larger than " + AccountRequest.MaxBodyBytes + " bytes";
            }
            else if (AccountRequest.Parse(body, out string why) is AccountRequest req) ctx.Items[AccountRequestKey] = req;
            else ctx.Items[AccountProblemKey] = why;
        }
    }

    static void ConfigureLimits(RateLimiterOptions o, ServerOptions.RateLimits l)
    {
        o.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
        o.OnRejected = async (c, ct) =>
        {
            HttpContext ctx = c.HttpContext;
            ILogger log = ctx.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger(LogCategory);
            string who = ctx.Items[PlayerKey] is long id ? "player " + id : "address " + Address(ctx);
            log.LogWarning("rate limit: {Path} refused for {Who}", ctx.Request.Path.Value, who);
            // Retry-After takes whole seconds, so the wait is rounded up and is at least 1: 12.3
            // seconds becomes 13, and 0 becomes 1. A limiter that gives no wait sends no header.
            if (c.Lease.TryGetMetadata(MetadataName.RetryAfter, out TimeSpan after))
                ctx.Response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(after.TotalSeconds)).ToString(System.Globalization.CultureInfo.InvariantCulture);
            await Http.Refuse(ctx, StatusCodes.Status429TooManyRequests, "too many requests, try again later");
        };

        // The key's prefix keeps sign-ins and sync traffic of one address in separate counts. With
        // QueueLimit 0 a request over the limit is refused at once instead of waiting.
        PartitionedRateLimiter<HttpContext> byAddress = PartitionedRateLimiter.Create<HttpContext, string>(ctx =>
        {
            if (IsSignin(ctx))
                return RateLimitPartition.GetFixedWindowLimiter("signin " + Address(ctx), _ => new FixedWindowRateLimiterOptions
                {
                    PermitLimit = l.SigninPerAddressPerMinute,
                    Window = TimeSpan.FromMinutes(1),
                    QueueLimit = 0,
                });
            // Sign-outs and health checks draw on the same bucket as sync requests, so a frequent
            // health probe spends its address's sync allowance.
            if (IsSync(ctx) || IsSignout(ctx) || ctx.Request.Path.StartsWithSegments("/health"))
                return RateLimitPartition.GetTokenBucketLimiter("sync " + Address(ctx), _ => Bucket(l.SyncPerAddressBurst, l.SyncPerAddressPerMinute));
            return RateLimitPartition.GetNoLimiter("");
        });
        // Sign-ins count by the name key in the request, whether or not such an account exists. A
        // request with neither a parsed name nor a known player passes here and is held by its
        // address limit alone.
        PartitionedRateLimiter<HttpContext> byAccount = PartitionedRateLimiter.Create<HttpContext, string>(ctx =>
        {
            if (IsSignin(ctx) && ctx.Items[AccountRequestKey] is AccountRequest req)
                return RateLimitPartition.GetFixedWindowLimiter("signin " + req.NameKey, _ => new FixedWindowRateLimiterOptions
                {
                    PermitLimit = l.SigninPerAccountPer10Minutes,
                    Window = TimeSpan.FromMinutes(10),
                    QueueLimit = 0,
                });
            if (ctx.Items[PlayerKey] is long id)
                return RateLimitPartition.GetTokenBucketLimiter("sync " + id, _ => Bucket(l.SyncPerAccountBurst, l.SyncPerAccountPerMinute));
            return RateLimitPartition.GetNoLimiter("");
        });
        // A request needs a permit from both, the address first. One refused by address costs the
        // account nothing, while one refused by account has already spent its address permit,
        // because windows and buckets do not take permits back.
        o.GlobalLimiter = PartitionedRateLimiter.CreateChained(byAddress, byAccount);
    }

    // A partitioned bucket refills smoothly, at perMinute / 60 tokens a second.
    static TokenBucketRateLimiterOptions Bucket(int burst, int perMinute) => new()
    {
        TokenLimit = burst,
        TokensPerPeriod = perMinute,
        ReplenishmentPeriod = TimeSpan.FromMinutes(1),
        QueueLimit = 0,
        AutoReplenishment = true,
    };

    /// <summary>
    /// The step runs inside Guarded but next runs outside it. If the step throws, Guarded has
    /// already dealt with the request and passed stays false, so the rest of the pipeline cannot
    /// write a second reply.
    /// </summary>
    static Func<HttpContext, RequestDelegate, Task> GuardedMiddleware(Func<HttpContext, Store, Task> step, Store store, ILogger log) => async (ctx, next) =>
    {
        bool passed = false;
        await Guarded(async c =>
        {
            await step(c, store);
            passed = true;
        }, log)(ctx);
        if (passed) await next(ctx);
    };

        // A failure of the database or of the server itself is a reply in the game's shape, and a log line
    // without the request's body or headers.
    static RequestDelegate Guarded(RequestDelegate handler, ILogger log) => async ctx =>
    {
        // A cancellation because the client went away is dropped, as nobody is left to answer. Any
        // other cancellation falls through to the general catch and is logged.
        try { await handler(ctx); }
        catch (OperationCanceledException) when (ctx.RequestAborted.IsCancellationRequested) { }
        catch (Exception e)
        {
            log.LogError("{Method} {Path} failed: {Type}: {Message}", ctx.Request.Method, ctx.Request.Path.Value, e.GetType().Name, LogText.Safe(e.Message, 300));
            // Once the response has started, its status and headers are already sent, so the
            // failure is only logged.
            if (!ctx.Response.HasStarted)
                await Http.Refuse(ctx, StatusCodes.Status503ServiceUnavailable, "server error, try again later");
        }
    };
}
