/*
 * Plays one paying move at a time on a prepared board, ends the game abruptly and checks what the
 * restarted game remembers. Prepare builds and saves the board for a case, the case's Act plays
 * the move mostly through pointer taps, and Seen.Now reads the result out of the static records
 * and the item registry. That state belongs to whichever game is running, so a Seen has to be
 * taken before the crash to be compared with one taken after it. A second test counts store
 * commits for the same moves, and a third cuts a longer scripted session at a seeded write.
 */
using Engine.EventSystems;
using Engine.UI;
using Game.Data;
using Game.Model;
using Game.UI;

namespace Game.Tests.board;

/// <summary>
/// Every move that pays and changes the board, killed like kill -9 right after it: the restarted game
/// has the payment and its goods together, or neither, and never one item too many or too few.
/// </summary>
public class PaymentKillTests
{
    /// <summary>
    /// Product ids from the game's tables; the cases rely on what each one can do, such as Crate
    /// offering a timed unlock.
    /// </summary>
    const int Carrot = 1004, SeedPot = 1101, Sprout = 1001, Coin = 6001, Star = 6201, Crate = 7001;

    /// <summary>What a restart can be asked about: the wallet, the bag's size and every item with its place and stock.</summary>
    sealed record Seen(int Gold, int Gems, int Stars, int Energy, int BagSlot, string Items)
    {
        /// <summary>
        /// The ordinal sort makes the text independent of registry order. Rows and columns are left
        /// out, so a plain drag from cell to cell gives an equal Seen.
        /// </summary>
        public static Seen Now()
        {
            // One entry per item reads id/state/place. A generator adds its stock: two creators
            // holding 3 and 0, the second still unlocking, append "/stock3+0u".
            var items = MergeBoard.ProductManager.Snapshot()
                .Where(p => !p.IsRemoved)
                .Select(p => p.Data.Id + "/" + p.Data.State + "/" + p.Data.PState
                    + (p.Creators != null ? "/stock" + string.Join("+", p.Creators.Select(c => c.Data.ShopCount + (c.Data.IsUnlocking ? "u" : ""))) : ""))
                .OrderBy(s => s, StringComparer.Ordinal);
            // The items are joined into one string so that the record's generated equality
            // compares their content; a list member would be compared by reference.
            return new Seen(Records.User.GetItem(Goods.Gold), Records.User.GetItem(Goods.Gems), Records.User.GetItem(Goods.Star),
                Records.User.GetItem(Goods.Energy), Records.Battle.BagSlot, string.Join(" ", items));
        }

        public bool SameWallet(Seen o) => Gold == o.Gold && Gems == o.Gems && Stars == o.Stars && Energy == o.Energy && BagSlot == o.BagSlot;
    }

    /// <summary><paramref name="Alone"/>: the act is the payment and nothing else, so it is exactly one write.</summary>
    sealed record Case(string Name, Action<BoardKit> Setup, Action<BoardKit> Act, bool Alone = true);

    /// <summary>
    /// Taps the button's centre like a player would. The check comes first because a tap on a
    /// hidden button would land on whatever lies there and fail later with a less clear message.
    /// </summary>
    static void Press(BoardKit kit, Button b)
    {
        Assert.True(b.gameObject.activeInHierarchy, b.name + " is not shown");
        kit.Pointer.Tap(PointerDriver.CentreOf(b.rectTransform));
        kit.Game.Frames(2);
    }

    /// <summary>
    /// Looked up on each use, because the case table is built once while every test boots a game
    /// with its own strip.
    /// </summary>
    static ItemDetailStrip Strip => ItemDetailStrip.Ins;

    /// <summary>
    /// Names must be unique, since the tests find a case with Single. Setup runs before the
    /// baseline save and Act after it, so whatever stands in Setup is not counted as part of the
    /// payment. Where Act taps a tile twice, the first tap selects the item and the second one uses
    /// it.
    /// </summary>
    static readonly Case[] Cases =
    {
        new("sell from the detail strip", _ => BoardKit.Put(Carrot, 4, 3), kit => { kit.Tap(4, 3); Press(kit, Strip.SellBtn); }),
        new("undo a sale", kit =>
        {
            // The sale belongs to Setup, so the saved baseline already has the carrot sold and the
            // undo is the one payment under test.
            BoardKit.Put(Carrot, 4, 3);
            kit.Tap(4, 3);
            Press(kit, Strip.SellBtn);
        }, kit => Press(kit, SellUndo.Ins.UndoBtn)),
        new("collect a coin", _ => BoardKit.Put(Coin, 4, 3), kit => { kit.Tap(4, 3); kit.Tap(4, 3); }),
        new("collect a star", _ => BoardKit.Put(Star, 4, 3), kit => { kit.Tap(4, 3); kit.Tap(4, 3); }),
        new("pop a generator", _ => BoardKit.Put(SeedPot, 4, 3), kit => { kit.Tap(4, 3); kit.Tap(4, 3); }),
        new("open a bubble for gems", _ => BoardKit.Put(Sprout, 4, 3, ItemState.Bubble), kit => { kit.Tap(4, 3); Press(kit, Strip.UnlockBtn); }),
        new("speed up for gems", _ =>
        {
            // Emptying the stock and refreshing puts the generator into its waiting state, which
            // is what makes the strip offer the speed-up button.
            Generator pc = BoardKit.Put(SeedPot, 4, 3).Creators[0];
            pc.Data.ShopCount = 0;
            pc.Refresh(0);
        }, kit => { kit.Tap(4, 3); Press(kit, Strip.SpeedBtn); }),
        new("start a crate's unlock", _ => BoardKit.Put(Crate, 4, 3), kit => { kit.Tap(4, 3); Press(kit, Strip.UnlockBoxBtn); }),
        new("buy a bag slot", _ => { }, kit =>
        {
            // The frames let the pop-up open before the centre of its buy button is read.
            Gui.AddPop<Bag>();
            kit.Game.Frames(30);
            Press(kit, Gui.PopLayers.OfType<Bag>().Single().RowsRoot.FindDeep("buy").gameObject.GetComponent<Button>());
        }),
        new("take an item out of the bag", _ => Assert.True(BoardKit.Put(Carrot, 8, 6).FsmPut.ChangeStateEnum(ItemPlace.Bag)), kit =>
        {
            Gui.AddPop<Bag>();
            kit.Game.Frames(30);
            // Setup parked exactly one carrot, so Single also checks that the bag came through the
            // save step unchanged.
            Item parked = MergeBoard.ProductManager.GetBagsProducts().Single();
            kit.Pointer.Tap(PointerDriver.CentreOf(parked.View.Trans));
            kit.Game.Frames(2);
        }),
        new("take an item off the desk", _ => MergeBoard.ProductManager.CreateOriginalProduct(Carrot, null, ItemState.Open, ItemPlace.Desk, 0, true, false), kit =>
        {
            kit.Game.Frames(60);
            kit.Pointer.Tap(PointerDriver.CentreOf(MergeBoard.DeskContent.Btn.rectTransform));
            kit.Game.Frames(2);
        }),
        new("rewards granted away from the board go onto the desk", _ => Records.Battle.AddDeskCache(Carrot), kit =>
        {
            // Leaving the board and showing its layer again is what moves the cached reward onto
            // the desk. More than a payment happens on the way, so the case is marked as not alone
            // and skips the one-write test.
            MergeBoard.Exit(null);
            kit.Game.Frames(3);
            Gui.ChangeLayer<BoardLayer>(false);
            kit.Game.Frames(3);
        }, Alone: false),
    };

    public static TheoryData<string> CaseNames() => Names(_ => true);

    public static TheoryData<string> AloneCaseNames() => Names(c => c.Alone);

    /// <summary>
    /// The theories receive names and look the case up again, because a string identifies a test
    /// case in the runner while a pair of delegates cannot be serialised.
    /// </summary>
    static TheoryData<string> Names(Func<Case, bool> which)
    {
        var data = new TheoryData<string>();
        foreach (Case c in Cases)
            if (which(c)) data.Add(c.Name);
        return data;
    }

    /// <summary>A board with only the case's items, saved, with gems to spend and the bag open.</summary>
    static Seen Prepare(CrashKit crash, Case c)
    {
        BoardKit kit = crash.Kit;
        kit.Clear();
        // The level is written straight into the record, so the bottom bar has to be told about it
        // by hand.
        Records.User.Level = Game.Config.Constants.BagOpenLevel;
        MergeBoardBottom.Ins.OnLevelUp(null);
        Records.User.SetItem(Goods.Gems, 100);
        Records.User.SetItem(Goods.Energy, 100);
        // An empty saved board would come back as a new player's layout.
        BoardKit.Put(2101, 0, 0);
        c.Setup(kit);
        // Lets the setup settle before the save, so that the baseline is on disk and later commits
        // come from the act.
        kit.Game.Frames(40);
        BoardSave.Ins.Save();
        return Seen.Now();
    }

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_kill_two_seconds_after_a_payment_keeps_the_payment_and_its_goods_together(string name)
    {
        Case c = Cases.Single(x => x.Name == name);
        using var crash = new CrashKit();
        Seen before = Prepare(crash, c);
        c.Act(crash.Kit);
        // Two seconds is shorter than the five idle seconds after which the board saves by itself,
        // so a move that left its write to the idle save would be lost here.
        crash.Game.Seconds(2);
        Seen played = Seen.Now();
        // Without this an act that did nothing would pass, since an unchanged game trivially comes
        // back equal.
        Assert.NotEqual(before, played);

        crash.Crash();
        Seen back = Seen.Now();
        Assert.Equal(played, back);
    }

    [Theory]
    [MemberData(nameof(AloneCaseNames))]
    public void A_payment_and_its_goods_are_one_write(string name)
    {
        Case c = Cases.Single(x => x.Name == name);
        using var crash = new CrashKit();
        Prepare(crash, c);
        // Counted from after Prepare, whose own writes would otherwise be included. Act runs just
        // a few frames for these cases, too short for the idle save to add a commit.
        int before = crash.Store.Commits;
        c.Act(crash.Kit);
        Assert.Equal(1, crash.Store.Commits - before);
    }

    /// <summary>A short session of payments, pure moves and idle waits, in play order.</summary>
    static readonly (string name, Action<BoardKit> act)[] Session =
    {
        ("sell", kit => { kit.Tap(4, 3); Press(kit, Strip.SellBtn); }),
        ("drag", kit => kit.DragTiles(5, 5, 6, 6)),
        ("coin", kit => { kit.Tap(2, 2); kit.Tap(2, 2); }),
        ("pop", kit => { kit.Tap(4, 0); kit.Tap(4, 0); }),
        ("wait", kit => kit.Game.Seconds(6)),
        ("bubble", kit => { kit.Tap(1, 5); Press(kit, Strip.UnlockBtn); }),
        ("drag back", kit => kit.DragTiles(6, 6, 5, 5)),
        ("star", kit => { kit.Tap(2, 4); kit.Tap(2, 4); }),
        ("pop again", kit => { kit.Tap(4, 0); kit.Tap(4, 0); }),
        ("slot", kit =>
        {
            Gui.AddPop<Bag>();
            kit.Game.Frames(30);
            Press(kit, Gui.PopLayers.OfType<Bag>().Single().RowsRoot.FindDeep("buy").gameObject.GetComponent<Button>());
            // Closes the pop-up so the session ends on the plain board.
            Gui.PopLayers.OfType<Bag>().Single().Close();
            kit.Game.Frames(30);
        }),
    };

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void A_kill_at_a_random_moment_of_play_restarts_on_a_state_the_player_saw(int seed)
    {
        using var crash = new CrashKit();
        // A throwaway case: Prepare uses its Setup alone, and the moves come from Session. Each
        // item sits on the cell that the script later taps or drags.
        Prepare(crash, new Case("session", _ =>
        {
            BoardKit.Put(Carrot, 4, 3);
            BoardKit.Put(Sprout, 5, 5);
            BoardKit.Put(Coin, 2, 2);
            BoardKit.Put(SeedPot, 4, 0);
            BoardKit.Put(Sprout, 1, 5, ItemState.Bubble);
            BoardKit.Put(Star, 2, 4);
        }, _ => { }));
        // The starting state counts as seen, because an early cut may restart on it. Seven of the
        // ten moves alter a Seen, the two drags and the wait do not, so eight distinct states are
        // expected.
        var seen = new List<Seen> { Seen.Now() };
        // The upper bound is exclusive, so the cut falls after commit 1 to 11, and the same seed
        // gives the same cut.
        int killAt = new Random(seed).Next(1, 12);
        // Armed before the first move. The script still plays to its end, and the restart below
        // shows which of the recorded states the store was left with.
        crash.Store.KillAfterCommits(killAt);
        foreach (var (_, act) in Session)
        {
            act(crash.Kit);
            seen.Add(Seen.Now());
        }
        // Every move in the script changed what a player sees, or moved an item only.
        Assert.Equal(Session.Count(s => !s.name.StartsWith("drag", StringComparison.Ordinal) && s.name != "wait") + 1, seen.Distinct().Count());

        crash.Crash();
        Seen back = Seen.Now();
        Assert.True(seen.Contains(back), "killed after write " + killAt + ", back on " + back);
    }
}
