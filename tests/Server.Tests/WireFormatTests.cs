/*
 * Sends request bodies as raw JSON text and compares what a later load returns, which pins down
 * the format between client and server without using the game's client code. A member name is a
 * path: record, field and, for maps, a key, as in "User.items.Gold". The Accepted and Refused
 * tables feed one test each, and the remaining tests cover the reply's shape, the record size
 * limit and bad tokens. They use the shared server with a new player per case, so no case sees
 * another's records; the size test starts a server with a smaller limit.
 */
using System.Net;
using System.Text;
using System.Text.Json.Nodes;

namespace Server.Tests;

/// <summary>The requests the game's sync client makes, and what the server keeps of them.</summary>
[Collection(PgCollection.Name)]
public sealed class WireFormatTests(PgCluster pg)
{
    ServerHost Host => pg.Server;

    /// <summary>
    /// Used both in the post and in the expected records, so the server must give back an order's
    /// members as they came, including the underscore in "_rewardId" and the -1.
    /// </summary>
    const string Order = """{"id":12,"roleId":3,"roleLv":1,"products":[101,102],"_rewardId":0,"rewardGold":40,"rewardProductCount":0,"rewardProduct":-1,"type":0}""";
    /// <summary>
    /// A site nests a list of objects inside a map entry, which takes the checks through map,
    /// object, list and object again.
    /// </summary>
    const string Site = """{"ancientId":3,"group":1,"percent":20,"openSteps":[{"state":0,"ancientId":3,"step":1},{"state":1,"ancientId":3,"step":2}],"finishSteps":[2],"beforeFinishStep":-1}""";
    /// <summary>
    /// Two items stored as columns: the second is 2001, state 3, place 2, unlock level 4, row 1,
    /// column 3. The 12.5 shows that fractions survive in the float column beside whole numbers.
    /// </summary>
    const string Columns = """{"id":[101,2001],"state":[1,3],"pState":[1,2],"unlockLv":[0,4],"row":[0,1],"col":[2,3],"bubbleTimes":[0,12.5],"ctCount":[0,1]}""";
    /// <summary>
    /// One generator in the same column form, here with booleans and a float.
    /// </summary>
    const string Creators = """{"id":[30],"storeCount":[5],"shopCount":[0],"isLock":[false],"isUnlocking":[true],"runTimes":[3.25]}""";

    // Posts in order, then the records a load gives back.
    public static TheoryData<string, string[], string> Accepted() => new()
    {
        { "scalars and a wallet entry", ["""{"User.level":3,"User.items.Gold":120}"""], """{"User":{"level":3,"items":{"Gold":120}}}""" },
        { "map entries add up", ["""{"Battle.finishOrders.s12":0}""", """{"Battle.finishOrders.s-3":0,"Battle.day":4}"""],
            """{"Battle":{"finishOrders":{"s12":0,"s-3":0},"day":4}}""" },
        { "a whole map replaces the stored one", ["""{"Battle.unlockProducts.s1":0}""", """{"Battle.unlockProducts":{"s7":0}}"""],
            """{"Battle":{"unlockProducts":{"s7":0}}}""" },
        { "an entry after its map, in one post", ["""{"User.items":{"Gold":1,"Gems":2},"User.items.Gold":5}"""], """{"User":{"items":{"Gold":5,"Gems":2}}}""" },
        { "lists of objects", ["{\"Battle.orders\":[" + Order + "],\"Battle.deskCache\":[101,101]}"],
            "{\"Battle\":{\"orders\":[" + Order + "],\"deskCache\":[101,101]}}" },
        { "a restoration site by key", ["{\"Ancient.ancientData.s3\":" + Site + ",\"Ancient.curAncientId\":3}"],
            "{\"Ancient\":{\"ancientData\":{\"s3\":" + Site + "},\"curAncientId\":3}}" },
        { "the board columns", ["{\"Products.products\":" + Columns + ",\"Products.creators\":" + Creators + ",\"Products.producterIds\":[2001]}"],
            "{\"Products\":{\"products\":" + Columns + ",\"creators\":" + Creators + ",\"producterIds\":[2001]}}" },
        { "store offers", ["""{"StoreProduct.products":[{"index":0,"productId":101,"count":1,"goldPrice":50,"useGems":false}],"StoreProduct.dayOfyear":44}"""],
            """{"StoreProduct":{"products":[{"index":0,"productId":101,"count":1,"goldPrice":50,"useGems":false}],"dayOfyear":44}}""" },
        // The game's reader takes any integer for an enum, so the server does too.
        { "an enum value the game does not name", ["""{"Products.products":{"state":[9],"pState":[0]}}"""], """{"Products":{"products":{"state":[9],"pState":[0]}}}""" },
        { "an object with members missing (the game fills its defaults)", ["""{"Battle.orders":[{"id":5}]}"""], """{"Battle":{"orders":[{"id":5}]}}""" },
        { "text beyond ASCII", ["""{"User.name":"Gäst 🍓 \"q\""}"""], """{"User":{"name":"Gäst 🍓 \"q\""}}""" },
        { "an empty post changes nothing", ["{}"], "{}" },
    };

    /// <summary>
    /// The cases show how a path decides what is replaced. Posting "Battle.unlockProducts.s1" adds
    /// a key, while posting "Battle.unlockProducts" replaces the map, so s1 is gone and s7 alone
    /// remains. Members of one body apply in the order written: items {Gold 1, Gems 2} followed by
    /// items.Gold 5 ends as {Gold 5, Gems 2}. Lists have no such paths and are sent whole.
    /// </summary>
    [Theory]
    [MemberData(nameof(Accepted))]
    public async Task Posts_are_applied_to_the_players_copy(string what, string[] posts, string expected)
    {
        var (token, _, _) = await Host.NewPlayer();
        // The order matters, since a later post builds on what the earlier ones stored; each must
        // be accepted before the next is sent.
        foreach (string body in posts)
        {
            ServerHost.Reply r = await Host.Post(token, body);
            Assert.True(r.Status == HttpStatusCode.OK && r.Code == 1, what + ": " + r.Body.ToJsonString());
        }
        JsonObject records = await Host.Records(token);
        // The whole answer is compared, so a field nobody posted must be absent and not filled
        // with a default. DeepEquals ignores the order of an object's members but not that of a
        // list.
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(expected), records), what + ": " + records.ToJsonString());
    }

    [Fact]
    public async Task A_load_is_the_clients_reply_shape()
    {
        // A player who has posted nothing gets an empty data object, not null or an error. The
        // comparison is on text, so the order code, msg, data is fixed as well.
        var (token, _, _) = await Host.NewPlayer();
        ServerHost.Reply empty = await Host.Load(token);
        Assert.Equal("""{"code":1,"msg":"ok","data":{}}""", empty.Body.ToJsonString());

        // Two posts to different fields of one record; the last assertion checks that the second
        // did not remove the first.
        await Host.Post(token, """{"Products.producterIds":[1]}""");
        // 3.4028235E+38 is the largest float, the last value that must be accepted; the refused
        // cases include 1e39, which lies beyond it.
        await Host.Post(token, """{"Products.products":{"bubbleTimes":[1.5,3.4028235E+38]}}""");
        // The trailing slash the client's address may carry, and a float at the edge of its range.
        using var req = new HttpRequestMessage(HttpMethod.Get, "/sync/");
        // Built by hand for the trailing slash and to see the response headers, which Reply does
        // not keep.
        req.Headers.Authorization = new("Bearer", token);
        using HttpResponseMessage resp = await Host.Http.SendAsync(req);
        // Compares the beginning because a charset may follow the media type.
        Assert.StartsWith("application/json", resp.Content.Headers.ContentType!.ToString());
        JsonObject body = JsonNode.Parse(await resp.Content.ReadAsStringAsync())!.AsObject();
        JsonArray times = body["data"]!["Products"]!["products"]!["bubbleTimes"]!.AsArray();
        // The numbers are parsed before comparing, so the server may spell them differently as
        // long as they give the same float. The invariant culture keeps the point a decimal
        // separator on any machine.
        Assert.Equal([1.5f, float.MaxValue], times.Select(t => float.Parse(t!.ToJsonString(), System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal("[1]", body["data"]!["Products"]!["producterIds"]!.ToJsonString());
    }

    // A refused post: code 0, the reason in the reply and in the log, and nothing of it stored.
    public static TheoryData<string, string, HttpStatusCode, string> Refused() => new()
    {
        { "unknown record", """{"Player.level":1}""", HttpStatusCode.BadRequest, "\"Player\" is not a record" },
        { "unknown field", """{"User.lvl":1}""", HttpStatusCode.BadRequest, "\"User.lvl\": User has no member \"lvl\"" },
        { "the record alone", """{"User":{"level":1}}""", HttpStatusCode.BadRequest, "names no field of User" },
        { "a path into a number", """{"User.level.x":1}""", HttpStatusCode.BadRequest, "\"User.level.x\": a int holds no members" },
        { "a path into a list", """{"User.finishTeachers.0":1}""", HttpStatusCode.BadRequest, "a list is replaced whole" },
        { "an empty segment", """{"Battle.finishOrders.":0}""", HttpStatusCode.BadRequest, "has an empty segment" },
        { "a wallet kind that does not exist", """{"User.items.Silver":5}""", HttpStatusCode.BadRequest, "key \"Silver\" is not one of Gold, Gems, Star, Energy, INVALID" },
        { "a map key with a space", """{"Battle.finishOrders.s 1":0}""", HttpStatusCode.BadRequest, "key \"s 1\" is not" },
        { "a map key with a dot inside a whole map", """{"Battle.unlockProducts":{"a.b":0}}""", HttpStatusCode.BadRequest, "key \"a.b\" is not" },
        { "text for an integer", """{"User.level":"3"}""", HttpStatusCode.BadRequest, "User.level: expected an integer, got a text" },
        { "a fraction for an integer", """{"User.level":3.5}""", HttpStatusCode.BadRequest, "User.level: expected a 32-bit integer, got 3.5" },
        { "an integer past 32 bits", """{"User.items.Gold":4294967296}""", HttpStatusCode.BadRequest, "expected a 32-bit integer" },
        { "null", """{"User.level":null}""", HttpStatusCode.BadRequest, "User.level: expected an integer, got null" },
        { "a number for a text", """{"User.name":5}""", HttpStatusCode.BadRequest, "User.name: expected a text, got a number" },
        { "a boolean for a count", """{"User.items.Gold":true}""", HttpStatusCode.BadRequest, "expected an integer, got a boolean" },
        { "null inside a list", """{"Battle.deskCache":[1,null]}""", HttpStatusCode.BadRequest, "Battle.deskCache[1]: expected an integer, got null" },
        { "an order type by name", """{"Battle.orders":[{"id":1,"type":"Gems"}]}""", HttpStatusCode.BadRequest, "Battle.orders[0].type: expected an integer (OrderType), got a text" },
        { "a member an order does not have", """{"Battle.orders":[{"id":1,"bonus":2}]}""", HttpStatusCode.BadRequest, "OrderData has no member \"bonus\"" },
        { "a number too large for a float", """{"Products.products":{"bubbleTimes":[1e39]}}""", HttpStatusCode.BadRequest, "out of a float's range" },
        { "a fraction for an item state", """{"Products.products":{"state":[1.5]}}""", HttpStatusCode.BadRequest, "Products.products.state[0]: expected an integer (ItemState), got a number" },
        { "a NUL in a text", """{"User.name":"a\u0000b"}""", HttpStatusCode.BadRequest, "holds a NUL character" },
        { "a lone surrogate", """{"User.name":"\ud800"}""", HttpStatusCode.BadRequest, "not valid Unicode" },
        { "two records in one post", """{"User.level":2,"Battle.day":2}""", HttpStatusCode.BadRequest, "one post holds one record's changes" },
        { "a good change beside a bad one", """{"User.level":2,"User.items.Gold":"lots"}""", HttpStatusCode.BadRequest, "User.items.Gold: expected an integer" },
        { "a repeated member", """{"User.level":2,"User.level":3}""", HttpStatusCode.BadRequest, "the body is not JSON" },
        { "not JSON", """{"User.level":""", HttpStatusCode.BadRequest, "the body is not JSON" },
        { "not an object", "[1]", HttpStatusCode.BadRequest, "the body is not a JSON object" },
        { "nested too deep", "{\"Battle.orders\":" + new string('[', 40) + new string(']', 40) + "}", HttpStatusCode.BadRequest, "the body is not JSON" },
        { "larger than the server takes", "{\"User.name\":\"" + new string('x', 300 * 1024) + "\"}", HttpStatusCode.RequestEntityTooLarge, "the body is larger than 262144 bytes" },
    };

    /// <summary>
    /// Each case is one mistake with the status and a part of the reason it must give. Some mark an
    /// edge: 4294967296 is 2 to the power of 32, which would become 0 if cut to 32 bits, and the
    /// name of 300 * 1024 = 307200 characters passes the 262144-byte limit. The case of a good
    /// change beside a bad one matters most for storage, as its level 2 is valid but must not be
    /// kept.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refused))]
    public async Task Bad_posts_are_refused_whole_with_a_reason(string what, string body, HttpStatusCode status, string reason)
    {
        var (token, userId, _) = await Host.NewPlayer();
        // The record as it stands before the refused post. It is not empty, so a refusal that
        // cleared or half-changed it would show.
        const string before = """{"User":{"level":7,"items":{"Gold":1}}}""";
        Assert.Equal(1, (await Host.Post(token, """{"User.level":7,"User.items.Gold":1}""")).Code);

        ServerHost.Reply r = await Host.Post(token, body);
        Assert.True(r.Status == status && r.Code == 0, what + ": " + r.Status + " " + r.Body.ToJsonString());
        // The table gives a fragment of the reason, so the wording around it may change without
        // breaking the case.
        Assert.Contains(reason, r.Msg);
        // The shared server's log also holds lines from other tests; the new player's id picks out
        // this refusal.
        Assert.True(Host.Logged("post refused for player " + userId + ": "), what + ": not logged");
        // Refusal is all or nothing: after {"User.level":2,"User.items.Gold":"lots"} the level
        // must still be 7 and the gold 1.
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(before), await Host.Records(token)), what + ": the stored record changed");
    }

    [Fact]
    public async Task A_post_that_would_outgrow_the_record_limit_stores_nothing()
    {
        // The limit is set at start-up, so this needs a server of its own; the other tests store
        // through the shared one.
        await using var small = await ServerHost.StartAsync(pg.Shared, "--maxRecord", "2048");
        var (token, _, _) = await small.NewPlayer();
        // A small first post that fits, so that there is something to preserve when the next one
        // is refused.
        Assert.Equal(1, (await small.Post(token, """{"Battle.finishOrders.s1":0}""")).Code);
        var big = new StringBuilder("{");
        // 400 keys, s1000 to s1399. The body is about 12000 bytes, far below the body limit, but
        // the entries alone take about 4000 bytes in the record, past the 2048 allowed.
        for (int i = 0; i < 400; i++) big.Append(i == 0 ? "" : ",").Append("\"Battle.finishOrders.s").Append(1000 + i).Append("\":0");
        ServerHost.Reply r = await small.Post(token, big.Append('}').ToString());
        Assert.Equal((HttpStatusCode.RequestEntityTooLarge, 0), (r.Status, r.Code));
        // A body that is too large gives the same status, so the message is what shows that the
        // record limit was the cause.
        Assert.Contains("Battle would be larger than 2048 bytes", r.Msg);
        // The map still holds s1 alone: the entries that would have fitted were not stored either.
        Assert.Equal("""{"s1":0}""", (await small.Records(token))["Battle"]!["finishOrders"]!.ToJsonString());
    }

    [Fact]
    public async Task Requests_without_a_valid_token_are_refused()
    {
        var (token, _, _) = await Host.NewPlayer();
        // No header, an empty token, plain words, three copies of the real token with a changed
        // ending, and a long run of one letter. The altered copies show that nearly matching is
        // not enough, and "!" that an odd character gives a refusal and not a server error.
        foreach (string? bad in new[] { null, "", "not-a-token", token[..^2] + "AA", token[..^1] + "B", token[..^1] + "!", new string('A', 43) })
        {
            ServerHost.Reply get = await Host.Load(bad!);
            ServerHost.Reply post = await Host.Post(bad!, """{"User.level":9}""");
            // Both directions must answer 401 with code 0, so reading is guarded as well as
            // writing.
            Assert.Equal((HttpStatusCode.Unauthorized, 0, HttpStatusCode.Unauthorized, 0), (get.Status, get.Code, post.Status, post.Code));
        }
        // The real token still works and its records are empty, so none of the level 9 posts made
        // with altered copies reached this player.
        Assert.Equal("{}", (await Host.Records(token)).ToJsonString());
    }
}
