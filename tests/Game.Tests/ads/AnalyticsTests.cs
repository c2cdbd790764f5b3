/*
 * Boots the game and checks analytics at three points: the JSON lines on disk, a memory sink
 * attached after boot, and the local attribution bridge. The launch tests restart on the same save
 * and clock, so counters and event files build up from one launch to the next. The board tests
 * call LogEventBattle directly and compare the properties that arrive. The last test checks that
 * closing the host writes out pending events.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Engine.Core;
using Game.Ads;
using Game.Data;
using Game.Model;

namespace Game.Tests.ads;

/// <summary>Launch counters, the events' properties and where they go, in the booted game.</summary>
public sealed class AnalyticsTests
{
    static List<JsonElement> readEvents(string dataDir)
    {
        // Events may still be waiting to be written, so they are pushed to disk before the files
        // are read.
        LogEvent.Flush();
        string dir = Path.Combine(dataDir, JsonLinesSink.Folder);
        // File names carry the date, so sorting them and keeping the line order gives the events
        // oldest first. Tests rely on this when they pick a launch by index.
        return Directory.GetFiles(dir, "*.jsonl").OrderBy(f => f, StringComparer.Ordinal)
            .SelectMany(File.ReadAllLines)
            .Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    static List<JsonElement> named(List<JsonElement> events, string name) => events.Where(e => e.GetProperty("event").GetString() == name).ToList();

    [Fact]
    public void Three_launches_count_opens_and_play_days_and_each_launch_is_told_once()
    {
        using var game = GameTestHost.Boot();
        var events = readEvents(game.DataDir);

        JsonElement login = Assert.Single(named(events, "Start_Login"));
        // Compares the names in order, so this fixes the layout of a line as well as its content.
        Assert.Equal(new[] { "time", "event", "props", "user" }, login.EnumerateObject().Select(p => p.Name));
        Assert.Matches(new Regex(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z$"), login.GetProperty("time").GetString());
        Assert.True(login.GetProperty("props").GetProperty("FirstBegin").GetBoolean());
        Assert.True(login.GetProperty("props").GetProperty("IsNew").GetBoolean());
        Assert.Equal(1, Assert.Single(named(events, "LoginDaily_Firstday")).GetProperty("props").GetProperty("day").GetInt32());
        JsonElement user = login.GetProperty("user");
        Assert.Equal((1, 1, "app", "organic"), (user.GetProperty("OpenNum").GetInt32(), user.GetProperty("PlayDays").GetInt32(), user.GetProperty("LoginType").GetString(), user.GetProperty("Source").GetString()));
        Assert.Equal(Application.version, user.GetProperty("GameVersion").GetString());
        Assert.StartsWith("Desktop ", user.GetProperty("PhoneModel").GetString());
        Assert.Equal((1, 1), (game.Store.GetInt("OpenAppCount"), game.Store.GetInt("PlayDays")));

        // The clock has not moved: opens go to 2, but play days stay at 1 and no second daily
        // event is sent.
        game.Restart();
        events = readEvents(game.DataDir);
        Assert.Equal(2, named(events, "Start_Login").Count);
        // The files still hold the first launch, so index 1 is the second one.
        Assert.False(named(events, "Start_Login")[1].GetProperty("props").GetProperty("FirstBegin").GetBoolean());
        Assert.Single(named(events, "LoginDaily_Firstday"));
        Assert.Equal((2, 1), (LogEvent.OpenAppCount, LogEvent.PlayDays));
        Assert.Equal("organic", LogEvent.Client.User["Source"]);

        // 86400 seconds are one full day, so whatever the hour, the third launch falls on the next
        // date. That makes it play day 2 and ends IsNew.
        game.Clock.Advance(86400);
        game.Restart();
        events = readEvents(game.DataDir);
        Assert.Equal((3, 2, false), (LogEvent.OpenAppCount, LogEvent.PlayDays, LogEvent.IsNew));
        Assert.Equal(2, named(events, "LoginDaily_Firstday")[1].GetProperty("props").GetProperty("day").GetInt32());
        Assert.False(named(events, "Start_Login")[2].GetProperty("props").GetProperty("IsNew").GetBoolean());
    }

    [Fact]
    public void A_configured_media_source_is_kept_from_the_first_launch_on()
    {
        // A folder passed in by the caller is not deleted by the test host, so this test removes
        // it itself.
        string dir = TestFolder.NewPath();
        Directory.CreateDirectory(dir);
        // Must be in place before the boot, since the first launch already reports the source.
        File.WriteAllText(Path.Combine(dir, GameSettings.FileName), """{"mediaSource":"spring-campaign"}""");
        try
        {
            // Scoped to the try block, so the game is shut down and its files closed before the
            // finally deletes the folder.
            using var game = GameTestHost.Boot(dataDir: dir);
            Assert.Equal("spring-campaign", LogEvent.Client.User["Source"]);
            game.Restart();
            Assert.Equal("spring-campaign", LogEvent.Client.User["Source"]);
            Assert.Equal(2, LogEvent.OpenAppCount);
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    [Fact]
    public void Board_events_carry_their_properties_and_only_the_listed_ones_reach_the_attribution()
    {
        using var game = GameTestHost.Boot();
        var sink = MemorySink.attach();
        var attribution = (LocalAttribution)AttributionBridge.Sdk;
        // Removes what the boot itself sent, so the check below sees only the three events of this
        // test.
        attribution.Sent.Clear();

        LogEventBattle.MergeItem(1003);
        // The two products arrive joined as "1001,1002" and the reward id as the text "101", while
        // level and role remain numbers.
        LogEventBattle.OrderCompleted(new OrderData { RoleId = 2, RoleLv = 3, Products = new[] { 1001, 1002 }, RewardId = 101 });
        Records.User.AddLevel();

        var merge = Assert.Single(sink.named("Merge_Item"));
        Assert.Equal((Records.Battle.Day, 1003, true), (MemorySink.prop(merge, "Day_ID"), MemorySink.prop(merge, "ItemId"), MemorySink.prop(merge, "IsNew")));
        var order = Assert.Single(sink.named("Order_Completed"));
        Assert.Equal(("1001,1002", "101", 3, 2, "False"), (MemorySink.prop(order, "TargetItems"), MemorySink.prop(order, "RewardItems"),
            MemorySink.prop(order, "Order_Level"), MemorySink.prop(order, "Order_Role"), MemorySink.prop(order, "IsRandows")));
        var level = Assert.Single(sink.named("Level_Up"));
        Assert.Equal(Records.User.Level, MemorySink.prop(level, "Level_ID"));

        // Merge_Item reached the sink but is missing here, which shows the filter at work.
        Assert.Equal(new[] { "Order_Completed", "Level_Up" }, attribution.Sent.Select(s => s.name));
        // Attribution values are text: the level that the sink holds as the number 3 arrives here
        // as "3".
        Assert.Equal("True", attribution.Sent[0].values["IsNew"]);
        Assert.Equal("3", attribution.Sent[0].values["Order_Level"]);
    }

    [Fact]
    public void Energy_and_output_events_go_out_one_a_second_energy_first()
    {
        using var game = GameTestHost.Boot();
        var sink = MemorySink.attach();
        // Queues ids 5001 to 5010 in a single frame, followed by two output events, so only the
        // sending pace can spread them out.
        for (int i = 0; i < 10; i++) LogEventBattle.ConsumeEnergy(5001 + i);
        LogEventBattle.OutputItem(1001, 1);
        LogEventBattle.OutputItem(1002, 1);

        // Nothing goes out at once: at 0.5 s there is no event, and at 1.5 s exactly one.
        game.Seconds(0.5f);
        Assert.Empty(sink.named("Consume_Energy"));
        game.Seconds(1f);
        Assert.Single(sink.named("Consume_Energy"));
        // At 10.5 s all ten energy events are out and no output event is. The two outputs follow
        // in the next two seconds, by 12.5 s. The half-second offset keeps each check away from
        // the moment of sending.
        game.Seconds(9f);
        Assert.Equal(Enumerable.Range(5001, 10).Cast<object>(), sink.named("Consume_Energy").Select(e => MemorySink.prop(e, "ItemId")));
        Assert.Empty(sink.named("Output_Item"));
        game.Seconds(2f);
        Assert.Equal(new object[] { 1001, 1002 }, sink.named("Output_Item").Select(e => MemorySink.prop(e, "ItemId")));
    }

    [Fact]
    public void Events_tracked_just_before_the_window_closes_are_in_the_file()
    {
        // Has no using, because the host is closed by hand in the middle of the test. The finally
        // then cleans up the rest.
        var game = GameTestHost.Boot();
        string dir = game.DataDir;
        try
        {
            LogEventBattle.StartBeginGame();
            // Only the host is disposed here, since disposing the whole test game would delete the
            // data folder before it could be read. There is no explicit flush, so closing alone
            // must write the event.
            game.Host.Dispose();
            string text = string.Concat(Directory.GetFiles(Path.Combine(dir, JsonLinesSink.Folder), "*.jsonl").Select(File.ReadAllText));
            Assert.Contains("\"event\":\"Start_Begin_Game\"", text);
        }
        finally { game.Dispose(); }
    }
}
