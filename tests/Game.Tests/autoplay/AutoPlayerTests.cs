using System.Text.Json;
using App;
using Engine.Core;
using Game.Boot;
using Game.Data;
using Game.Model;
using Game.Tests.board;

namespace Game.Tests.autoplay;

public class AutoPlayerTests
{
    static readonly string[] Keys =
        { "minute", "level", "stars", "gold", "gems", "gems_spent", "energy", "energy_low", "energy_outs", "orders_done", "site", "site_percent", "free_tiles" };

    /// <summary>Plays <paramref name="minutes"/> of game time at four frames a second; the JSON lines it printed.</summary>
    static List<string> play(int seed, int minutes, out AutoPlayer bot)
    {
        using var game = GameTestHost.Boot(seed: seed);
        var output = new StringWriter();
        bot = AutoPlayer.Start(output, 0);
        game.Seconds(minutes * 60 + 1, 0.25f);
        Assert.DoesNotContain(game.Logs, l => l.type == LogType.Exception || l.text.StartsWith("autoplay:", StringComparison.Ordinal));
        // Ordinary play (orders, levels, restoration steps) writes no error or warning.
        var faults = game.Logs.Where(l => l.type is LogType.Error or LogType.Warning).Select(l => l.text).Distinct().ToList();
        Assert.True(faults.Count == 0, "ordinary play logged:\n" + string.Join("\n", faults));
        return output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).ToList();
    }

    static int field(string line, string key) => JsonDocument.Parse(line).RootElement.GetProperty(key).GetInt32();

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(7)]
    public void A_seeded_hour_of_play_never_soft_locks(int seed)
    {
        var lines = play(seed, 60, out AutoPlayer bot);
        Assert.Equal(Enumerable.Range(1, 60), lines.Select(l => field(l, "minute")));
        // Never stuck: at worst the bot waits for a point of energy (two minutes) or a shelf to refill.
        Assert.True(bot.LongestIdle < 150, $"nothing to do for {bot.LongestIdle:0} s");
        // Orders keep being handed over in every quarter of the hour, and the player grows.
        for (int q = 1; q <= 4; q++)
            Assert.True(field(lines[q * 15 - 1], "orders_done") > (q == 1 ? 0 : field(lines[q * 15 - 16], "orders_done")), $"no order in quarter {q}");
        Assert.True(field(lines[^1], "level") >= 5);
        Assert.True(field(lines[^1], "site") > 1 || field(lines[^1], "site_percent") > 0);
        Assert.All(lines, l => Assert.True(field(l, "energy") >= 0 && field(l, "gold") >= 0 && field(l, "free_tiles") >= 0));
        Assert.All(lines, l => Assert.Equal(0, field(l, "gems_spent")));
    }

    [Fact]
    public void The_same_seed_plays_the_same_game_and_a_line_has_the_keys_in_order()
    {
        var first = play(3, 8, out _);
        var second = play(3, 8, out _);
        Assert.Equal(first, second);
        Assert.NotEqual(first, play(5, 8, out _));
        foreach (string l in first)
            Assert.Equal(Keys, JsonDocument.Parse(l).RootElement.EnumerateObject().Select(p => p.Name));
    }

    [Theory]
    [InlineData(5, 1, Game.Economy.StoreEnergy.AdAmount)] // an advert left today: one refusal, the advert's energy, play goes on
    [InlineData(0, 1, 0)]  // none left: one refusal, then the bot waits for regeneration instead of tapping on
    public void Running_dry_is_one_refused_pop_and_an_advert_when_one_is_left(int adverts, int outs, int advertEnergy)
    {
        using var kit = new BoardKit();
        var game = kit.Game;
        // A lone Seed Pot: nothing to merge or hand over, so tapping is all there is to do.
        kit.Clear();
        BoardKit.Put(1101, 4, 3);
        int energy = Records.User.GetItem(Goods.Energy);
        Records.User.ChangeItem(Goods.Energy, -energy, "pop");
        // Today's allowance is counted first, so the store does not refill it over ours.
        Game.Economy.StoreEnergy.RefreshAllowance();
        Records.User.AdEnergyCount = adverts;
        var bot = AutoPlayer.Start(TextWriter.Null, 0);
        game.Seconds(20, 0.25f);
        Assert.Equal(outs, bot.EnergyOuts);
        Assert.Equal(advertEnergy > 0 ? 1 : 0, bot.Adverts);
        Assert.Equal(0, bot.GemsSpent);
        if (advertEnergy == 0)
        {
            Assert.Equal(0, bot.Taps);
            Assert.True(bot.LongestIdle > 10);
            // The first point of energy is spent on a tap as soon as it is there.
            game.Seconds(Game.Config.Constants.EnergeRecoverTime + 5, 0.25f);
            Assert.True(bot.Taps >= 1);
            Assert.Equal(outs, bot.EnergyOuts);
        }
        else Assert.True(bot.Taps >= 1);
    }

    [Theory]
    [InlineData(1, false)] // the bag opens at level 4: a new player can only sell
    [InlineData(4, true)]  // then its three free slots come first
    public void A_board_full_of_items_that_cannot_merge_is_cleared_to_keep_playing(int level, bool bag)
    {
        using var kit = new BoardKit();
        while (Records.User.Level < level) Records.User.AddLevel();
        kit.Clear();
        // A Seed Pot and every other tile a top item: nothing merges.
        BoardKit.Put(1101, 0, 0);
        int[] tops = { 1010, 2010, 3009, 4009, 5010 };
        int k = 0;
        for (int r = 0; r < 9; r++)
            for (int c = 0; c < 7; c++)
                if (r + c > 0) BoardKit.Put(tops[k++ % tops.Length], r, c);
        kit.Game.Frames(2);
        var bot = AutoPlayer.Start(TextWriter.Null, 0);
        kit.Game.Seconds(30, 0.25f);
        if (bag) Assert.Equal(3, MergeBoard.ProductManager.BagCount());
        else Assert.Equal(0, bot.BagMoves);
        Assert.True(bot.Sold > 0);
        Assert.True(bot.Taps > 0);
        Assert.NotEqual(0, MergeBoard.MapManager.Tiles.Sum(row => row.Count(t => t.IsEmpty())));
    }

    [Fact]
    public void The_app_prints_only_the_minute_lines_and_quits_after_the_minutes_asked()
    {
        var dir = new TestFolder("bot-").Path;
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        TextWriter oldOut = Console.Out, oldErr = Console.Error;
        Console.SetOut(stdout);
        Console.SetError(stderr);
        int rc;
        try
        {
            Debug.Output = Debug.ConsoleOutput;
            rc = Launcher.Run(new[] { "--headless", "--autoplay", "--minutes", "3", "--seed", "2", "--verbose", "--data-dir", dir });
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
            Directory.Delete(dir, recursive: true);
        }
        Assert.Equal(0, rc);
        var lines = stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(new[] { 1, 2, 3 }, lines.Select(l => field(l, "minute")));
        Assert.All(lines, l => Assert.Equal(Keys, JsonDocument.Parse(l).RootElement.EnumerateObject().Select(p => p.Name)));
        // The log went to standard error (and the file), never among the lines.
        Assert.Contains("Loading: 100%", stderr.ToString());
    }

    [Theory]
    [InlineData(true, "--autoplay", "--minutes", "30")]
    [InlineData(true, "--headless", "--autoplay", "--minutes=5", "--seed", "9")]
    [InlineData(false, "--minutes", "30")]
    [InlineData(false, "--autoplay", "--minutes", "0")]
    [InlineData(false, "--autoplay", "--minutes", "1.5")]
    [InlineData(false, "--autoplay", "--minutes")]
    public void Minutes_go_with_autoplay_and_are_whole_and_above_zero(bool ok, params string[] args)
    {
        Assert.Equal(ok, AppOptions.TryParse(args, out var o, out var error));
        if (ok) Assert.True(o.Autoplay && o.Minutes > 0, error);
    }
}
