using System.Text.Json;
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
        Assert.Equal(100, s.GetProperty("wallet").GetProperty("energy").GetInt32());
        JsonElement cells = s.GetProperty("cells");
        Assert.Equal(63, cells.GetArrayLength());
        JsonElement first = cells[0], last = cells[62];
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
        var centre = new Vector2(r[0].GetSingle() + r[2].GetSingle() / 2, 960 - (r[1].GetSingle() + r[3].GetSingle() / 2));
        kit.Pointer.Tap(centre);
        kit.Game.Frames(2);
        Gui.AddPop<Bag>();
        kit.Game.Frames(2);
        using JsonDocument after = JsonDocument.Parse(BoardStateWriter.Snapshot());
        Assert.Equal("[4,3]", after.RootElement.GetProperty("selected").GetRawText());
        Assert.Equal("[\"Bag\"]", after.RootElement.GetProperty("pops").GetRawText());
    }

    [Fact]
    public void With_a_path_the_writer_puts_the_settled_board_in_the_file()
    {
        string dir = Path.Combine(Path.GetTempPath(), "sunmarket-tests", Guid.NewGuid().ToString("N"));
        BoardStateWriter.OutputPath = Path.Combine(dir, "state.json");
        try
        {
            using var kit = new BoardKit();
            kit.Game.Seconds(1);
            Assert.True(File.Exists(BoardStateWriter.OutputPath));
            Assert.False(File.Exists(BoardStateWriter.OutputPath + ".tmp"));
            kit.Clear();
            BoardKit.Put(1001, 0, 0);
            kit.Game.Seconds(1);
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(BoardStateWriter.OutputPath));
            Assert.Equal(1001, doc.RootElement.GetProperty("cells")[0].GetProperty("item").GetProperty("id").GetInt32());
        }
        finally
        {
            BoardStateWriter.OutputPath = null;
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
