using System.Globalization;
using Engine.UI;
using Game.Data;
using Game.Economy;
using Game.UI;

namespace Game.Tests.economy.store;

/// <summary>Countdowns on screens left open: they follow the clock across midnight, 19:00 and pauses.</summary>
public class OpenScreenClockTests
{
    /// <summary>The seconds of an "hh:mm:ss" label (after any words before it).</summary>
    static int Secs(string label)
    {
        string[] p = label[(label.LastIndexOf(' ') + 1)..].Split(':');
        return int.Parse(p[0], CultureInfo.InvariantCulture) * 3600 + int.Parse(p[1], CultureInfo.InvariantCulture) * 60 + int.Parse(p[2], CultureInfo.InvariantCulture);
    }

    // The frames between two readings take a fraction of a second, and a label is rewritten once a second.
    static void Shows(int seconds, Text label) => Assert.InRange(Secs(label.text), seconds - 1, seconds + 1);

    static StoreEnergy OpenEnergyStoreWithNoAdvertsLeft(GameTestHost game, DateTime local)
    {
        game.Clock.SetLocal(local);
        game.Frames(2);
        StoreEnergy.RefreshAllowance();
        Records.User.AdEnergyCount = 0;
        var pop = Gui.AddPop<StoreEnergy>();
        game.Frames(2);
        Assert.False(pop.AdBtn.interactable);
        return pop;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_energy_store_left_open_refills_its_adverts_at_midnight(bool paused)
    {
        using var game = GameTestHost.Boot();
        var pop = OpenEnergyStoreWithNoAdvertsLeft(game, new DateTime(2026, 4, 10, 23, 59, 30));
        Shows(30, pop.AdTime);
        game.Seconds(10);
        Shows(20, pop.AdTime);

        if (paused) game.Pause(15 * 60);
        else game.Seconds(25);
        game.Frames(2);
        Assert.Equal(Game.Config.Constants.AdEnergyCount, Records.User.AdEnergyCount);
        Assert.True(pop.AdBtn.interactable);
        Assert.False(pop.AdTime.gameObject.activeSelf);
        Assert.Equal("x" + Game.Config.Constants.AdEnergyCount, pop.AdCount.text);
    }

    [Fact]
    public void The_energy_store_s_label_follows_the_clock_after_a_pause()
    {
        using var game = GameTestHost.Boot();
        var pop = OpenEnergyStoreWithNoAdvertsLeft(game, new DateTime(2026, 4, 10, 22, 0, 0));
        game.Pause(15 * 60);
        Shows(105 * 60, pop.AdTime);
    }

    [Theory]
    // opened at, paused for → countdown shown just after the pause, offers redrawn
    [InlineData(18, 0, 15 * 60, 45 * 60 + 1, false)]
    [InlineData(18, 50, 15 * 60, 23 * 3600 + 55 * 60 + 1, true)]
    public void The_store_s_countdown_to_19_00_follows_the_clock_after_a_pause(int h, int m, int pause, int shown, bool redrawn)
    {
        using var game = GameTestHost.Boot();
        game.Clock.SetLocal(new DateTime(2026, 4, 9, 20, 0, 0));
        StoreProductModel.CreateDatas(); // yesterday's offers, due again from 19:00 today
        game.Clock.SetLocal(new DateTime(2026, 4, 10, h, m, 0));
        game.Frames(2);
        var store = Gui.AddPop<Store>();
        game.Frames(2);
        int draws = StoreRecord.Index;

        game.Pause(pause);
        Shows(shown, store.Time);
        Assert.Equal(redrawn, StoreRecord.Index != draws);
        game.Seconds(2.05f);
        Shows(shown - 2, store.Time);
    }
}
