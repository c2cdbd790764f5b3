/*
 * Runs the sync client against a server that sends back the token, oversized bodies or data that
 * cannot be decoded. The redaction tests share one token and its list of spellings: first
 * LogRedact is tried directly, then each route by which a reply or exception could carry the token
 * into the log. The load tests check that a failed load still calls back and leaves the local
 * records in place. Requests finish on other threads, so tests step the host until a flag or log
 * line appears.
 */
using System.Globalization;
using System.Text;
using Engine.Core;
using Engine.Storage;
using Game.Data;
using Game.Tests.data;

namespace Game.Tests.hostile;

/// <summary>The sync client against a server that echoes the token, sends huge replies or broken data.</summary>
public sealed class SyncHostileTests
{
    // A slash, a plus, an equals sign and a space: each is spelled differently by JSON and URL encoders.
    const string Token = "tk/9+Q=ab cd-SECRET";

    static readonly string[] Spellings =
    {
        Token,
        "tk\\/9+Q=ab cd-SECRET",
        "tk/9\\u002BQ\\u003Dab cd-SECRET",
        string.Concat(Token.Select(c => "\\u" + ((int)c).ToString("x4", CultureInfo.InvariantCulture))),
        Uri.EscapeDataString(Token),
        lowerHex(Uri.EscapeDataString(Token)),
        System.Net.WebUtility.UrlEncode(Token),
    };

    /// <summary>
    /// Lowers the hex digits only, so %2F becomes %2f while the capitals of the token itself stay.
    /// </summary>
    static string lowerHex(string urlEncoded) =>
        System.Text.RegularExpressions.Regex.Replace(urlEncoded, "%[0-9A-F]{2}", m => m.Value.ToLowerInvariant());

    [Fact]
    public void Every_spelling_of_the_token_is_blanked_out()
    {
        foreach (string form in Spellings)
            Assert.Equal("echo *** end", LogRedact.Redact("echo " + form + " end", Token));
        // Mixed within one occurrence, and twice in a line.
        Assert.Equal("*** and ***", LogRedact.Redact("tk%2F9\\u002bQ=ab+cd-SECRET and " + Token, Token));
        Assert.Equal("nothing here", LogRedact.Redact("nothing here", Token));
        // A long secret gets the common spellings.
        string longSecret = new string('x', 2000) + "/y";
        // The repeated x makes the secret 2002 characters long; its plain form and its
        // escaped-slash form must both be blanked.
        Assert.Equal("a *** b ***", LogRedact.Redact("a " + longSecret + " b " + longSecret.Replace("/", "\\/"), longSecret));
    }

    /// <summary>
    /// Serializes to get JSON's own escapes, strips the surrounding quotes, then escapes the slash,
    /// which System.Text.Json leaves as it is.
    /// </summary>
    static string jsonEscapedWithSlashes(string s) => System.Text.Json.JsonSerializer.Serialize(s).Trim('"').Replace("/", "\\/");

    /// <summary>
    /// Each name picks both the server's reply and the client call that provokes it, so a new name
    /// needs a look at the switch and at the branches below.
    /// </summary>
    public static TheoryData<string> LeakPaths => new()
    {
        "reason phrase", "error page with escaped slashes", "post reply echo", "load reply echo, URL-encoded", "callback exception",
        "remote record echo",
    };

    [Theory]
    [MemberData(nameof(LeakPaths))]
    public void The_token_never_reaches_the_log(string path)
    {
        using var server = new RawServer();
        // The last arm serves two names: "remote record echo" loads the token as a user name, and
        // "callback exception" needs a reply only so that its callback runs.
        server.Reply = path switch
        {
            "reason phrase" => (s, t) => RawServer.write(s, "HTTP/1.1 401 Denied for " + Token, "{}", t),
            "error page with escaped slashes" => (s, t) => RawServer.write(s, "HTTP/1.1 500 Oops", "{\"seen\":\"Bearer " + jsonEscapedWithSlashes(Token) + "\"}", t),
            "post reply echo" => (s, t) => RawServer.write(s, "HTTP/1.1 200 OK", "{\"code\":0,\"msg\":\"" + string.Concat(Token.Select(c => "\\u" + ((int)c).ToString("X4", CultureInfo.InvariantCulture))) + "\"}", t),
            "load reply echo, URL-encoded" => (s, t) => RawServer.write(s, "HTTP/1.1 200 OK", "{\"code\":0,\"msg\":\"" + lowerHex(Uri.EscapeDataString(Token)) + "\"}", t),
            _ => (s, t) => RawServer.write(s, "HTTP/1.1 200 OK", "{\"code\":1,\"data\":{\"User\":{\"name\":\"" + jsonEscapedWithSlashes(Token) + "\"}}}", t),
        };
        using var h = new DataHost();
        h.Boot();
        DataManager.I.SetUrl(server.Url);
        DataManager.I.LogIn(Token, "u1");
        if (path is "load reply echo, URL-encoded" or "remote record echo")
        {
            bool loaded = false;
            DataManager.I.LoadData(() => loaded = true);
            Assert.True(h.StepUntil(() => loaded));
        }
        else if (path == "callback exception")
        {
            // The callback throws with the token in its message, so the leak would come from the
            // client's own error report and not from the server's text.
            var req = SyncHttp.Get(new Uri(server.Url), (_, _) => throw new InvalidOperationException("saw " + Token), Token);
            req.SetHeader("Authorization", "Bearer " + Token);
            req.Send();
            Assert.True(h.StepUntil(() => h.Logged("InvokeSafe error:")));
        }
        else
        {
            // Changing a record queues a post, and the server's answer to it carries the token.
            Records.User.Level = 2;
            Assert.True(h.StepUntil(() => h.Logged(path == "post reply echo" ? "Post callback:" : "server sent an error")));
        }

        // Without a mask in the log the token may simply not have come by, and the check below
        // would pass while proving nothing.
        Assert.Contains(h.Logs, l => l.text.Contains(LogRedact.Mask));
        foreach (var (_, text) in h.Logs)
            foreach (string form in Spellings)
                Assert.DoesNotContain(form, text, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void A_token_with_a_line_break_injects_no_header_and_is_not_logged()
    {
        using var server = new RawServer();
        using var h = new DataHost();
        h.Boot();
        DataManager.I.SetUrl(server.Url);
        // Sent as it stands, the line break would end the Authorization header and make X-Evil a
        // header of its own.
        DataManager.I.LogIn("abc-SECRET\r\nX-Evil: 1", "u1");
        Records.User.Level = 2;
        Assert.True(h.StepUntil(() => h.Logged("Request Finished with Error!")));
        Assert.Contains(h.Logs, l => l.text.Contains("header Authorization holds a line break"));
        Assert.DoesNotContain(h.Logs, l => l.text.Contains("SECRET") || l.text.Contains("X-Evil"));
        lock (server.Heads) Assert.DoesNotContain(server.Heads, head => head.Contains("X-Evil"));
        Assert.Single(((RecordStore<UserRecord>)Records.User.Ass!).QueueDispatch);   // the entry waits, nothing lost
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_reply_past_the_bound_fails_the_load_cleanly(bool declaresLength)
    {
        // 5 MiB is 5242880 bytes, above the 4194304 limit, and exactly 80 chunks of 64 KiB, so the
        // declared length is true. With no declared length the end of the connection ends the
        // body, and the client has to count while it reads.
        const int size = 5 * 1024 * 1024;
        using var server = new RawServer();
        server.Reply = async (s, t) =>
        {
            string head = "HTTP/1.1 200 OK\r\nContent-Type: application/json\r\n" + (declaresLength ? "Content-Length: " + size + "\r\n" : "") + "Connection: close\r\n\r\n";
            await s.WriteAsync(Encoding.ASCII.GetBytes(head), t);
            var chunk = Encoding.ASCII.GetBytes(new string(' ', 64 * 1024));
            for (int sent = 0; sent < size; sent += chunk.Length) await s.WriteAsync(chunk, t);
        };
        var store = new MemoryKeyValueStore();
        store.SetInt("User.level", 3);
        using var h = new DataHost(store);
        Records.Init();
        DataManager.I.SetUrl(server.Url);
        DataManager.I.LogIn("tok-0001", "u1");
        bool loaded = false;
        DataManager.I.LoadData(() => loaded = true);
        Assert.True(h.StepUntil(() => loaded));
        Assert.False(DataManager.I.LastLoadRemote);
        // The stored level 3 shows that the load fell back to the local save.
        Assert.Equal(3, Records.User.Level);
        Assert.Contains(h.Logs, l => l.type == LogType.Error && l.text.Contains("the reply is larger than 4194304 bytes"));
    }

    [Fact]
    public void Remote_data_with_a_lone_surrogate_completes_the_load_on_the_local_records()
    {
        using var server = new RawServer();
        server.Reply = (s, t) => RawServer.write(s, "HTTP/1.1 200 OK",
            "{\"code\":1,\"data\":{\"Battle\":{\"day\":9},\"User\":{\"level\":7,\"name\":\"\\ud800\"}}}", t);
        var store = new MemoryKeyValueStore();
        store.SetInt("User.level", 3);
        store.SetInt("Battle.day", 4);
        using var h = new DataHost(store);
        Records.Init();
        DataManager.I.SetUrl(server.Url);
        DataManager.I.LogIn("tok-0001", "u1");
        bool loaded = false;
        DataManager.I.LoadData(() => loaded = true);
        Assert.True(h.StepUntil(() => loaded));

        Assert.False(DataManager.I.LastLoadRemote);
        Assert.Equal((3, 4), (Records.User.Level, Records.Battle.Day));   // every record local, none half remote
        Assert.Contains(h.Logs, l => l.type == LogType.Error && l.text.StartsWith("DataManager remote load failed", StringComparison.Ordinal));
    }
}
