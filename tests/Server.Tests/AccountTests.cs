/*
 * Checks accounts, tokens and record access by sending HTTP requests to a running server, with
 * direct SQL where a reply cannot show what is stored. The server and its database are shared by
 * the collection, so the tests make up new names or players instead of relying on an empty
 * database. A reply carries an HTTP status and a Code, 1 for success and 0 for a refusal.
 * NewPlayer or Account hands out a token, and Post, Load and Records then act for the player that
 * token belongs to.
 */
using System.Buffers.Text;
using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Npgsql;

namespace Server.Tests;

[Collection(PgCollection.Name)]
public sealed class AccountTests(PgCluster pg)
{
    ServerHost Host => pg.Server;

    [Fact]
    public async Task Sign_in_hands_out_tokens_and_sign_out_revokes_them()
    {
        string name = ServerHost.NewName("Mixed");
        ServerHost.Reply created = await Host.Account("create", name, ServerHost.Password);
        Assert.Equal((HttpStatusCode.OK, 1, name), (created.Status, created.Code, (string)created.Data!["name"]!));
        string first = (string)created.Data["token"]!;
        // Unpadded Base64Url carries 6 bits a character, so 43 characters (258 bits) are what 32
        // bytes (256 bits) need.
        Assert.Equal(43, first.Length);

        // Names match whatever their case; each sign-in is a device of its own.
        ServerHost.Reply signedIn = await Host.Account("signin", name.ToUpperInvariant(), ServerHost.Password);
        string second = (string)signedIn.Data!["token"]!;
        Assert.Equal(created.Data["userId"]!.ToJsonString(), signedIn.Data["userId"]!.ToJsonString());
        Assert.NotEqual(first, second);
        // Written with the first token and read with the second, which shows that both devices
        // reach the same player.
        Assert.Equal(1, (await Host.Post(first, """{"User.level":2}""")).Code);
        Assert.Equal(2, (int)(await Host.Records(second))["User"]!["level"]!);

        Assert.Equal(1, (await Host.Send(HttpMethod.Post, "/account/signout", first, null)).Code);
        // A revoked token is refused for reading, writing and signing out again. The refused post
        // carries level 3, so the level 2 read below through the second token also proves that it
        // wrote nothing.
        Assert.Equal(HttpStatusCode.Unauthorized, (await Host.Load(first)).Status);
        Assert.Equal(HttpStatusCode.Unauthorized, (await Host.Post(first, """{"User.level":3}""")).Status);
        Assert.Equal(HttpStatusCode.Unauthorized, (await Host.Send(HttpMethod.Post, "/account/signout", first, null)).Status);
        Assert.Equal(2, (int)(await Host.Records(second))["User"]!["level"]!);

        // Signing out everywhere revokes the other devices' tokens too.
        string third = (string)(await Host.Account("signin", name, ServerHost.Password)).Data!["token"]!;
        Assert.Equal(1, (await Host.Send(HttpMethod.Post, "/account/signout", third, """{"all":true}""")).Code);
        Assert.Equal(HttpStatusCode.Unauthorized, (await Host.Load(second)).Status);
        Assert.Equal(HttpStatusCode.Unauthorized, (await Host.Load(third)).Status);
        // Signing out everywhere ends the sessions but keeps the data: a new sign-in still reads
        // level 2.
        string fourth = (string)(await Host.Account("signin", name, ServerHost.Password)).Data!["token"]!;
        Assert.Equal(2, (int)(await Host.Records(fourth))["User"]!["level"]!);
    }

    /// <summary>
    /// Each row holds the operation, a label for failure messages, the raw body (null sends none),
    /// the status and a piece of the expected message. The huge body has 5000 letters in its name
    /// and must be refused for its size, not for the name's length, so the size limit has to apply
    /// before the fields are judged.
    /// </summary>
    public static TheoryData<string, string, string?, HttpStatusCode, string> Refusals() => new()
    {
        { "create", "name too short", """{"name":"ab","password":"long enough 1"}""", HttpStatusCode.BadRequest, "name must be 3 to 32 characters" },
        { "create", "name with a space", """{"name":"a b c","password":"long enough 1"}""", HttpStatusCode.BadRequest, "name may hold only" },
        { "create", "password too short", """{"name":"abcdef","password":"short"}""", HttpStatusCode.BadRequest, "password must be 8 to 128 characters" },
        { "create", "no password", """{"name":"abcdef"}""", HttpStatusCode.BadRequest, "password must be a text" },
        { "create", "a number for a name", """{"name":12345,"password":"long enough 1"}""", HttpStatusCode.BadRequest, "name must be a text" },
        { "signin", "not JSON", "name=abc&password=x", HttpStatusCode.BadRequest, "the body is not JSON" },
        { "signin", "no body", null, HttpStatusCode.BadRequest, "the body is not JSON" },
        { "signin", "a huge body", "{\"name\":\"" + new string('a', 5000) + "\"}", HttpStatusCode.RequestEntityTooLarge, "larger than 4096 bytes" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task Bad_account_requests_are_refused(string op, string what, string? body, HttpStatusCode status, string msg)
    {
        ServerHost.Reply r = await Host.Send(HttpMethod.Post, "/account/" + op, null, body);
        // One assertion covers status, code and message, so a failure prints the row's label with
        // the whole reply. The message is matched by Contains, so rows may give just a part of it.
        Assert.True(r.Status == status && r.Code == 0 && r.Msg.Contains(msg), what + ": " + r.Status + " " + r.Body.ToJsonString());
    }

    [Fact]
    public async Task A_taken_name_and_a_wrong_password_are_refused()
    {
        var (_, _, name) = await Host.NewPlayer("Taken");
        // The name differs in case and the password is a new one, so the conflict can come from
        // nothing but a match that ignores case.
        ServerHost.Reply again = await Host.Account("create", name.ToLowerInvariant(), "another password");
        Assert.Equal((HttpStatusCode.Conflict, 0, "that name is taken"), (again.Status, again.Code, again.Msg));

        ServerHost.Reply wrong = await Host.Account("signin", name, "not the password");
        ServerHost.Reply unknown = await Host.Account("signin", ServerHost.NewName("nobody"), ServerHost.Password);
        // The same answer either way: a reply does not tell which names exist.
        Assert.Equal((HttpStatusCode.Unauthorized, 0, "wrong name or password"), (wrong.Status, wrong.Code, wrong.Msg));
        // Comparing the whole body catches a difference in any field, not just in the message.
        Assert.Equal(wrong.Body.ToJsonString(), unknown.Body.ToJsonString());
    }

    [Fact]
    public async Task Each_token_reads_and_writes_only_its_own_player()
    {
        var a = await Host.NewPlayer("a");
        var b = await Host.NewPlayer("b");
        Assert.NotEqual(a.userId, b.userId);
        // A dotted key is a path into the record: User.items.Gold becomes Gold inside items inside
        // User. The posts of the two players alternate, so a mix-up between tokens would show in
        // the records below.
        await Host.Post(a.token, """{"User.level":5,"User.items.Gold":500}""");
        await Host.Post(b.token, """{"User.level":9}""");
        await Host.Post(a.token, """{"Battle.finishOrders.s1":0}""");

        // Comparing text pins the order of members too: items stands before level, although the
        // post sent level first. The later Battle post must join the User record, not replace it.
        Assert.Equal("""{"User":{"items":{"Gold":500},"level":5},"Battle":{"finishOrders":{"s1":0}}}""", (await Host.Records(a.token)).ToJsonString());
        Assert.Equal("""{"User":{"level":9}}""", (await Host.Records(b.token)).ToJsonString());

        await Host.Send(HttpMethod.Post, "/account/signout", a.token, null);
        Assert.Equal(HttpStatusCode.Unauthorized, (await Host.Load(a.token)).Status);
        // Signing out one player must leave the other's token working.
        Assert.Equal(1, (await Host.Post(b.token, """{"User.level":10}""")).Code);
    }

    [Fact]
    public async Task Only_hashes_are_stored_and_old_or_expired_tokens_stop_working()
    {
        var (token, userId, name) = await Host.NewPlayer("stored");
        await using var db = new NpgsqlConnection(pg.Shared);
        await db.OpenAsync();
        // The account has just been made and holds one token, so the join gives one row. The block
        // disposes the command and its reader before the connection is used again, as Npgsql runs
        // one command at a time on a connection.
        await using (var cmd = new NpgsqlCommand("SELECT a.password_hash, t.token_hash FROM accounts a JOIN account_tokens t ON t.account_id = a.id WHERE a.id = $1", db))
        {
            cmd.Parameters.Add(new() { Value = long.Parse(userId, CultureInfo.InvariantCulture) });
            await using var r = await cmd.ExecuteReaderAsync();
            Assert.True(await r.ReadAsync());
            string passwordHash = r.GetString(0);
            Assert.DoesNotContain(ServerHost.Password, passwordHash);
            Assert.Equal(0x01, Convert.FromBase64String(passwordHash)[0]); // the hasher's current format
            // The stored hash is SHA-256 over the token's decoded bytes; hashing the token's text
            // would give another value.
            Assert.Equal(SHA256.HashData(Base64Url.DecodeFromChars(token)), (byte[])r[1]);
        }

        // Ten devices at most: the eleventh sign-in drops the oldest token.
        var tokens = new List<string> { token };
        // The list starts with the token from NewPlayer, so ten sign-ins make eleven. Index 0 is
        // the one dropped and index 1 is the oldest that must still work.
        for (int i = 0; i < 10; i++) tokens.Add((string)(await Host.Account("signin", name, ServerHost.Password)).Data!["token"]!);
        Assert.Equal(HttpStatusCode.Unauthorized, (await Host.Load(tokens[0])).Status);
        Assert.Equal(HttpStatusCode.OK, (await Host.Load(tokens[1])).Status);

        // Moves the expiry one second into the past instead of waiting for it. The newest token is
        // used, so its refusal cannot come from the device limit, and exactly one row must change.
        await using (var expire = new NpgsqlCommand("UPDATE account_tokens SET expires_at = now() - interval '1 second' WHERE token_hash = $1", db))
        {
            expire.Parameters.Add(new() { Value = SHA256.HashData(Base64Url.DecodeFromChars(tokens[^1])) });
            Assert.Equal(1, await expire.ExecuteNonQueryAsync());
        }
        Assert.Equal(HttpStatusCode.Unauthorized, (await Host.Load(tokens[^1])).Status);
    }

    [Fact]
    public async Task The_log_never_holds_a_password_or_a_token()
    {
        // A server of its own on the same database, with the framework and the database driver
        // logging at Trace too, so their lines are searched as well as the server's.
        await using var chatty = await ServerHost.StartAsync(pg.Shared, "--Logging:LogLevel:Default", "Trace",
            "--Logging:LogLevel:Microsoft.AspNetCore", "Trace", "--Logging:LogLevel:Npgsql", "Trace");
        string name = ServerHost.NewName("log");
        const string password = "pw-7d1f0c9e-secret";
        // Holds the right and the wrong password, and gains each token as it is handed out.
        // Entries need at least 12 characters, because the search below also cuts a prefix of that
        // length.
        var secrets = new List<string> { password, "wrong-93b1c0-secret" };
        ServerHost.Reply created = await chatty.Account("create", name, password);
        string token = (string)created.Data!["token"]!;
        secrets.Add(token);
        // From here the requests go through both accepted and failing paths: a wrong password, a
        // taken name, a good post, a level of the wrong type, and a token used after its sign-out.
        await chatty.Account("signin", name, "wrong-93b1c0-secret");
        await chatty.Account("create", name, password);
        string second = (string)(await chatty.Account("signin", name, password)).Data!["token"]!;
        secrets.Add(second);
        await chatty.Post(token, """{"User.level":2}""");
        await chatty.Post(token, """{"User.level":"x"}""");
        await chatty.Load(token);
        await chatty.Send(HttpMethod.Post, "/account/signout", token, null);
        await chatty.Load(token);
        // An altered token shares its first 12 characters with the real one, so the prefix search
        // below covers a log of it too.
        Assert.Equal(System.Net.HttpStatusCode.Unauthorized, (await chatty.Post(token[..^1] + "B", """{"User.level":2}""")).Status);

        Assert.Contains(chatty.Logs, l => l.Contains("post refused"));
        // The search below would pass on an empty capture, so this makes sure there is enough log
        // to search.
        Assert.True(chatty.Logs.Count > 20, "Trace logging did not reach the capture");
        // The 12-character prefix catches a secret that was logged in shortened form.
        foreach (string secret in secrets)
            Assert.DoesNotContain(chatty.Logs, l => l.Contains(secret, StringComparison.Ordinal) || l.Contains(secret[..12], StringComparison.Ordinal));
    }
}
