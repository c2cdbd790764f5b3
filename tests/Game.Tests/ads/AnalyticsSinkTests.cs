/*
 * Tests the file sink and the HTTP sink directly, without booting the game. Each test sends
 * hand-made events, calls Flush to wait for the sink's background work, and then looks at the
 * files or at what the loopback server received. Flush has to come before each check, because Send
 * alone does not promise that an event has arrived. Every test works under its own root folder,
 * which is removed afterwards.
 */
using System.Collections.Concurrent;
using System.Text.Json;
using Game.Ads;
using Game.Tests.data;

namespace Game.Tests.ads;

/// <summary>The two sinks on their own: daily files within their bounds, and batches to a loopback collector.</summary>
public sealed class AnalyticsSinkTests : IDisposable
{
    readonly string _root = TestFolder.NewPath();

    public AnalyticsSinkTests() => Directory.CreateDirectory(_root);

    public void Dispose()
    {
        // A file still held open must not turn a passed test into a failed one, so these errors
        // are swallowed.
        try { Directory.Delete(_root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// The time is fixed at 10:00 UTC and kept in UTC, so the machine's time zone cannot move an
    /// event to another day's file.
    /// </summary>
    static AnalyticsEvent at(string day, string name) =>
        new(DateTime.Parse(day + "T10:00:00Z", null, System.Globalization.DateTimeStyles.AdjustToUniversal), name,
            new Dictionary<string, object> { ["ItemId"] = 1001 }, new Dictionary<string, object> { ["OpenNum"] = 1 });

    /// <summary>
    /// In ordinal order "1" sorts before "j", so "events-2026-03-01.1.jsonl" is listed before
    /// "events-2026-03-01.jsonl" although it was started later.
    /// </summary>
    string[] files() => Directory.GetFiles(Path.Combine(_root, JsonLinesSink.Folder)).Select(Path.GetFileName).OrderBy(f => f, StringComparer.Ordinal).ToArray();

    [Fact]
    public void Files_roll_by_day_and_size_and_the_oldest_go_when_the_folder_is_full()
    {
        // One character is added for the line break. The names e0 to e4 are equally long, so this
        // length holds for each event, and the text is plain ASCII, so characters equal bytes.
        int line = at("2026-03-01", "e0").ToJson().Length + 1;
        // With room for two lines, e0 and e1 fill the first file, e2 opens the ".1" file, and e3
        // starts a new one because the day changed.
        using (var sink = new JsonLinesSink(_root) { MaxFileBytes = 2 * line })
        {
            foreach (var e in new[] { at("2026-03-01", "e0"), at("2026-03-01", "e1"), at("2026-03-01", "e2"), at("2026-03-02", "e3") }) sink.Send(e);
            Assert.True(sink.Flush(TimeSpan.FromSeconds(5)));
        }
        Assert.Equal(new[] { "events-2026-03-01.1.jsonl", "events-2026-03-01.jsonl", "events-2026-03-02.jsonl" }, files());
        string first = File.ReadAllText(Path.Combine(_root, JsonLinesSink.Folder, "events-2026-03-01.jsonl"));
        Assert.Equal(2, first.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        Assert.Equal("e0", JsonDocument.Parse(first.Split('\n')[0]).RootElement.GetProperty("event").GetString());

        // The folder already holds four lines and e4 makes five, so with a cap of three at least
        // two old lines must go. Dropping the first file alone is enough.
        using (var sink = new JsonLinesSink(_root) { MaxFileBytes = 2 * line, MaxTotalBytes = 3 * line })
        {
            sink.Send(at("2026-03-03", "e4"));
            Assert.True(sink.Flush(TimeSpan.FromSeconds(5)));
        }
        long total = Directory.GetFiles(Path.Combine(_root, JsonLinesSink.Folder)).Sum(f => new FileInfo(f).Length);
        Assert.True(total <= 3 * line, "the folder holds " + total + " bytes");
        Assert.Contains("events-2026-03-03.jsonl", files());
    }

    [Fact]
    public void A_linked_analytics_folder_is_not_written_through()
    {
        string outside = Path.Combine(_root, "outside");
        string data = Path.Combine(_root, "data");
        Directory.CreateDirectory(outside);
        Directory.CreateDirectory(data);
        Directory.CreateSymbolicLink(Path.Combine(data, JsonLinesSink.Folder), outside);
        using (var sink = new JsonLinesSink(data))
        {
            sink.Send(at("2026-03-01", "e0"));
            // Flush still reports success here: the event is dropped, not left waiting.
            Assert.True(sink.Flush(TimeSpan.FromSeconds(5)));
        }
        Assert.Empty(Directory.GetFileSystemEntries(outside));
    }

    [Fact]
    public void The_collector_gets_batches_and_what_it_refused_comes_again()
    {
        using var server = new LoopbackServer();
        var taken = new ConcurrentQueue<string>();
        // Written by the test and read on the server's thread, hence the Volatile calls. The queue
        // is concurrent for the same reason.
        bool up = true;
        server.Handler = r =>
        {
            // Refuses before the body is read, so a turned-away batch leaves no trace in taken.
            if (!Volatile.Read(ref up)) return new LoopbackServer.Reply(503, "");
            foreach (JsonElement e in JsonDocument.Parse(r.Body).RootElement.EnumerateArray()) taken.Enqueue(e.GetProperty("event").GetString());
            return new LoopbackServer.Reply(200, "");
        };
        // No interval: the sink's own timer never starts a round, only the test's flushes do.
        using var sink = new HttpSink(new Uri(server.Url), Timeout.InfiniteTimeSpan);

        sink.Send(at("2026-03-01", "a"));
        sink.Send(at("2026-03-01", "b"));
        Assert.True(sink.Flush(TimeSpan.FromSeconds(5)));
        Assert.Equal(new[] { "a", "b" }, taken);
        Assert.StartsWith("application/json", server.Last("POST").ContentType);

        Volatile.Write(ref up, false);
        sink.Send(at("2026-03-01", "c"));
        // True means that the round is over, not that the collector accepted the batch.
        Assert.True(sink.Flush(TimeSpan.FromSeconds(5)));
        Assert.Equal(2, taken.Count);

        // The next round sends the refused batch first, then what came since.
        Volatile.Write(ref up, true);
        sink.Send(at("2026-03-01", "d"));
        Assert.True(sink.Flush(TimeSpan.FromSeconds(5)));
        // The exact list also shows that nothing was delivered twice and that "c" kept its place
        // before "d".
        Assert.Equal(new[] { "a", "b", "c", "d" }, taken);
    }
}
