/*
 * Checks how the text parsers treat good, broken and empty input, and how the weighted pickers
 * turn a random draw into an index. xUnit builds the class anew for each test case, so each case
 * has its own ShellHost, whose log list the error counts read. The array picker tests seed the
 * generator, record its draws, seed it again and expect the picker to use up the same sequence,
 * one draw per call.
 */
using Engine.Core;
using Game.Config;
using Game.Economy;
using Game.Model;
using Game.Shell;

namespace Game.Tests.shell;

/// <summary>Configuration text parsers and the weighted draw.</summary>
public class ParserTests : IDisposable
{
    readonly ShellHost _h = new();

    public void Dispose() => _h.Dispose();

    [Theory]
    [InlineData("5|x|7", new[] { 5, 0, 0 }, true)]
    [InlineData("5|", new[] { 5, 0 }, true)]
    [InlineData("", new int[0], false)]
    [InlineData(null, new int[0], false)]
    [InlineData("3|-2|40", new[] { 3, -2, 40 }, false)]
    [InlineData("1|99999999999", new[] { 1, 0 }, true)]
    public void StrSplit2Int_keeps_what_it_parsed_before_a_bad_piece(string? text, int[] expected, bool logged)
    {
        // The result has one slot per piece, and parsing ends at the first bad one: "5|x|7" gives
        // 5, 0, 0, so the 7 is not read. 99999999999 does not fit an int and counts as bad too.
        Assert.Equal(expected, Utils.StrSplit2Int(text, '|'));
        // Appending a null text adds nothing, so for null this looks for the bare prefix and
        // expects no match.
        Assert.Equal(logged ? 1 : 0, _h.ErrorsContaining("[strSplit2Int] invalid str:" + text));
    }

    [Fact]
    public void GetRewardItems_adds_up_repeated_goods()
    {
        // The first number is the goods id and the second the amount: id 1 comes twice, 10 + 5 =
        // 15.
        var items = Rewards.GetRewardItems(new RewardRow { Items = "1,10|1,5|2,3" });
        Assert.Equal(new Dictionary<Goods, int> { [Goods.Gold] = 15, [Goods.Gems] = 3 }, items);
        Assert.Empty(Rewards.GetRewardItems(new RewardRow { Items = "" }));
    }

    [Fact]
    public void GetRewardItems_stops_at_a_piece_without_an_amount_and_reports_the_whole_text()
    {
        var items = Rewards.GetRewardItems(new RewardRow { Items = "4,20|2|1,50" });
        // The good piece "1,50" after the broken "2" is dropped as well.
        Assert.Equal(new Dictionary<Goods, int> { [Goods.Energy] = 20 }, items);
        Assert.Equal(1, _h.ErrorsContaining("getRewardItems error:"));
        Assert.Equal(1, _h.ErrorsContaining("getRewardItems cfbt_reward.items:4,20|2|1,50"));
    }

    [Fact]
    public void Weighted_choice_follows_the_seeded_draw()
    {
        // Replay the draws of seed 7 by hand, then the choices under the same seed.
        EngineRandom.InitState(7);
        var draws = new List<int>();
        for (int i = 0; i < 40; i++)
            draws.Add(EngineRandom.Range(0, 10));
        EngineRandom.InitState(7);
        int[] weights = { 0, 10 };
        for (int i = 0; i < 40; i++)
            Assert.Equal(1, Utils.GetWeightRandomIndex(ref weights)); // a weight of 0 is never drawn, even on a draw of 0
        // Keeps the loop above meaningful: with a 0 among the draws, a picker that let a weight of
        // 0 match it would have returned index 0.
        Assert.Contains(0, draws);

        int[] one = { 5 };
        int[] none = null;
        Assert.Equal(0, Utils.GetWeightRandomIndex(ref one));
        Assert.Equal(0, Utils.GetWeightRandomIndex(ref none));
    }

    [Fact]
    public void Weighted_choice_walks_the_remaining_draw_through_the_weights()
    {
        // weights 3,3,4: draw 0..2 -> 0, 3..5 -> 1, 6..9 -> 2 (each index as often as its weight)
        EngineRandom.InitState(11);
        var draws = new List<int>();
        for (int i = 0; i < 60; i++)
            draws.Add(EngineRandom.Range(0, 10));
        EngineRandom.InitState(11);
        int[] weights = { 3, 3, 4 };
        foreach (int r in draws)
            Assert.Equal(r < 3 ? 0 : r < 6 ? 1 : 2, Utils.GetWeightRandomIndex(ref weights));
    }

    [Theory]
    [InlineData(new[] { 0, 10 }, 1)]
    [InlineData(new[] { 10, 0 }, 0)]
    [InlineData(new[] { 0, 0, 5 }, 2)]
    public void List_weighted_choice_never_draws_a_weight_of_zero(int[] weights, int only)
    {
        // The list version is seeded through GameRandom, not through EngineRandom as above.
        GameRandom.Reset(7);
        var list = new List<int>(weights);
        for (int i = 0; i < 200; i++)
            Assert.Equal(only, list.Weight());
    }

    [Theory]
    [InlineData("Gems", true)]
    [InlineData("2", false)]
    [InlineData(" Gems", false)]
    [InlineData("gems", false)]
    [InlineData("Gold,Gems", false)]
    public void Enum_lookup_takes_exact_member_names_only(string text, bool found)
    {
        // Plain Enum.Parse would accept "2", " Gems" and "Gold,Gems", so the lookup has to be
        // stricter than that.
        if (found)
            Assert.Equal(Goods.Gems, Goods.INVALID.Type(text));
        else
            Assert.Throws<ArgumentException>(() => Goods.INVALID.Type(text));
    }
}
