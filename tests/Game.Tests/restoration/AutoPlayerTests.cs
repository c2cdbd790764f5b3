/*
 * Boots a seeded game, lets AutoPlayer play it in quarter-second frames and reads back the JSON
 * line it prints for each minute. play drives the run and fails on a logged exception or autoplay
 * message; field parses one number out of a line for the checks on progress and repeatability.
 */
using System.Text.Json;
using Game.Restoration;

namespace Game.Tests.restoration;

public class AutoPlayerTests
{
    /// <summary>Plays <paramref name="minutes"/> of game time at four frames a second; the JSON lines it printed.</summary>
    static List<string> play(int seed, int minutes)
    {
        using var game = GameTestHost.Boot(seed: seed);
        var output = new StringWriter();
        AutoPlayer.start(output, 0);
        // The one second past the last whole minute leaves room for that minute's line, so 60
        // minutes give 60 lines.
        game.Seconds(minutes * 60 + 1, 0.25f);
        Assert.DoesNotContain(game.Logs, l => l.type == Engine.LogType.Exception || l.text.StartsWith("autoplay:"));
        return output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).ToList();
    }

    static int field(string line, string key) => JsonDocument.Parse(line).RootElement.GetProperty(key).GetInt32();

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void A_seeded_hour_of_play_never_stalls(int seed)
    {
        var lines = play(seed, 60);
        Assert.Equal(60, lines.Count);
        // Minute m sits at index m - 1, so quarter 2 compares index 29 (minute 30) with index 14
        // (minute 15).
        Assert.Equal(Enumerable.Range(1, 60), lines.Select(l => field(l, "minute")));
        // Orders keep being handed over in every quarter of the hour, and the player grows.
        for (int q = 1; q <= 4; q++)
            Assert.True(field(lines[q * 15 - 1], "orders_done") > (q == 1 ? 0 : field(lines[q * 15 - 16], "orders_done")), $"no order in quarter {q}");
        Assert.True(field(lines[^1], "level") >= 4);
        Assert.True(field(lines[^1], "site") > 1 || field(lines[^1], "site_percent") > 0);
        Assert.All(lines, l => Assert.True(field(l, "energy") >= 0 && field(l, "gold") >= 0));
    }

    [Fact]
    public void The_same_seed_plays_the_same_game_and_prints_only_the_minute_lines()
    {
        var first = play(3, 8);
        var second = play(3, 8);
        Assert.Equal(first, second);
        // The order counts too, because EnumerateObject yields properties as they stand in the
        // text.
        string[] keys = { "minute", "level", "stars", "gold", "gems", "gems_spent", "energy", "energy_outs", "orders_done", "site", "site_percent", "free_tiles" };
        foreach (string l in first)
            Assert.Equal(keys, JsonDocument.Parse(l).RootElement.EnumerateObject().Select(p => p.Name));
    }
}
