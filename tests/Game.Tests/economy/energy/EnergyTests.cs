using Game.Config;
using Game.Data;
using Game.Economy;
using Game.Model;
using Game.UI;

namespace Game.Tests.economy.energy;

public class EnergyTests
{
    static int energy => Records.User.GetItem(Goods.Energy);

    // The cap and the interval are the tables'; closed 1000 s after a point fell due, 1000 / interval + 1
    // points are owed: a little below the cap they fill it and the countdown stops, further below they
    // do not and the next point falls due in what is left of its interval.
    [Theory]
    [InlineData(3)]
    [InlineData(10)]
    public void Closed_time_is_credited_up_to_the_cap_and_the_countdown_resumes(int belowCap)
    {
        using var game = GameTestHost.Boot();
        int cap = Constants.EnergeMaxTimeRecover, interval = Constants.EnergeRecoverTime;
        int owed = 1000 / interval + 1;
        Assert.InRange(owed, 4, 9);
        int start = cap - belowCap;
        int after = Math.Min(cap, start + owed);
        int countdown = after == cap ? 0 : interval - 1000 % interval;
        Records.User.SetItem(Goods.Energy, start);
        Assert.Equal(interval, EnergyClock.Instance.TotalSeconds);

        game.Host.Dispose();
        game.Clock.Advance(interval + 1000);
        game.Restart();

        Assert.Equal(after, energy);
        // The second boot's loading screen takes its own second or so off the countdown.
        int low = Math.Max(0, countdown - 2);
        Assert.InRange(EnergyClock.Instance.TotalSeconds, low, countdown);
        if (countdown == 0) Assert.Equal(0, Records.User.EnergeTime);
        else Assert.InRange((double)(Records.User.EnergeTime - Shell.SuperTimer.GetDeviceRunTime()), low, countdown);
    }

    [Fact]
    public void Spending_from_full_counts_one_interval_and_regenerates_while_paused()
    {
        using var game = GameTestHost.Boot();
        int cap = Constants.EnergeMaxTimeRecover, interval = Constants.EnergeRecoverTime;
        // A new player starts above the cap: nothing regenerates up there.
        Assert.True(UserRecordFields.StartEnergy > cap);
        Assert.Equal(UserRecordFields.StartEnergy, energy);
        Assert.Equal(0, EnergyClock.Instance.TotalSeconds);
        Records.User.SetItem(Goods.Energy, cap);
        Assert.Equal(0, EnergyClock.Instance.TotalSeconds);
        Records.User.ChangeItem(Goods.Energy, -5, "pop");
        Assert.Equal(interval, EnergyClock.Instance.TotalSeconds);
        Records.User.ChangeItem(Goods.Energy, -1, "pop");
        Assert.Equal(interval, EnergyClock.Instance.TotalSeconds); // a running countdown is left alone

        game.Seconds(60);
        Assert.InRange(EnergyClock.Instance.TotalSeconds, interval - 60, interval - 59);
        // The one-second tick may fall a frame behind each second; the saved due moment is what counts on resume.
        int slack = 2 + interval / 40;
        game.Seconds(interval - 60 + slack);
        Assert.Equal(cap - 5, energy);
        Assert.InRange(EnergyClock.Instance.TotalSeconds, interval - slack, interval);
        game.Pause(interval * 5 / 2);
        Assert.Equal(cap - 3, energy);
        game.Pause(100000);
        Assert.Equal(cap, energy);
        Assert.Equal(0, EnergyClock.Instance.TotalSeconds);
        Assert.Equal(0, Records.User.EnergeTime);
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

        Records.User.SetItem(Goods.Energy, Math.Min(50, Constants.EnergeMaxTimeRecover - 5));
        game.Clock.SetUtc(game.Clock.UtcNow.AddDays(-3));
        game.Host.Dispose();
        game.Clock.Reboot();
        game.Restart();
        Assert.Equal(Math.Min(50, Constants.EnergeMaxTimeRecover - 5), energy);
        Assert.InRange(EnergyClock.Instance.TotalSeconds, 1, Constants.EnergeRecoverTime);
    }

    [Fact]
    public void The_advert_allowance_refills_once_per_local_day_even_with_the_clock_put_back()
    {
        using var game = GameTestHost.Boot();
        game.Clock.SetLocal(new DateTime(2026, 3, 2, 22, 0, 0));
        StoreEnergy.RefreshAllowance();
        Assert.Equal(Constants.AdEnergyCount, Records.User.AdEnergyCount);
        while (StoreEnergy.GrantAdEnergy()) { }
        Assert.Equal(0, Records.User.AdEnergyCount);
        Assert.Equal(UserRecordFields.StartEnergy + StoreEnergy.AdAmount * Constants.AdEnergyCount, energy);

        StoreEnergy.RefreshAllowance();
        game.Clock.SetLocal(new DateTime(2026, 3, 1, 22, 0, 0)); // put back a day
        StoreEnergy.RefreshAllowance();
        Assert.Equal(0, Records.User.AdEnergyCount);

        game.Clock.SetLocal(new DateTime(2026, 3, 3, 0, 0, 1));
        StoreEnergy.RefreshAllowance();
        Assert.Equal(Constants.AdEnergyCount, Records.User.AdEnergyCount);
        // New year: the day of the year starts again, the day number does not.
        while (StoreEnergy.GrantAdEnergy()) { }
        game.Clock.SetLocal(new DateTime(2027, 1, 1, 8, 0, 0));
        StoreEnergy.RefreshAllowance();
        Assert.Equal(Constants.AdEnergyCount, Records.User.AdEnergyCount);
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
        Assert.Equal(UserRecordFields.StartEnergy + StoreEnergy.BuyAmount, energy);
        Assert.False(StoreEnergy.BuyEnergy());
        Assert.Equal(10, Records.User.GetItem(Goods.Gems));

        Records.User.AdEnergyCount = 0;
        pop.Refresh();
        Assert.False(pop.AdBtn.interactable);
        Assert.StartsWith("Next: 02:30:", pop.AdTime.text);
    }
}
