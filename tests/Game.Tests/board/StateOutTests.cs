/*
 * Checks the JSON picture of the game that BoardStateWriter gives, both as a string and as a file
 * that follows play. The tests set up a board, let the game run, then parse the snapshot and
 * compare it with the live state. Rectangles are proved by use: a tap at the centre of one must
 * reach the cell or button it describes. The output path is static, so the tests that set it clear
 * it again in a finally block.
 */
using System.Text.Json;
using Game.Data;
using Game.Model;
using Game.UI;

namespace Game.Tests.board;

public class StateOutTests
{
    [Fact]
    public void The_snapshot_names_every_cell_with_its_window_rectangle_and_the_open_pop_ups()
    {
        using var kit = new BoardKit();
        using JsonDocument doc = JsonDocument.Parse(BoardStateWriter.Snapshot());
        JsonElement s = doc.RootElement;
        Assert.Equal(540, s.GetProperty("window")[0].GetInt32());
        Assert.Equal(1, s.GetProperty("level").GetInt32());
        Assert.Equal(UserRecordFields.StartEnergy, s.GetProperty("wallet").GetProperty("energy").GetInt32());
        JsonElement cells = s.GetProperty("cells");
        // Nine rows of seven, written row by row, so row r and column c sit at r * 7 + c; row 4,
        // column 3 is index 31.
        Assert.Equal(63, cells.GetArrayLength());
        JsonElement first = cells[0], last = cells[62];
        // The first cell is the top left one: a rectangle is x, y, width, height, with y growing
        // downwards.
        Assert.True(first.GetProperty("rect")[1].GetSingle() < last.GetProperty("rect")[1].GetSingle());
        Assert.True(first.GetProperty("rect")[0].GetSingle() < last.GetProperty("rect")[0].GetSingle());
        JsonElement gen = cells[4 * 7 + 3].GetProperty("item");
        Assert.Equal(1101, gen.GetProperty("id").GetInt32());
        Assert.True(gen.GetProperty("generator").GetBoolean());
        Assert.Equal("Open", gen.GetProperty("state").GetString());
        Assert.Equal("LayerBattle", s.GetProperty("layer").GetString());
        Assert.Equal(0, s.GetProperty("pops").GetArrayLength());

        // A rectangle aims at its cell: a tap at its centre selects the item there.
        JsonElement r = cells[4 * 7 + 3].GetProperty("rect");
        // The pointer's y grows upwards in a window 960 high, so the centre is flipped. A
        // rectangle at y 400 with height 60 has its centre at 430, which is 530 for the pointer.
        var centre = new Vector2(r[0].GetSingle() + r[2].GetSingle() / 2, 960 - (r[1].GetSingle() + r[3].GetSingle() / 2));
        kit.Pointer.Tap(centre);
        kit.Game.Frames(2);
        Gui.AddPop<Bag>();
        kit.Game.Frames(2);
        using JsonDocument after = JsonDocument.Parse(BoardStateWriter.Snapshot());
        // Comparing raw text also fixes the form: a row and column pair without spaces, and
        // pop-ups listed by type name.
        Assert.Equal("[4,3]", after.RootElement.GetProperty("selected").GetRawText());
        Assert.Equal("[\"Bag\"]", after.RootElement.GetProperty("pops").GetRawText());
    }

    [Fact]
    public void With_a_path_the_writer_puts_the_settled_board_in_the_file()
    {
        string dir = TestFolder.NewPath();
        string path = Path.Combine(dir, "state.json");
        try
        {
            // The path is set from the boot callback, so the writer has it from the start of the
            // game. The kit is declared inside the try block and therefore disposed before the
            // finally block clears the path.
            using var kit = new BoardKit(GameTestHost.Boot(installed: () => BoardStateWriter.OutputPath = path));
            kit.Game.Seconds(1);
            Assert.True(File.Exists(BoardStateWriter.OutputPath));
            // The finished text must not leave a temporary file next to it.
            Assert.False(File.Exists(BoardStateWriter.OutputPath + ".tmp"));
            kit.Clear();
            BoardKit.Put(1001, 0, 0);
            // Gives the board time to settle and the writer time to follow before the file is
            // read.
            kit.Game.Seconds(1);
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(BoardStateWriter.OutputPath));
            Assert.Equal(1001, doc.RootElement.GetProperty("cells")[0].GetProperty("item").GetProperty("id").GetInt32());
        }
        finally
        {
            // Left set, the static path would make the games of later tests write into this
            // folder.
            BoardStateWriter.OutputPath = null;
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Returns the item of one cell by the row-by-row index used in the snapshot.
    /// </summary>
    static JsonElement CellItem(JsonElement snap, int row, int col) => snap.GetProperty("cells")[row * 7 + col].GetProperty("item");

    [Fact]
    public void Every_running_countdown_shows_its_kind_seconds_left_and_due_time_generators_their_stock_and_the_wallet_its_next_energy_point()
    {
        using var kit = new BoardKit();
        kit.Clear();
        // Each item below starts a different clock: the bubble runs out, the pot with some stock
        // left produces, the crate unlocks and the empty generator refills. The plain 1001 has
        // none.
        BoardKit.Put(1001, 1, 1, Game.Model.ItemState.Bubble);
        Generator pot = BoardKit.Put(1101, 2, 2).Creators[0];
        pot.Data.ShopCount = 5;
        // The stock was changed behind the generator's back, so it is refreshed to pick the clock
        // that fits.
        pot.Refresh(0);
        Generator crate = BoardKit.Put(7001, 3, 3).Creators[0];
        crate.BoxUnlock();
        BoardKit.Put(1001, 4, 4);
        Generator empty = BoardKit.Put(2101, 5, 5).Creators[0];
        empty.Data.ShopCount = 0;
        empty.Refresh(0);
        kit.Game.Seconds(10);

        using (JsonDocument doc = JsonDocument.Parse(BoardStateWriter.Snapshot()))
        {
            JsonElement s = doc.RootElement;
            long now = s.GetProperty("time").GetInt64();
            // The time is in whole seconds, and one may tick over between the snapshot and this
            // check.
            Assert.InRange(now, Game.Shell.UtcTime.GetTimeStamp() - 1, Game.Shell.UtcTime.GetTimeStamp());
            // The starting energy is not recovering, so there is no due time; the property is
            // present and null.
            Assert.Equal(JsonValueKind.Null, s.GetProperty("wallet").GetProperty("energy_due").ValueKind);
            // The last value is the full countdown. After ten seconds the bubble must show 170
            // left, give or take one, so 169 to 171 pass.
            foreach (var (row, col, kind, cd) in new[] { (1, 1, "bubble", 180), (2, 2, "produce", 75), (3, 3, "unlock", 60), (5, 5, "refill", 75) })
            {
                JsonElement clock = CellItem(s, row, col).GetProperty("clock");
                Assert.Equal(kind, clock.GetProperty("kind").GetString());
                int left = clock.GetProperty("left").GetInt32();
                Assert.InRange(left, cd - 11, cd - 9);
                // Due is an absolute time on the same clock as the snapshot's own time, so a
                // reader can wait for it without knowing when the file was written.
                Assert.Equal(now + left, clock.GetProperty("due").GetInt64());
            }
            Assert.Equal(5, CellItem(s, 2, 2).GetProperty("stock").GetInt32());
            // An item without a clock or stock lacks the properties altogether, unlike the
            // wallet's null.
            Assert.False(CellItem(s, 4, 4).TryGetProperty("clock", out _));
            Assert.False(CellItem(s, 4, 4).TryGetProperty("stock", out _));
        }

        // Ten points below the limit starts the recovery. Twenty seconds later the next point is
        // due in the recovery time less twenty, with one second of room either way.
        Records.User.SetItem(Goods.Energy, Game.Config.Constants.EnergeMaxTimeRecover - 10);
        kit.Game.Seconds(20);
        using (JsonDocument doc = JsonDocument.Parse(BoardStateWriter.Snapshot()))
        {
            long now = doc.RootElement.GetProperty("time").GetInt64();
            long due = doc.RootElement.GetProperty("wallet").GetProperty("energy_due").GetInt64();
            Assert.InRange(due - now, Game.Config.Constants.EnergeRecoverTime - 21, Game.Config.Constants.EnergeRecoverTime - 19);
        }
    }

    [Fact]
    public void The_file_follows_a_drop_into_the_bag_a_carried_item_sent_to_the_desk_and_a_pop_up_opening_and_closing()
    {
        string dir = TestFolder.NewPath();
        string path = Path.Combine(dir, "state.json");
        try
        {
            using var kit = new BoardKit(GameTestHost.Boot(installed: () => BoardStateWriter.OutputPath = path));
            // The bag button accepts a drop just when the bag is open, so the level is raised and
            // the bottom bar told.
            Records.User.Level = Game.Config.Constants.BagOpenLevel;
            MergeBoardBottom.Ins.OnLevelUp(null);
            kit.Clear();
            BoardKit.Put(2101, 0, 0);
            BoardKit.Put(1001, 8, 3);
            Item carried = BoardKit.Put(2001, 8, 4);
            // Waits for the writer to catch up, then clones the root, because an element cannot be
            // read once its document is disposed.
            JsonElement read()
            {
                kit.Game.Seconds(1);
                using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(BoardStateWriter.OutputPath));
                return doc.RootElement.Clone();
            }

            kit.Drag(BoardKit.Centre(8, 3), Engine.EventSystems.PointerDriver.CentreOf(MergeBoardBottom.Ins.BagBtn.rectTransform));
            Assert.Equal("[1001]", read().GetProperty("bag").GetRawText());

            // Puts the item into the carried state first, so the change to the desk starts from
            // where a drag would have left it.
            carried.StartMove();
            Assert.True(carried.FsmPut.ChangeStateEnum(Game.Model.ItemPlace.Desk));
            Assert.Equal("[2001]", read().GetProperty("desk").GetRawText());

            var bag = Gui.AddPop<Bag>();
            Assert.Equal("[\"Bag\"]", read().GetProperty("pops").GetRawText());
            // The list must also shrink, which shows that closing triggers a new write just as
            // opening does.
            bag.Close();
            Assert.Equal("[]", read().GetProperty("pops").GetRawText());
        }
        finally
        {
            BoardStateWriter.OutputPath = null;
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void The_detail_strip_s_action_is_in_the_snapshot_and_its_rectangle_aims_at_the_button()
    {
        using var kit = new BoardKit();
        kit.Clear();
        BoardKit.Put(2101, 0, 0);
        BoardKit.Put(1004, 4, 3);
        // With nothing selected the strip has no action, and the snapshot says so with a null.
        using (JsonDocument none = JsonDocument.Parse(BoardStateWriter.Snapshot()))
            Assert.Equal(JsonValueKind.Null, none.RootElement.GetProperty("detail").ValueKind);
        kit.Tap(4, 3);
        using JsonDocument doc = JsonDocument.Parse(BoardStateWriter.Snapshot());
        JsonElement d = doc.RootElement.GetProperty("detail");
        Assert.Equal("sell", d.GetProperty("action").GetString());
        Assert.Equal(8, d.GetProperty("price").GetInt32());
        JsonElement r = d.GetProperty("rect");
        // Read before the tap, so that the price shown in the snapshot can be compared with what
        // the sale really pays.
        int gold = Records.User.GetItem(Goods.Gold);
        // The same flip of y as for cells, from the snapshot's downward axis to the pointer's
        // upward one.
        kit.Pointer.Tap(new Vector2(r[0].GetSingle() + r[2].GetSingle() / 2, 960 - (r[1].GetSingle() + r[3].GetSingle() / 2)));
        kit.Game.Frames(2);
        Assert.Equal(gold + 8, Records.User.GetItem(Goods.Gold));
        Assert.Null(BoardKit.At(4, 3));
    }
}
