using Engine;
using Game.Config;
using Game.Data;
using Game.Economy;
using Game.Model;
using Game.UI;

namespace Game.Tests.economy.energy;

public class EnergyTests
{
    static int energy => DB.User.getItem(MyItemType.Energy);

    [Theory]
    [InlineData(97, 100, 0)]
    [InlineData(90, 99, 80)]
    public void Closed_time_is_credited_up_to_the_cap_and_the_countdown_resumes(int start, int after, int countdown)
    {
        using var game = GameTestHost.Boot();
        Assert.Equal(100, cf_const.energeMaxTimeRecover);
        Assert.Equal(120, cf_const.energeRecoverTime);
        DB.User.setItem(MyItemType.Energy, start);
        Assert.Equal(120, EnergeMgr.instance.TotalSeconds);

        // Closed 1000 s after the point fell due.
        game.Host.Dispose();
        game.Clock.Advance(120 + 1000);
        game.Restart();

        Assert.Equal(after, energy);
        // The second boot's loading screen takes its own second or so off the countdown.
        int low = Math.Max(0, countdown - 2);
        Assert.InRange(EnergeMgr.instance.TotalSeconds, low, countdown);
        if (countdown == 0) Assert.Equal(0, DB.User.energeTime);
        else Assert.InRange((double)(DB.User.energeTime - Shell.SuperTimer.GetDeviceRunTime()), low, countdown);
    }

    [Fact]
    public void Spending_from_full_counts_one_interval_and_regenerates_while_paused()
    {
        using var game = GameTestHost.Boot();
        Assert.Equal(100, energy);
        Assert.Equal(0, EnergeMgr.instance.TotalSeconds);
        DB.User.changeItem(MyItemType.Energy, -5, "pop");
        Assert.Equal(120, EnergeMgr.instance.TotalSeconds);
        DB.User.changeItem(MyItemType.Energy, -1, "pop");
        Assert.Equal(120, EnergeMgr.instance.TotalSeconds); // a running countdown is left alone

        game.Seconds(60);
        Assert.InRange(EnergeMgr.instance.TotalSeconds, 60, 61);
        // The one-second tick may fall a frame behind; the saved due moment is what counts on resume.
        game.Seconds(62);
        Assert.Equal(95, energy);
        Assert.InRange(EnergeMgr.instance.TotalSeconds, 118, 120);
        game.Pause(250);
        Assert.Equal(97, energy);
        game.Pause(100000);
        Assert.Equal(100, energy);
        Assert.Equal(0, EnergeMgr.instance.TotalSeconds);
        Assert.Equal(0, DB.User.energeTime);
    }

    [Fact]
    public void Energy_above_the_cap_stays_and_a_reboot_or_clock_change_never_takes_any()
    {
        using var game = GameTestHost.Boot();
        DB.User.setItem(MyItemType.Energy, 180);
        game.Pause(5000);
        game.Restart();
        Assert.Equal(180, energy);
        Assert.Equal(0, EnergeMgr.instance.TotalSeconds);

        DB.User.setItem(MyItemType.Energy, 50);
        game.Clock.SetUtc(game.Clock.UtcNow.AddDays(-3));
        game.Host.Dispose();
        game.Clock.Reboot();
        game.Restart();
        Assert.Equal(50, energy);
        Assert.InRange(EnergeMgr.instance.TotalSeconds, 1, 120);
    }

    [Fact]
    public void The_advert_allowance_refills_once_per_local_day_even_with_the_clock_put_back()
    {
        using var game = GameTestHost.Boot();
        game.Clock.SetLocal(new DateTime(2026, 3, 2, 22, 0, 0));
        StoreEnergy.refreshAllowance();
        Assert.Equal(cf_const.adEnergyCount, DB.User.adEnergyCount);
        while (StoreEnergy.grantAdEnergy()) { }
        Assert.Equal(0, DB.User.adEnergyCount);
        Assert.Equal(100 + 25 * cf_const.adEnergyCount, energy);

        StoreEnergy.refreshAllowance();
        game.Clock.SetLocal(new DateTime(2026, 3, 1, 22, 0, 0)); // put back a day
        StoreEnergy.refreshAllowance();
        Assert.Equal(0, DB.User.adEnergyCount);

        game.Clock.SetLocal(new DateTime(2026, 3, 3, 0, 0, 1));
        StoreEnergy.refreshAllowance();
        Assert.Equal(cf_const.adEnergyCount, DB.User.adEnergyCount);
        // New year: the day of the year starts again, the day number does not.
        while (StoreEnergy.grantAdEnergy()) { }
        game.Clock.SetLocal(new DateTime(2027, 1, 1, 8, 0, 0));
        StoreEnergy.refreshAllowance();
        Assert.Equal(cf_const.adEnergyCount, DB.User.adEnergyCount);
    }

    [Fact]
    public void The_energy_store_sells_for_gems_and_shows_the_wait_when_adverts_are_used_up()
    {
        using var game = GameTestHost.Boot();
        // The day cycle already runs (the boot's analytics read it), so it needs its next tick to see the new time.
        game.Clock.SetLocal(new DateTime(2026, 3, 2, 21, 29, 30));
        game.Seconds(1);
        DB.User.setItem(MyItemType.Gems, 60);
        var pop = GUIManager.addPop<StoreEnergy>();
        game.Frames(2);
        Assert.True(pop.buyBtn.interactable);
        Assert.Equal("x" + cf_const.adEnergyCount, pop.adCount.text);

        Assert.True(StoreEnergy.buyEnergy());
        Assert.Equal(10, DB.User.getItem(MyItemType.Gems));
        Assert.Equal(200, energy);
        Assert.False(StoreEnergy.buyEnergy());
        Assert.Equal(10, DB.User.getItem(MyItemType.Gems));

        DB.User.AdEnergyCount = 0;
        pop.refresh();
        Assert.False(pop.adBtn.interactable);
        Assert.StartsWith("Next: 02:30:", pop.adTime.text);
    }
}
