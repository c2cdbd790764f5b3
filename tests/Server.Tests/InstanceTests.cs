/*
 * Checks that servers keep nothing about a player that another server on the same database would
 * miss: tables, records, tokens and sign-outs. Requests for one account are sent through one
 * ServerHost and verified through another. The first test uses a database of its own because it
 * needs one without tables; the second works on the shared one with a fresh account.
 */
using System.Net;
using System.Text.Json.Nodes;

namespace Server.Tests;

/// <summary>Several servers on one database: they share everything through it.</summary>
[Collection(PgCollection.Name)]
public sealed class InstanceTests(PgCluster pg)
{
    [Fact]
    public async Task Two_instances_starting_together_on_an_empty_database_share_it()
    {
        string db = await pg.CreateDatabaseAsync("sync_instances");
        string[] limits = ["--limits:signinPerAddressPerMinute", "1000"];
        // Both create the tables at the same moment.
        ServerHost[] both = await Task.WhenAll(ServerHost.StartAsync(db, limits), ServerHost.StartAsync(db, limits));
        await using ServerHost a = both[0], b = both[1];

        var (token, _, name) = await a.NewPlayer();
        Assert.Equal(1, (await a.Post(token, """{"User.level":4,"User.items.Gems":1}""")).Code);
        Assert.Equal(4, (int)(await b.Records(token))["User"]!["level"]!);

        // Signing in again gives a second token for the same account, which outlives the sign-out
        // of the first one below.
        string viaB = (string)(await b.Account("signin", name, ServerHost.Password)).Data!["token"]!;
        Assert.Equal(1, (await b.Post(viaB, """{"Battle.day":2}""")).Code);
        Assert.Equal(2, (int)(await a.Records(token))["Battle"]!["day"]!);

        Assert.Equal(1, (await b.Send(HttpMethod.Post, "/account/signout", token, null)).Code);
        // The sign-out went through b, so a must notice it in the database; a token remembered in
        // a's memory would still be accepted.
        Assert.Equal(HttpStatusCode.Unauthorized, (await a.Load(token)).Status);

        // A third start finds the tables in place.
        await using ServerHost c = await ServerHost.StartAsync(db);
        Assert.Equal(2, (int)(await c.Records(viaB))["Battle"]!["day"]!);
    }

    [Fact]
    public async Task Concurrent_posts_to_one_record_through_two_instances_lose_nothing()
    {
        // The burst is raised on both servers so that the 60 posts of one account are not refused
        // by the rate limit.
        await using ServerHost other = await ServerHost.StartAsync(pg.Shared, "--limits:syncPerAccountBurst", "1000");
        await using ServerHost one = await ServerHost.StartAsync(pg.Shared, "--limits:syncPerAccountBurst", "1000", "--limits:signinPerAddressPerMinute", "100");
        var (token, _, _) = await one.NewPlayer();
        const int n = 60;
        // Even numbers go through one server and odd ones through the other, and all 60 requests
        // are started before any is awaited. Each adds a map key of its own and overwrites the
        // same day.
        var posts = Enumerable.Range(0, n).Select(i =>
            (i % 2 == 0 ? one : other).Post(token, "{\"Battle.finishOrders.s" + i + "\":0,\"Battle.day\":" + i + "}"));
        ServerHost.Reply[] replies = await Task.WhenAll(posts);
        Assert.All(replies, r => Assert.Equal(1, r.Code));
        JsonObject battle = (await other.Records(token))["Battle"]!.AsObject();
        // A server that read the record, changed it and wrote it back without regard to the other
        // would drop keys, leaving fewer than 60.
        Assert.Equal(n, battle["finishOrders"]!.AsObject().Count);
        // The posts have no fixed order, so whichever day was written last is right.
        Assert.InRange((int)battle["day"]!, 0, n - 1);
    }
}
