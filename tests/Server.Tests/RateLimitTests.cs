/*
 * Exhausts the server's request budgets and checks who is refused and who is not: sync requests by
 * account and by address, sign-ins by account and by address. Start gives each test a fresh
 * server, so the budgets begin full and their numbers can be counted exactly. The database is the
 * shared one, which lets a test read a player's records through pg.Server when its own server has
 * no requests left to give. Where one budget is under test, another that would run out first is
 * raised.
 */
using System.Net;

namespace Server.Tests;

/// <summary>Each test runs a server of its own with small limits; a sync bucket refills one request a minute.</summary>
[Collection(PgCollection.Name)]
public sealed class RateLimitTests(PgCluster pg)
{
    /// <summary>
    /// With a refill of one a minute, the burst size decides how many requests pass in a quick
    /// test. A test that took over a minute between posts could see one more accepted.
    /// </summary>
    Task<ServerHost> Start(params string[] limits) =>
        ServerHost.StartAsync(pg.Shared, ["--limits:syncPerAccountPerMinute", "1", "--limits:syncPerAddressPerMinute", "1", .. limits]);

    [Fact]
    public async Task Posts_are_limited_per_account()
    {
        await using var s = await Start("--limits:syncPerAccountBurst", "3", "--limits:signinPerAddressPerMinute", "100");
        var a = await s.NewPlayer();
        var b = await s.NewPlayer();
        for (int i = 1; i <= 3; i++) Assert.Equal(1, (await s.Post(a.token, "{\"User.level\":" + i + "}")).Code);
        // The fourth post meets an account burst of 3. Its level 99 differs from the accepted 1 to
        // 3, so the read at the end would reveal it if it had been stored.
        ServerHost.Reply refused = await s.Post(a.token, """{"User.level":99}""");
        Assert.Equal((HttpStatusCode.TooManyRequests, 0), (refused.Status, refused.Code));
        Assert.True(s.Logged("rate limit: /sync refused for player " + a.userId));
        // The second player comes from the same address and still gets all three posts, so the
        // refusal above was for the account.
        for (int i = 1; i <= 3; i++) Assert.Equal(1, (await s.Post(b.token, "{\"User.level\":" + i + "}")).Code);
        // Read through another instance, whose limits are its own.
        Assert.Equal(3, (int)(await pg.Server.Records(a.token))["User"]!["level"]!);
    }

    [Fact]
    public async Task Posts_are_limited_per_address()
    {
        // Four requests for the whole address. The posts and the load below, from two accounts,
        // all draw on them: post, post, load, post makes 4, and the fifth is refused whichever
        // account sends it.
        await using var s = await Start("--limits:syncPerAddressBurst", "4", "--limits:signinPerAddressPerMinute", "100");
        var a = await s.NewPlayer();
        var b = await s.NewPlayer();
        Assert.Equal(1, (await s.Post(a.token, """{"User.level":1}""")).Code);
        Assert.Equal(1, (await s.Post(b.token, """{"User.level":1}""")).Code);
        Assert.Equal(1, (await s.Load(a.token)).Code);
        Assert.Equal(1, (await s.Post(b.token, """{"User.level":2}""")).Code);
        Assert.Equal(HttpStatusCode.TooManyRequests, (await s.Post(a.token, """{"User.level":2}""")).Status);
        Assert.Equal(HttpStatusCode.TooManyRequests, (await s.Load(b.token)).Status);
    }

    // Addresses from the documentation range, only ever written in a header.
    [Fact]
    public async Task Only_a_named_proxy_chooses_the_address_that_counts()
    {
        string[] limits = ["--limits:syncPerAddressBurst", "2", "--limits:signinPerAddressPerMinute", "100"];
        await using var proxied = await Start([.. limits, "--proxies", "127.0.0.1"]);
        var p = await proxied.NewPlayer();
        Task<ServerHost.Reply> viaProxy(string from) => proxied.Send(HttpMethod.Post, "/sync", p.token, """{"User.level":1}""", from);
        Assert.Equal(1, (await viaProxy("203.0.113.7")).Code);
        Assert.Equal(1, (await viaProxy("203.0.113.7")).Code);
        Assert.Equal(HttpStatusCode.TooManyRequests, (await viaProxy("203.0.113.7")).Status);
        Assert.Equal(1, (await viaProxy("203.0.113.8")).Code);

        await using var direct = await Start(limits);
        var d = await direct.NewPlayer();
        Task<ServerHost.Reply> spoofed(string from) => direct.Send(HttpMethod.Post, "/sync", d.token, """{"User.level":1}""", from);
        Assert.Equal(1, (await spoofed("203.0.113.1")).Code);
        Assert.Equal(1, (await spoofed("203.0.113.2")).Code);
        // Without a named proxy the header is ignored: three different forwarded addresses count
        // as one, and the third request exceeds the burst of 2.
        Assert.Equal(HttpStatusCode.TooManyRequests, (await spoofed("203.0.113.3")).Status);
    }

    [Fact]
    public async Task Sign_ins_are_limited_per_account_whatever_the_password()
    {
        await using var s = await Start("--limits:signinPerAccountPer10Minutes", "3");
        // Creating the account counts too: the create and the two wrong guesses use up the three
        // attempts.
        var (_, _, name) = await s.NewPlayer();
        Assert.Equal(HttpStatusCode.Unauthorized, (await s.Account("signin", name, "guess number 1")).Status);
        // The same name in capitals draws on the same budget, so changing the case gains no extra
        // guesses.
        Assert.Equal(HttpStatusCode.Unauthorized, (await s.Account("signin", name.ToUpperInvariant(), "guess number 2")).Status);
        // Sent by hand because Reply keeps the status and body but not the headers, and
        // Retry-After is checked below.
        using var req = new HttpRequestMessage(HttpMethod.Post, "/account/signin")
        {
            Content = new StringContent("{\"name\":\"" + name + "\",\"password\":\"" + ServerHost.Password + "\"}"),
        };
        using HttpResponseMessage limited = await s.Http.SendAsync(req);
        // The password is right this time and the answer is still a refusal, so the limit does not
        // depend on the password.
        Assert.Equal(HttpStatusCode.TooManyRequests, limited.StatusCode);
        Assert.True(limited.Headers.RetryAfter?.Delta > TimeSpan.Zero);
        Assert.Equal("""{"code":0,"msg":"too many requests, try again later"}""", await limited.Content.ReadAsStringAsync());
        // Another account from the same address is not held up.
        var other = await s.NewPlayer();
        Assert.Equal(1, (await s.Account("signin", other.name, ServerHost.Password)).Code);
    }

    [Fact]
    public async Task Sign_ins_are_limited_per_address()
    {
        await using var s = await Start("--limits:signinPerAddressPerMinute", "4");
        // Creates and sign-ins share the address budget: three creates and one failed sign-in make
        // 4, and the next create is refused.
        for (int i = 0; i < 3; i++) await s.NewPlayer();
        ServerHost.Reply wrong = await s.Account("signin", ServerHost.NewName("x"), "whatever pass");
        Assert.Equal(HttpStatusCode.Unauthorized, wrong.Status);
        Assert.Equal(HttpStatusCode.TooManyRequests, (await s.Account("create", ServerHost.NewName("late"), ServerHost.Password)).Status);
        Assert.True(s.Logged("rate limit: /account/create refused for address 127.0.0.1"));
    }
}
