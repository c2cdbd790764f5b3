/*
 * Tests how records are synchronised with a server, using a loopback HTTP server whose handler
 * plays the remote side. While logged in, a changed field goes into its record's QueueDispatch,
 * which is also stored as text under DispatchQueueStorage, the user id and the record name. The
 * entries are posted in order, and one leaves the queue only after a reply with code 1. Replies
 * take effect while frames run, so the tests step the host until a condition holds instead of
 * checking at once. The login state, the address and the HTTP timeout are static, so they must be
 * set after the host is made, and the timeout put back.
 */
using System.Text.Json.Nodes;
using Engine.Storage;
using Game;
using Game.Data;
using Game.Model;

namespace Game.Tests.data;

public sealed class SyncServiceTests
{
    /// <summary>
    /// A distinctive text, so that a search through the log finds any place where the token was
    /// written out.
    /// </summary>
    const string Token = "tok-SECRET-4711";

    /// <summary>
    /// Sets the address before logging in. The user id u1 becomes part of the key under which the
    /// queues are stored.
    /// </summary>
    static void login(LoopbackServer server)
    {
        DataManager.I.SetUrl(server.Url);
        DataManager.I.LogIn(Token, "u1");
    }

    /// <summary>
    /// Looked up again on each use, so it follows the record of the current host. The record must
    /// already exist.
    /// </summary>
    static RecordStore<UserRecord> userDb => (RecordStore<UserRecord>)Records.User.Ass!;

    [Fact]
    public void A_logged_in_load_overlays_the_remote_records_and_changes_are_posted_with_the_token()
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("Battle.day", 4);
        store.SetInt("User.level", 2);
        store.SetInt("Ancient.curAncientId", 1);
        using var server = new LoopbackServer();
        // The GET reply is partial on purpose: User has only some fields, Battle is null and
        // Products is missing. The POST reply repeats the token, to test that replies are masked
        // before they are logged.
        server.Handler = r => r.Method == "GET"
            ? new LoopbackServer.Reply(200, "{\"code\":1,\"msg\":\"ok\",\"data\":{\"User\":{\"level\":7,\"items\":{\"Gold\":5}},\"Ancient\":{\"curAncientId\":3},\"StoreProduct\":{\"dayOfyear\":44},\"Battle\":null}}")
            : new LoopbackServer.Reply(200, "{\"code\":1,\"msg\":\"echo " + Token + "\"}");
        using var h = new DataHost(store);
        // Init is used instead of Boot because Boot already loads while logged out; here the login
        // has to come before the load.
        Records.Init();
        login(server);
        bool loaded = false;
        DataManager.I.LoadData(() => loaded = true);
        Assert.False(loaded); // waits for the reply
        Assert.True(h.StepUntil(() => loaded));

        // Level and gold come from the reply. Gems are not in it and keep their starting 100, so a
        // remote map is laid over the local one key by key and does not replace it.
        Assert.Equal((7, 5, 100), (Records.User.Level, Records.User.GetItem(Goods.Gold), Records.User.GetItem(Goods.Gems)));
        // A null record in the reply leaves the local value in place.
        Assert.Equal(4, Records.Battle.Day);
        Assert.Equal(3, Records.Ancient.CurAncientId);
        Assert.Equal(44, Records.StoreProduct.DayOfyear);
        Assert.Equal(2, store.GetInt("User.level")); // a remote load writes nothing locally
        var get = server.Last("GET");
        Assert.Equal(("Bearer " + Token, "/sync/"), (get.Authorization, get.Path));

        Records.User.ChangeItem(Goods.Gold, 115);
        // Both conditions are needed: the server counts the request before the game has handled
        // the answer, and the queue empties only after that.
        Assert.True(h.StepUntil(() => server.Count("POST") == 1 && userDb.QueueDispatch.Count == 0));
        var post = server.Last("POST");
        // The new total is sent, 5 + 115 = 120, not the change. The field key gets the record name
        // in front.
        Assert.Equal("{\"User.items.Gold\":120}", post.Body);
        Assert.Equal("Bearer " + Token, post.Authorization);
        Assert.StartsWith("application/json", post.ContentType);
        // A queue that has been sent stays in the store as an empty list, so the entry is not
        // posted again after a restart.
        Assert.Equal("[]", store.GetString("DispatchQueueStorage.u1.User"));
        Assert.DoesNotContain(h.Logs, l => l.text.Contains(Token));
        Assert.Contains(h.Logs, l => l.text.StartsWith("-----DataManager Post callback:", StringComparison.Ordinal) && l.text.Contains("***"));
    }

    // A reply that repeats a member is not a reply: the load must still finish, from the local records.
    [Fact]
    public void A_reply_with_a_repeated_member_falls_back_to_the_local_records()
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("User.level", 2);
        using var server = new LoopbackServer();
        // Both level and code are repeated. Neither 7 nor 8 may be taken over, so the local level
        // 2 remains.
        server.Handler = _ => new LoopbackServer.Reply(200, "{\"code\":1,\"data\":{\"User\":{\"level\":7,\"level\":8}},\"code\":1}");
        using var h = new DataHost(store);
        Records.Init();
        login(server);
        bool loaded = false;
        DataManager.I.LoadData(() => loaded = true);
        Assert.True(h.StepUntil(() => loaded));
        Assert.Equal(2, Records.User.Level);
    }

    [Fact]
    public void A_stored_queue_is_posted_after_a_load_that_fell_back_to_local()
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("User.level", 2);
        // A queue as an earlier session leaves it. Its keys are relative to the record; the
        // "User." prefix is added when posting.
        store.SetString("DispatchQueueStorage.u1.User", "[{\"code\":0,\"msg\":null,\"data\":{\"level\":3,\"items.Gold\":120}}]");
        using var server = new LoopbackServer();
        // Code 0 marks the load as failed even though the HTTP status is 200, so its level 9 must
        // be ignored. Posts succeed.
        server.Handler = r => new LoopbackServer.Reply(200, r.Method == "GET" ? "{\"code\":0,\"data\":{\"User\":{\"level\":9}}}" : "{\"code\":1}");
        using var h = new DataHost(store);
        Records.Init();
        login(server);
        DataManager.I.LoadData();
        Assert.True(h.StepUntil(() => server.Count("POST") == 1 && userDb.QueueDispatch.Count == 0));
        // The queued level 3 is sent to the server but not applied to the record in memory, which
        // keeps the stored 2.
        Assert.Equal(2, Records.User.Level);
        Assert.Equal("{\"User.level\":3,\"User.items.Gold\":120}", server.Last("POST").Body);
    }

    [Fact]
    public void Changes_during_a_post_form_the_next_entry_and_a_failed_post_is_retried_after_ten_seconds()
    {
        using var server = new LoopbackServer();
        int posts = 0;
        // The handler runs outside the test's thread, hence the interlocked counter. Only the
        // first request is refused.
        server.Handler = _ => new LoopbackServer.Reply(200, Interlocked.Increment(ref posts) == 1 ? "{\"code\":0}" : "{\"code\":1}");
        using var h = new DataHost();
        h.Boot();
        login(server);

        Records.User.Level = 2; // posted at the end of the frame
        h.Step();
        Records.User.Level = 3; // the first entry is in flight: a new entry
        Records.User.Level = 4; // merged into it
        h.Step();
        var q = userDb.QueueDispatch;
        Assert.Equal(2, q.Count);
        Assert.Equal(2, (int)q[0].Data["level"]!);
        Assert.Equal(4, (int)q[1].Data["level"]!);
        // The stored text must match the queue in memory entry by entry, so that a restart at this
        // point loses no change.
        Assert.Equal("[{\"code\":0,\"msg\":null,\"data\":{\"level\":2}},{\"code\":0,\"msg\":null,\"data\":{\"level\":4}}]", PlayerPrefs.GetString("DispatchQueueStorage.u1.User"));

        Assert.True(h.StepUntil(() => h.Logged("-----DataManager Post callback:{\"code\":0}")));
        // The refused entry is still at the head and the newer one waits behind it.
        Assert.Equal(2, q.Count);
        // Stays just short of the ten-second wait, in game time and not real time, to show that
        // the retry does not come early.
        h.Host.RunSeconds(9.5f, 0.1f);
        Assert.Equal(1, server.Count("POST"));
        Assert.True(h.StepUntil(() => q.Count == 0, 0.1f));
        // Level 2 is sent twice, refused and then accepted, before level 4. Level 3 never goes
        // out, because 4 replaced it in the waiting entry.
        Assert.Equal(new[] { "{\"User.level\":2}", "{\"User.level\":2}", "{\"User.level\":4}" }, server.Requests.Select(r => r.Body));
    }

    /// <summary>
    /// Each row gives a label, the HTTP status, the reply body, the server's delay in milliseconds
    /// and a text that the log must contain. In the second row that text also proves the masking.
    /// </summary>
    public static TheoryData<string, int, string, int, string> FailedPosts() => new()
    {
        { "server error", 500, "oops", 0, "Status Code: 500" },
        { "error page echoing the token", 401, "bad token " + Token, 0, "Message: bad token ***" },
        { "garbage reply", 200, "<html>not json</html>", 0, "-----DataManager Post callback:<html>" },
        { "wrong shape", 200, "[1,2]", 0, "-----DataManager Post callback:[1,2]" },
        { "time-out", 200, "{\"code\":1}", 3000, "Processing the request Timed Out!" },
    };

    [Theory]
    [MemberData(nameof(FailedPosts))]
    public void A_failed_post_keeps_its_entry_first(string what, int status, string body, int delayMs, string logged)
    {
        using var server = new LoopbackServer();
        server.Handler = _ => new LoopbackServer.Reply(status, body, delayMs);
        using var h = new DataHost();
        // Makes the 3000 ms row time out quickly while the immediate replies still fit in. The
        // setting is static, so the finally block has to restore it for other tests.
        SyncHttp.Timeout = TimeSpan.FromMilliseconds(300);
        try
        {
            h.Boot();
            login(server);
            Records.Battle.SetFinishOrders("s12", 0);
            Assert.True(h.StepUntil(() => h.Logged(logged)), what);
            // One more frame lets the handling of the failure finish before the queue is examined.
            h.Step();
            var q = ((RecordStore<BoardRecord>)Records.Battle.Ass!).QueueDispatch;
            Assert.Single(q);
            // Only the changed key of the map is sent, as a dotted path, although the local save
            // keeps finishOrders as one text.
            Assert.Equal("{\"Battle.finishOrders.s12\":0}", server.Last("POST").Body);
            Assert.Contains("finishOrders.s12", PlayerPrefs.GetString("DispatchQueueStorage.u1.Battle"));
            Assert.DoesNotContain(h.Logs, l => l.text.Contains(Token));
        }
        finally { SyncHttp.Timeout = TimeSpan.FromSeconds(30); }
    }

    [Fact]
    public void An_unset_address_fails_every_post_while_logged_in()
    {
        using var h = new DataHost();
        h.Boot();
        // Logs in without setting an address, so the request has nowhere to go.
        DataManager.I.LogIn(Token, "u1");
        Records.User.Level = 2;
        Assert.True(h.StepUntil(() => h.Logged("Request Finished with Error!")));
        // A request that could not be sent keeps its entry, just like one the server refused.
        Assert.Single(userDb.QueueDispatch);
    }

    [Fact]
    public void Logout_aborts_the_post_in_flight_and_nothing_is_posted_after_it()
    {
        using var server = new LoopbackServer();
        // The answer takes five seconds, which leaves time to log out while the post is open.
        server.Handler = _ => new LoopbackServer.Reply(200, "{\"code\":1}", 5000);
        using var h = new DataHost();
        h.Boot();
        login(server);
        Records.User.Level = 2;
        Assert.True(h.StepUntil(() => server.Count("POST") == 1));
        DataManager.I.Logout();
        Assert.True(h.StepUntil(() => h.Logged("Request Aborted!")));
        // Longer than the ten-second retry, so a retry that survived the logout would show up in
        // the count.
        h.Host.RunSeconds(12f, 0.1f);
        // Changed while logged out: it must be neither posted nor queued, which is why a single
        // entry is expected below.
        Records.User.Level = 3;
        h.Host.RunSeconds(1f, 0.1f);
        Assert.Equal(1, server.Count("POST"));
        Assert.False(userDb.IsDequeueOpen);
        Assert.Single(userDb.QueueDispatch); // the aborted entry waits for the next login
    }

    // A logout while a failed post waits for its retry cancels the retry; the queue must not stay
    // marked busy, or the next login would never post it.
    [Fact]
    public void A_logout_while_a_retry_waits_lets_the_next_login_post_again()
    {
        using var server = new LoopbackServer();
        int posts = 0;
        server.Handler = _ => new LoopbackServer.Reply(200, Interlocked.Increment(ref posts) == 1 ? "{\"code\":0}" : "{\"code\":1}");
        using var h = new DataHost();
        h.Boot();
        login(server);
        Records.User.Level = 2;
        // Waits for the refusal, which starts the wait for the retry that the logout then
        // interrupts.
        Assert.True(h.StepUntil(() => h.Logged("-----DataManager Post callback:{\"code\":0}")));
        h.Step();
        DataManager.I.Logout();
        Assert.False(userDb.IsDequeueOpen);

        login(server);
        // The load after the new login is what sets the waiting queue going again. Its GET also
        // passes through the handler and is answered with code 1.
        DataManager.I.LoadData();
        // Two posts in all: the refused one and the one sent after the second login.
        Assert.True(h.StepUntil(() => server.Count("POST") == 2 && userDb.QueueDispatch.Count == 0));
    }

    [Fact]
    public void Logged_out_nothing_is_queued_or_sent()
    {
        var store = new MemoryKeyValueStore();
        using var h = new DataHost(store);
        h.Boot();
        Records.User.Level = 5;
        // Asking for a full upload, for one record or for all of them, must also do nothing
        // without a login.
        Records.User.Ass!.UploadDataAllToRemote();
        DataManager.I.UploadDataAllToRemote();
        Assert.Empty(userDb.QueueDispatch);
        // Not even an empty queue may be stored, since there is no user to file it under.
        Assert.DoesNotContain(store.Entries.Keys, k => k.StartsWith("DispatchQueueStorage", StringComparison.Ordinal));
        Assert.DoesNotContain(h.Logs, l => l.text.StartsWith("====HTTPMgr.Request", StringComparison.Ordinal));
    }

    /// <summary>
    /// The three copies have an items map, have none, or are not JSON at all. The second argument
    /// is the items map expected after the pending changes are added.
    /// </summary>
    [Theory]
    [InlineData("{\"items\":{\"Gold\":1,\"Star\":2},\"level\":4}", "{\"Gold\":5,\"Star\":2,\"Gems\":7}")]
    [InlineData("{\"level\":4}", "{\"Gold\":5,\"Gems\":7}")]
    [InlineData("not json", "{\"Gold\":5,\"Gems\":7}")]
    public void Pending_changes_are_laid_over_the_remote_copy(string remote, string items)
    {
        var store = new MemoryKeyValueStore();
        // Two entries touch Gold, and the later one wins: 3, then 5.
        store.SetString("DispatchQueueStorage.u1.User", "[{\"code\":0,\"data\":{\"items.Gold\":3}},{\"code\":0,\"data\":{\"items.Gold\":5,\"items.Gems\":7}}]");
        using var h = new DataHost(store);
        h.Boot();
        DataManager.I.LogIn(Token, "u1");
        // In the first case Gold 1 becomes 5, Star 2 is kept and Gems 7 is added. In the other two
        // the items map has to be created, for unreadable text from an empty object.
        var o = JsonNode.Parse(userDb.GetRemoteDataToString(remote))!.AsObject();
        // Compares by content, so the order of the keys does not matter.
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(items), o["items"]));

        Records.User.ReadLocalData();
        userDb.ReadRemoteData(remote);
        Assert.Equal((5, 7), (Records.User.GetItem(Goods.Gold), Records.User.GetItem(Goods.Gems)));
        // The level is not in the queue. It comes from the remote copy if that has one, and
        // otherwise keeps the default 1.
        Assert.Equal(remote.Contains("level") ? 4 : 1, Records.User.Level);
        Assert.Contains(h.Logs, l => l.text == "============ReadRemoteData " + remote);
    }

    [Fact]
    public void The_flags_decide_what_is_written_wiped_and_read()
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("FlagRecord.keep", 8);
        // Neither 0 nor 1, to find out how a bool field reads other numbers. The field defaults to
        // true, so false can only come from reading.
        store.SetInt("FlagRecord.flag", 2);
        store.SetInt("FlagRecord.own", 6);
        store.SetString("DispatchQueueStorage.u1.FlagRecord", "[]");
        using var h = new DataHost(store);
        var rec = DataManager.I.Create<FlagRecord>("");
        var db = (RecordStore<FlagRecord>)rec.Ass!;
        db.ReadLocalData();
        Assert.Equal((8, false, 6), (rec.keep, rec.flag, rec.own)); // only 1 reads as true; None fields are read too

        rec.flag = true;
        rec.own = 9;
        db.WriteLocalData();
        // The true flag is written as 1. The None field keeps its old 6 in the store although the
        // record now holds 9: such a field is read but not written.
        Assert.Equal((1, 6), (store.GetInt("FlagRecord.flag"), store.GetInt("FlagRecord.own")));

        db.Save("nested.x", 1); // not a field: nothing
        // Wipes the Save and None fields from the store, but spares the Permanent field and the
        // queue of unsent changes.
        db.DelLocalData();
        Assert.True(store.HasKey("FlagRecord.keep"));
        Assert.False(store.HasKey("FlagRecord.flag"));
        Assert.False(store.HasKey("FlagRecord.own"));
        Assert.True(store.HasKey("DispatchQueueStorage.u1.FlagRecord"));
        Assert.Equal(9, rec.own); // the record in memory is not touched
    }

    /// <summary>
    /// A small record with one field for each store type, so that each rule can be checked by
    /// itself.
    /// </summary>
    public sealed class FlagRecord : RecordBase
    {
        [RecordValue(RecordStoreType.Permanent, RecordPutType.Remote)] public int keep;
        [RecordValue(RecordStoreType.Save, RecordPutType.Local)] public bool flag = true;
        [RecordValue(RecordStoreType.None, RecordPutType.Remote)] public int own;
        public int notPersistent = 5;
    }
}
