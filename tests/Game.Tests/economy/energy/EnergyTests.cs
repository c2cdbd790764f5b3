using Engine;
using Game.Config;
using Game.Data;
using Game.Economy;
using Game.Model;
using Game.UI;

namespace Game.Tests.economy.energy;

public class EnergyTests
{
    static int energy => Records.User.GetItem(Goods.Energy);

    [Theory]
    [InlineData(97, 100, 0)]
    [InlineData(90, 99, 80)]
    public void Closed_time_is_credited_up_to_the_cap_and_the_countdown_resumes(int start, int after, int countdown)
    {
        using var game = GameTestHost.Boot();
        Assert.Equal(100, Constants.EnergeMaxTimeRecover);
        Assert.Equal(120, Constants.EnergeRecoverTime);
        Records.User.SetItem(Goods.Energy, start);
        Assert.Equal(120, EnergyClock.Instance.TotalSeconds);

        // Closed 1000 s after the point fell due.
        game.Host.Dispose();
        game.Clock.Advance(120 + 1000);
        game.Restart();

        Assert.Equal(after, energy);
        // The second boot's loading screen takes its own second or so off the countdown.
        int low = Math.Max(0, countdown - 2);
        Assert.InRange(EnergyClock.Instance.TotalSeconds, low, countdown);
        if (countdown == 0) Assert.Equal(0, Records.User.energeTime);
        else Assert.InRange((double)(Records.User.energeTime - Shell.SuperTimer.GetDeviceRunTime()), low, countdown);
    }

    [Fact]
    public void Spending_from_full_counts_one_interval_and_regenerates_while_paused()
    {
        using var game = GameTestHost.Boot();
        Assert.Equal(100, energy);
        Assert.Equal(0, EnergyClock.Instance.TotalSeconds);
        Records.User.ChangeItem(Goods.Energy, -5, "pop");
        Assert.Equal(120, EnergyClock.Instance.TotalSeconds);
        Records.User.ChangeItem(Goods.Energy, -1, "pop");
        Assert.Equal(120, EnergyClock.Instance.TotalSeconds); // a running countdown is left alone

        game.Seconds(60);
        Assert.InRange(EnergyClock.Instance.TotalSeconds, 60, 61);
        // The one-second tick may fall a frame behind; the saved due moment is what counts on resume.
        game.Seconds(62);
        Assert.Equal(95, energy);
        Assert.InRange(EnergyClock.Instance.TotalSeconds, 118, 120);
        game.Pause(250);
        Assert.Equal(97, energy);
        game.Pause(100000);
        Assert.Equal(100, energy);
        Assert.Equal(0, EnergyClock.Instance.TotalSeconds);
        Assert.Equal(0, Records.User.energeTime);
    }

    [Fact]
    public void Energy_above_the_cap_stays_and_a_reboot_or_clock_change_never_takes_any()
    {
        using var game = GameTestHost.Boot();
        Records.User.SetItem(Goods.Energy, 180);
        game.Pause(5000);
        game.Restart();
        Assert.Equal(180, energy);
        Assert.Equal(0, EnergyClock.Instance.TotalSeconds);

        Records.User.SetItem(Goods.Energy, 50);
        game.Clock.SetUtc(game.Clock.UtcNow.AddDays(-3));
        game.Host.Dispose();
        game.Clock.Reboot();
        game.Restart();
        Assert.Equal(50, energy);
        Assert.InRange(EnergyClock.Instance.TotalSeconds, 1, 120);
    }

    [Fact]
    public void The_advert_allowance_refills_once_per_local_day_even_with_the_clock_put_back()
    {
        using var game = GameTestHost.Boot();
        game.Clock.SetLocal(new DateTime(2026, 3, 2, 22, 0, 0));
        StoreEnergy.RefreshAllowance();
        Assert.Equal(Constants.AdEnergyCount, Records.User.adEnergyCount);
        while (StoreEnergy.GrantAdEnergy()) { }
        Assert.Equal(0, Records.User.adEnergyCount);
        Assert.Equal(100 + 25 * Constants.AdEnergyCount, energy);

        StoreEnergy.RefreshAllowance();
        game.Clock.SetLocal(new DateTime(2026, 3, 1, 22, 0, 0)); // put back a day
        StoreEnergy.RefreshAllowance();
        Assert.Equal(0, Records.User.adEnergyCount);

        game.Clock.SetLocal(new DateTime(2026, 3, 3, 0, 0, 1));
        StoreEnergy.RefreshAllowance();
        Assert.Equal(Constants.AdEnergyCount, Records.User.adEnergyCount);
        // New year: the day of the year starts again, the day number does not.
        while (StoreEnergy.GrantAdEnergy()) { }
        game.Clock.SetLocal(new DateTime(2027, 1, 1, 8, 0, 0));
        StoreEnergy.RefreshAllowance();
        Assert.Equal(Constants.AdEnergyCount, Records.User.adEnergyCount);
    }

    [Fact]
    public void The_energy_store_sells_for_gems_and_shows_the_wait_when_adverts_are_used_up()
    {
        using var game = GameTestHost.Boot();
        // The day cycle already runs (the boot's analytics read it), so it needs its next tick to see the new time.
        game.Clock.SetLocal(new DateTime(2026, 3, 2, 21, 29, 30));
        game.Seconds(1);
        Records.User.SetItem(Goods.Gems, 60);
        var pop = Gui.AddPop<StoreEnergy>();
        game.Frames(2);
        Assert.True(pop.BuyBtn.interactable);
        Assert.Equal("x" + Constants.AdEnergyCount, pop.AdCount.text);

        Assert.True(StoreEnergy.BuyEnergy());
        Assert.Equal(10, Records.User.GetItem(Goods.Gems));
        Assert.Equal(200, energy);
        Assert.False(StoreEnergy.BuyEnergy());
        Assert.Equal(10, Records.User.GetItem(Goods.Gems));

        Records.User.AdEnergyCount = 0;
        pop.Refresh();
        Assert.False(pop.AdBtn.interactable);
        Assert.StartsWith("Next: 02:30:", pop.AdTime.text);
    }
}
