using Engine.Core;
using Engine.Storage;
using Game.Data;
using Game.Model;
using Game.Tests.data;

namespace Game.Tests.hostile;

/// <summary>Work that outlives its host, and the dispatch queue's writes.</summary>
public sealed class LifetimeTests
{
    [Fact]
    public void A_request_in_flight_at_quit_is_aborted_and_its_completion_never_runs_in_the_next_host()
    {
        using var server = new LoopbackServer();
        using var answer = new ManualResetEventSlim();
        // The server answers only once the test is over: the request is still in flight at quit.
        server.Handler = _ =>
        {
            answer.Wait();
            return new LoopbackServer.Reply(200, "{\"code\":1}");
        };
        try
        {
            bool called = false;
            var first = new DataHost();
            var req = new HttpJob(new Uri(server.Url), HttpMethod.Get, (_, _) => called = true);
            req.Send();
            Assert.True(SpinWait.SpinUntil(() => server.Requests.Count == 1, 5000));

            first.Host.Quit();
            // Aborted at quit: its completion is posted though the server has not answered.
            Assert.True(SpinWait.SpinUntil(() => MainThread.Pending > 0, 5000), "the request was not aborted at quit");
            first.Dispose();

            using var second = new DataHost();
            second.Host.RunSeconds(4f, 0.1f);
            Assert.False(called);
        }
        finally { answer.Set(); }
    }

    [Fact]
    public void A_post_tagged_with_an_ended_host_is_dropped()
    {
        int ran = 0;
        int oldGeneration;
        using (var first = new DataHost())
        {
            oldGeneration = MainThread.Generation;
            MainThread.Post(() => ran++, oldGeneration);
            first.Step();
            Assert.Equal(1, ran);
        }
        using var second = new DataHost();
        Assert.NotEqual(oldGeneration, MainThread.Generation);
        MainThread.Post(() => ran += 10, oldGeneration);   // finished late, on a worker of the first host
        MainThread.Post(() => ran += 100);
        second.Step();
        Assert.Equal(101, ran);
        Assert.True(second.Logged("dropped 1 completion(s) of an ended host"));
    }

    /// <summary>Counts the writes of each key.</summary>
    sealed class CountingStore : IKeyValueStore
    {
        readonly MemoryKeyValueStore _inner = new();
        public readonly Dictionary<string, int> Writes = new();
        void count(string key) => Writes[key] = Writes.GetValueOrDefault(key) + 1;
        public bool HasKey(string key) => _inner.HasKey(key);
        public string? GetString(string key) => _inner.GetString(key);
        public int? GetInt(string key) => _inner.GetInt(key);
        public float? GetFloat(string key) => _inner.GetFloat(key);
        public void SetString(string key, string value) { count(key); _inner.SetString(key, value); }
        public void SetInt(string key, int value) { count(key); _inner.SetInt(key, value); }
        public void SetFloat(string key, float value) { count(key); _inner.SetFloat(key, value); }
        public void DeleteKey(string key) => _inner.DeleteKey(key);
        public void DeleteAll() => _inner.DeleteAll();
        public void Flush() { }
        public void Dispose() { }
    }

    [Fact]
    public void The_dispatch_queue_is_written_once_per_frame_and_only_when_it_changed()
    {
        var store = new CountingStore();
        using var h = new DataHost(store);
        h.Boot();
        DataManager.I.SetUrl("http://127.0.0.1:9/");   // posts fail; the queue just waits
        DataManager.I.LogIn("tok-0001", "u1");
        const string key = "DispatchQueueStorage.u1.User";

        for (int i = 0; i < 50; i++) Records.User.Level = 2 + i;
        Records.User.ChangeItem(Goods.Gold, 5);
        Assert.Equal(0, store.Writes.GetValueOrDefault(key));   // the frame is not over yet
        h.Step();
        Assert.Equal(1, store.Writes[key]);
        Assert.Equal(50, store.Writes["User.level"]);          // every local value is written at once

        h.Host.RunSeconds(1f, 0.1f);                         // the post fails; the entry stays first and in flight
        int before = store.Writes[key];
        Records.User.Level = 60;
        h.Step();
        Records.User.Level = 60;                                   // the same value again: nothing new to store
        h.Step();
        Assert.Equal(before + 1, store.Writes[key]);
        Assert.Contains("\"level\":60", store.GetString(key));

        // At quit the changes of the last frame still reach the stored queue.
        Records.User.Level = 61;
        h.Host.Quit();
        Assert.Contains("\"level\":61", store.GetString(key));
    }
}
