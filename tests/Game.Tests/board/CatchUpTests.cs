/*
 * Compares countdowns before and after a restart of the game, for bubbles, crates, generators and
 * energy. A test sets up its countdown on a board from CrashKit, runs the manual clock, and
 * restarts through Crash or Quit with a given time away. The expected value is the progress
 * reached before the restart plus that time, with a few seconds of tolerance for boot and ticks. A
 * restart replaces the game, so items held from before belong to the old one and must be looked up
 * again.
 */
using Game.Data;
using Game.Model;
using Game.UI;

namespace Game.Tests.board;

/// <summary>
/// Countdowns across a crash, a quit and a pause, on manual clocks: a restart adds exactly the real
/// time since the saved board was written, and a quit or pause keeps every countdown's progress.
/// </summary>
public class CatchUpTests
{
    const int Sprout = 1001, SeedPot = 1101, Crate = 7001, Filler = 2101;

    /// <summary>
    /// Searches the current board on each read, so it also works after a restart. Single throws
    /// unless exactly one bubble is there.
    /// </summary>
    static Item Bubble => MergeBoard.ProductManager.Snapshot().Single(p => p.Data.State == ItemState.Bubble);

    static float Age => Bubble.BubbleClock.NowSecond;

    /// <summary>
    /// Returns the kit of the running game; once Crash or Quit has run, that kit is disposed and
    /// crash.Kit is the live one.
    /// </summary>
    static BoardKit Board(CrashKit crash)
    {
        BoardKit kit = crash.Kit;
        kit.Clear();
        BoardKit.Put(Filler, 0, 0);
        return kit;
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(false, 40)]
    [InlineData(true, 0)]
    [InlineData(true, 40)]
    public void After_a_crash_countdowns_gain_the_time_since_the_last_save_not_since_the_board_was_last_left(bool wentHome, double away)
    {
        using var crash = new CrashKit();
        BoardKit kit = Board(crash);
        BoardKit.Put(Sprout, 4, 3, ItemState.Bubble);
        kit.Game.Seconds(6);
        // The bubble has to be saved by now, or the crash would bring back a board without it.
        Assert.False(BoardSave.Ins.NeedSave);
        if (wentHome)
        {
            // Leaves the board for 30 s and comes back. The item put down afterwards forces a
            // newer save, so the moment of leaving and the moment of the last save differ, and
            // counting from the wrong one would overshoot.
            MergeBoard.Exit(null);
            kit.Game.Seconds(30);
            Gui.ChangeLayer<BoardLayer>(false);
            kit.Game.Frames(3);
            BoardKit.Put(Sprout, 6, 6);
            kit.Game.Seconds(6);
            Assert.False(BoardSave.Ins.NeedSave);
        }
        // These 10 s come after the last save, so the disk does not hold them as progress. They
        // must return as part of the time since the save, even when away is 0.
        kit.Game.Seconds(10);
        float live = Age;

        crash.Crash(away);
        // The new process takes a moment to boot: that time counts as well.
        Assert.InRange(Age, live + away - 2, live + away + 3);
    }

    [Fact]
    public void A_crash_after_a_pause_gains_the_time_since_the_pause()
    {
        using var crash = new CrashKit();
        BoardKit kit = Board(crash);
        BoardKit.Put(Sprout, 4, 3, ItemState.Bubble);
        kit.Game.Seconds(6);
        kit.Game.Seconds(20);
        kit.Game.Pause(15);
        kit.Game.Seconds(3);
        // Read after the pause, so whatever the 15 s added is already in it and just the 25 s away
        // are left to expect.
        float live = Age;
        crash.Crash(25);
        Assert.InRange(Age, live + 25 - 2, live + 25 + 3);
    }

    [Fact]
    public void A_quit_keeps_a_bubble_s_age_since_the_last_save()
    {
        using var crash = new CrashKit();
        BoardKit kit = Board(crash);
        BoardKit.Put(Sprout, 4, 3, ItemState.Bubble);
        kit.Game.Seconds(6);
        // A long run with no change to the board: the quit itself must carry these seconds over.
        // The age is about 105 s here and about 135 s after 30 s away.
        kit.Game.Seconds(99);
        float live = Age;
        crash.Quit(30);
        Assert.InRange(Age, live + 30 - 2, live + 30 + 3);
    }

    [Fact]
    public void A_quit_keeps_a_crate_s_unlock_so_the_time_away_can_finish_it()
    {
        using var crash = new CrashKit();
        BoardKit kit = Board(crash);
        Item crate = BoardKit.Put(Crate, 4, 3);
        kit.Game.Frames(2);
        // Starts the wait of the crate. The 6 s and 14 s that follow use up 20 of its 60 s, so it
        // must still be unlocking before the quit.
        crate.Creators[0].BoxUnlock();
        kit.Game.Seconds(6);
        kit.Game.Seconds(14);
        Assert.True(BoardKit.At(4, 3).Creators[0].Data.IsUnlocking);

        crash.Quit(50); // 20 s of 60 gone, 50 s away
        Assert.False(BoardKit.At(4, 3).Creators[0].Data.IsUnlocking);
    }

    [Fact]
    public void A_quit_keeps_a_production_cycle_s_progress_so_the_time_away_makes_two_cycles()
    {
        using var crash = new CrashKit();
        BoardKit kit = Board(crash);
        Item pot = BoardKit.Put(SeedPot, 4, 3);
        Generator pc = pot.Creators[0];
        pc.Data.ShopCount = 5; // room on the shelf for several cycles
        // Starts the production clock from 0 for the stock just written by hand.
        pc.Refresh(0);
        kit.Game.Seconds(6);
        kit.Game.Seconds(44);
        float ran = pc.CreateClock.NowSecond;
        Assert.InRange(ran, 48, 51);

        crash.Quit(130); // 50 s into a 75 s cycle, 130 s away: 180 s, two cycles and 30 s
        Generator back = BoardKit.At(4, 3).Creators[0];
        // Five on the shelf plus the two finished cycles.
        Assert.Equal(7, back.Data.ShopCount);
        // Two cycles of 75 s take 150 s off the sum: 50 + 130 - 150 leaves about 30 s on the
        // clock.
        Assert.InRange(back.CreateClock.NowSecond, ran + 130 - 150 - 2, ran + 130 - 150 + 3);
    }

    [Fact]
    public void A_quit_keeps_an_empty_shelf_s_refill_so_the_time_away_ends_it()
    {
        using var crash = new CrashKit();
        BoardKit kit = Board(crash);
        Generator pc = BoardKit.Put(SeedPot, 4, 3).Creators[0];
        pc.Data.ShopCount = 0;
        pc.Refresh(0);
        kit.Game.Seconds(6);
        kit.Game.Seconds(44);

        crash.Quit(30); // 50 s of a 75 s refill, 30 s away
        // 50 + 30 = 80 s passes the 75 s refill once, so exactly one item is back.
        Assert.Equal(1, BoardKit.At(4, 3).Creators[0].Data.ShopCount);
    }

    [Fact]
    public void A_quit_keeps_the_energy_countdown_and_the_time_away_adds_its_points()
    {
        using var crash = new CrashKit();
        BoardKit kit = Board(crash);
        // Starting 10 points under the recovery limit keeps the countdown running and leaves room
        // for the point earned while away.
        int interval = Game.Config.Constants.EnergeRecoverTime, start = Game.Config.Constants.EnergeMaxTimeRecover - 10;
        Records.User.SetItem(Goods.Energy, start);
        kit.Game.Seconds(50);
        Assert.InRange(EnergyClock.Instance.TotalSeconds, interval - 51, interval - 49);

        // About interval - 50 s are left on the countdown, so interval - 20 s away overshoots it
        // by 30 s.
        crash.Quit(interval - 20); // 30 s past the point: one point and the rest of the next interval
        Assert.Equal(start + 1, BoardKit.Energy);
        Assert.InRange(EnergyClock.Instance.TotalSeconds, interval - 31, interval - 29);
    }
}
