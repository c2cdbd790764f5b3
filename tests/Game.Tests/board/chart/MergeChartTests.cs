/*
 * Tests the two windows that explain merging: the pop-up for a single product and the chart of all
 * lines. MergeInfoTests opens the pop-up by id or by a right click and reads its cells: content 0
 * holds the product's line, 1 what a generator makes, 2 what its next level adds. MergeGraphTests
 * opens the chart, switches tabs and scrolls a long list to see that row views are shared. Both
 * work on the live scene, so frames must run between an action and the check.
 */
using Engine.Backend;
using Engine.Core;
using Engine.EventSystems;
using Engine.UI;
using Game.Config;
using Game.Data;
using Game.Model;
using Game.UI;

namespace Game.Tests.board.chart;

public class MergeInfoTests
{
    /// <summary>
    /// The frames let the pop-up fill its cells. For an unknown id it closes itself in that time,
    /// so the result is then not fit for reading.
    /// </summary>
    static MergeInfo Open(BoardKit kit, int id)
    {
        MergeInfo pop = MergeInfo.Open(id);
        kit.Game.Frames(3);
        return pop;
    }

    /// <summary>
    /// Destroyed children stay in the hierarchy until they are cleaned up, so those already marked
    /// are left out of the count.
    /// </summary>
    static List<GameObject> Cells(MergeInfo pop, int content) =>
        Enumerable.Range(0, pop.Contents[content].childCount).Select(i => pop.Contents[content].GetChild(i).gameObject)
            .Where(g => !g.IsPendingDestroy).ToList();

    static bool Shows(GameObject cell, string child) => cell.transform.Find(child).gameObject.activeSelf;

    /// <summary>A line of 12 products 9001…9012, the first 5 discovered.</summary>
    static void TwelveLine()
    {
        // The line names its products as one text joined by bars, and each product also needs its
        // own row that points back to the line.
        var line = new LineRow { Id = 99, Name = "Long", Type = 100, Products = string.Join("|", Enumerable.Range(9001, 12)) };
        Tables.Lines[99] = line;
        for (int i = 0; i < 12; i++)
            Tables.Items[9001 + i] = new ItemRow { Id = 9001 + i, ProductLineID = 99, Name = "L" + (i + 1), Level = i + 1, CreatorIDs = "", ItemReward = "" };
        // Discovers 9001 to 9005, which leaves the product shown by the test, 9011, undiscovered.
        for (int i = 0; i < 5; i++) Records.Battle.AddUnlockProduct(9001 + i);
    }

    [Fact]
    public void A_line_of_twelve_shown_for_its_eleventh_product_shows_products_3_to_12_with_the_11th_chosen_and_the_unknown_as_placeholders()
    {
        using var kit = new BoardKit();
        TwelveLine();
        MergeInfo pop = Open(kit, 9011);
        List<GameObject> cells = Cells(pop, 0);
        Assert.Equal(10, cells.Count);
        // Ten cells make two rows of five at 110 each.
        Assert.Equal(220, pop.Contents[0].sizeDelta.Y);
        // Cell k shows product 3 + k: discovered are 9003…9005 and the shown one.
        for (int k = 0; k < 10; k++)
        {
            // Cells 0 to 2 are the discovered 9003 to 9005, and cell 8 is 9011, which shows its
            // icon because the pop-up was opened for it.
            bool known = k <= 2 || k == 8;
            Assert.Equal(known, Shows(cells[k], "icon"));
            Assert.Equal(!known, Shows(cells[k], "no"));
            Assert.Equal(k == 8, Shows(cells[k], "choose"));
            // Cells 4 and 9 end a row of five, so no arrow leads on from them.
            Assert.Equal(k != 4 && k != 9, Shows(cells[k], "arrow"));
        }
        Assert.Equal("Level 11", pop.LevelTxt.text);
        Assert.False(pop.Contents[1].gameObject.activeSelf);
    }

    [Fact]
    public void A_generator_lists_what_it_makes_and_what_the_next_level_adds_and_a_plain_item_where_its_line_comes_from()
    {
        using var kit = new BoardKit();
        MergeInfo pop = Open(kit, 1101);
        List<int> made = MergeInfo.CreatorList(Tables.Items[1101]);
        // The extra section lists what the next level adds, so products that this level already
        // makes are taken out.
        List<int> more = MergeInfo.CreatorList(Tables.Items[1102]).Where(i => !made.Contains(i)).ToList();
        Assert.NotEmpty(more);
        Assert.Equal(Math.Min(10, made.Count), Cells(pop, 1).Count);
        Assert.True(pop.Contents[2].gameObject.activeSelf);
        // This section stops at five cells, a single row, hence the height of 110; the one above
        // stops at ten.
        Assert.Equal(Math.Min(5, more.Count), Cells(pop, 2).Count);
        Assert.Equal(110, pop.Contents[2].sizeDelta.Y);
        Assert.False(pop.FromTxt.gameObject.activeSelf);
        pop.Close();
        // Lets the first pop-up finish closing before another one is opened.
        kit.Game.Frames(30);

        pop = Open(kit, 1001);
        Assert.False(pop.ProducesTxt.gameObject.activeSelf);
        Assert.True(pop.FromTxt.gameObject.activeSelf);
        Assert.Contains(1101, MergeInfo.Sources(Tables.Items[1001]));
    }

    [Fact]
    public void An_unknown_id_is_logged_and_closes_and_the_top_of_a_generator_line_says_Max_level()
    {
        using var kit = new BoardKit();
        Open(kit, 123456);
        Assert.True(kit.Game.Logged("no this id: 123456"));
        // The bad id must not leave an empty window in the way of play.
        Assert.True(Gui.PopIsEmpty());

        MergeInfo top = Open(kit, 1104);
        Assert.Equal("Max level!", top.ProducesNextTxt.text);
    }

    [Fact]
    public void Right_click_on_an_item_opens_its_merge_info()
    {
        using var kit = new BoardKit();
        kit.Clear();
        BoardKit.Put(1002, 4, 3);
        kit.Pointer.RightClick(BoardKit.Centre(4, 3));
        kit.Game.Frames(3);
        // The game opened this one itself, so it has to be found in the scene.
        var pop = GameObject.FindObjectOfType<MergeInfo>();
        Assert.NotNull(pop);
        Assert.Equal(1002, pop.ProductId);
        // A right click shows the information without selecting the item as a left tap would.
        Assert.False(MergeBoard.MapManager.HasChooseProduct());
    }
}

public class MergeGraphTests
{
    [Fact]
    public void The_chart_opens_on_the_selected_items_line_type_longest_line_first_and_jumps_to_its_row()
    {
        using var kit = new BoardKit();
        kit.Clear();
        BoardKit.Put(2101, 4, 3);
        // The chart takes its opening tab from the selected item, so the selection has to come
        // before the button.
        kit.Tap(4, 3);
        kit.Pointer.Tap(MergeBoardBottom.Ins.InfoBtn.rectTransform);
        kit.Game.Frames(3);
        var chart = GameObject.FindObjectOfType<MergeGraph>();
        Assert.Equal(LineKind.Fruit, chart.ShownType);
        // Builds the rows a second time to learn the expected order and jump. Rows count from
        // zero, so a jump of 1 is the second line, Orchard.
        List<MergeGraphScrollModel> rows = MergeGraphScrollModel.CreateDatas(LineKind.Fruit, out int jump, BoardKit.At(4, 3));
        Assert.Equal(new[] { "Fruit", "Orchard" }, rows.Select(r => r.Name));
        Assert.Equal(1, jump);
        Assert.True(kit.Game.Logged("BattleMergeScrollModel ProductLineType: Fruit"));

        MergeGraphScrollVH fruit = chart.Scroll.Live.Single(v => v.Model.Name == "Fruit");
        Assert.Equal(346, fruit.Height);
        // The expected number is counted from the records over 2001 to 2010, so it holds whatever
        // a new player starts with.
        Assert.Equal($"{Enumerable.Range(2001, 10).Count(id => Records.Battle.IsUnlockProduct(id))}/10", fruit.CountTxt.text);

        // Another tab: its own lines, from the top.
        kit.Pointer.Tap(chart.ButtonDatas.Single(b => b.Tp == LineKind.MyItem).Btn.rectTransform);
        kit.Game.Frames(2);
        Assert.Equal(LineKind.MyItem, chart.ShownType);
        // The previous tab had been opened at a row for the selected item; that offset must not
        // carry over.
        Assert.Equal(0, chart.Scroll.Content.anchoredPosition.Y);
        // Sorted by index, because reused views need not stand in the list in row order.
        Assert.Equal(new[] { "Coins", "Gems", "Stars", "Energy", "Chests" }, chart.Scroll.Live.OrderBy(v => v.Index).Select(v => v.Model.Name));
    }

    [Fact]
    public void The_board_fades_out_behind_the_chart_and_is_back_once_it_closes()
    {
        using var kit = new BoardKit();
        var chart = MergeGraph.Open();
        kit.Game.Seconds(0.5f);
        var group = MergeBoard.RootTrans.gameObject.GetComponent<CanvasGroup>();
        Assert.Equal(0, group.alpha);
        // Escape closes the chart, and the board has to become visible again without another call.
        kit.Game.Backend.TapKey(KeyCode.Escape);
        kit.Game.Seconds(0.5f);
        Assert.True(chart.IsDestroyed);
        Assert.Equal(1, group.alpha);
    }

    [Fact]
    public void A_long_list_keeps_only_the_rows_in_view_and_reuses_views_by_size_class()
    {
        using var kit = new BoardKit();
        var chart = MergeGraph.Open();
        kit.Game.Frames(3);
        var models = new List<MergeGraphScrollModel>();
        // Every third row has ten products and the others four, so rows of different heights are
        // mixed.
        for (int i = 0; i < 40; i++)
            models.Add(new MergeGraphScrollModel { Name = "L" + i, ProductIds = Enumerable.Range(1001, i % 3 == 0 ? 10 : 4).ToArray() });
        chart.Scroll.Init(models, 20);
        kit.Game.Frames(1);
        // To start at row 20 the content must be moved by the heights of the twenty rows above it,
        // which differ by size class.
        float top20 = models.Take(20).Sum(m => MergeChartScrollParams.Heights[m.SizeClass]);
        Assert.Equal(top20, chart.Scroll.Content.anchoredPosition.Y);
        Assert.Contains(chart.Scroll.Live, v => v.Index == 20);
        int made = chart.Scroll.CreatedCount;
        // Far fewer than the 40 rows, so views are made for the visible part of the list.
        Assert.InRange(made, 4, 12);

        Vector2 wheelAt = PointerDriver.CentreOf(chart.Scroll.rectTransform);
        for (int step = 0; step < 30; step++) kit.Pointer.Scroll(wheelAt, new Vector2(0, -3));
        kit.Game.Frames(30);
        Assert.True(chart.Scroll.Content.anchoredPosition.Y > top20 + 2000);
        // Twice as many steps back as forward, so the list runs into its top, where the offset
        // must settle at zero.
        for (int step = 0; step < 60; step++) kit.Pointer.Scroll(wheelAt, new Vector2(0, 3));
        kit.Game.Seconds(2);
        Assert.Equal(0, chart.Scroll.Content.anchoredPosition.Y, 1);
        Assert.Contains(chart.Scroll.Live, v => v.Index == 0);
        // The trip down and back passed many rows, yet at most six more views may be made; the
        // rest must be reused.
        Assert.InRange(chart.Scroll.CreatedCount, made, made + 6);
        Assert.All(chart.Scroll.Live, v => Assert.Equal(models[v.Index].SizeClass, v.SizeClass));
        // A reused view has to be filled again for its new row, or it would still show the old
        // row's name.
        Assert.All(chart.Scroll.Live, v => Assert.Equal(models[v.Index].Name, v.NameTxt.text));
    }
}
