/*
 * Checks how counters shorten numbers and how the gold counter follows Records.User. ChangeItem
 * reports success as a bool, and the counter's text catches up over the following frames, so the
 * wallet test waits before it reads the label.
 */
using Game.Data;
using Game.Model;

namespace Game.Tests.economy.wallet;

public class WalletViewTests
{
    /// <summary>
    /// 10000 itself is still written in full. One more switches to thousands with one decimal:
    /// 10001 gives 10.0k and 12345 gives 12.3k.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(10000, "10000")]
    [InlineData(10001, "10.0k")]
    [InlineData(12345, "12.3k")]
    public void Counters_shorten_big_numbers(int value, string shown) => Assert.Equal(shown, ItemCountText.Format(value));

    [Fact]
    public void A_counter_follows_the_wallet_and_a_refused_spend_changes_nothing()
    {
        using var game = GameTestHost.Boot();
        game.Frames(2);
        var gold = TopBar.Ins.GoldPos.parent.gameObject.GetComponent<ItemCountText>();
        int before = Records.User.GetItem(Goods.Gold);
        Assert.Equal(ItemCountText.Format(before), gold.ValueTxt.text);
        // One more than the wallet holds, the smallest spend that must be refused.
        Assert.False(Records.User.ChangeItem(Goods.Gold, -(before + 1), "buy"));
        Assert.True(Records.User.ChangeItem(Goods.Gold, 25, "click"));
        game.Seconds(1.2f);
        Assert.Equal(ItemCountText.Format(before + 25), gold.ValueTxt.text);
    }

    [Fact]
    public void A_reward_with_no_counter_to_fly_to_is_credited_at_once()
    {
        using var game = GameTestHost.Boot();
        int gold = Records.User.GetItem(Goods.Gold);
        TopBar.FlyTo(Goods.Gold, 40, "click", null, null);
        // Read with no frame run since FlyTo, so the gold cannot have waited for a flight.
        Assert.Equal(gold + 40, Records.User.GetItem(Goods.Gold));
    }
}
