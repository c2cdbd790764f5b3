using Engine;
using Engine.EventSystems;
using Engine.UI;
using Game.Config;
using Game.Data;
using Game.Model;
using Game.UI;

namespace Game.Tests.board.chart;

public class MergeInfoTests
{
    static MergeInfo Open(BoardKit kit, int id)
    {
        MergeInfo pop = MergeInfo.open(id);
        kit.Game.Frames(3);
        return pop;
    }

    static List<GameObject> Cells(MergeInfo pop, int content) =>
        Enumerable.Range(0, pop.contents[content].childCount).Select(i => pop.contents[content].GetChild(i).gameObject)
            .Where(g => !g.IsPendingDestroy).ToList();

    static bool Shows(GameObject cell, string child) => cell.transform.Find(child).gameObject.activeSelf;

    /// <summary>A line of 12 products 9001…9012, the first 5 discovered.</summary>
    static void TwelveLine()
    {
        var line = new cfbt_productLine { id = 99, name = "Long", type = 100, products = string.Join("|", Enumerable.Range(9001, 12)) };
        DataCfg.cfbt_productLines[99] = line;
        for (int i = 0; i < 12; i++)
            DataCfg.cfbt_products[9001 + i] = new cfbt_product { id = 9001 + i, productLineID = 99, name = "L" + (i + 1), level = i + 1, creatorIDs = "", itemReward = "" };
        for (int i = 0; i < 5; i++) DB.Battle.addUnlockProduct(9001 + i);
    }

    [Fact]
    public void A_line_of_twelve_shown_for_its_eleventh_product_shows_products_3_to_12_with_the_11th_chosen_and_the_unknown_as_placeholders()
    {
        using var kit = new BoardKit();
        TwelveLine();
        MergeInfo pop = Open(kit, 9011);
        List<GameObject> cells = Cells(pop, 0);
        Assert.Equal(10, cells.Count);
        Assert.Equal(220, pop.contents[0].sizeDelta.Y);
        // Cell k shows product 3 + k: discovered are 9003…9005 and the shown one.
        for (int k = 0; k < 10; k++)
        {
            bool known = k <= 2 || k == 8;
            Assert.Equal(known, Shows(cells[k], "icon"));
            Assert.Equal(!known, Shows(cells[k], "no"));
            Assert.Equal(k == 8, Shows(cells[k], "choose"));
            Assert.Equal(k != 4 && k != 9, Shows(cells[k], "arrow"));
        }
        Assert.Equal("Level 11", pop.levelTxt.text);
        Assert.False(pop.contents[1].gameObject.activeSelf);
    }

    [Fact]
    public void A_generator_lists_what_it_makes_and_what_the_next_level_adds_and_a_plain_item_where_its_line_comes_from()
    {
        using var kit = new BoardKit();
        MergeInfo pop = Open(kit, 1101);
        List<int> made = MergeInfo.creatorList(DataCfg.cfbt_products[1101]);
        List<int> more = MergeInfo.creatorList(DataCfg.cfbt_products[1102]).Where(i => !made.Contains(i)).ToList();
        Assert.NotEmpty(more);
        Assert.Equal(Math.Min(10, made.Count), Cells(pop, 1).Count);
        Assert.True(pop.contents[2].gameObject.activeSelf);
        Assert.Equal(Math.Min(5, more.Count), Cells(pop, 2).Count);
        Assert.Equal(110, pop.contents[2].sizeDelta.Y);
        Assert.False(pop.fromTxt.gameObject.activeSelf);
        pop.close();
        kit.Game.Frames(30);

        pop = Open(kit, 1001);
        Assert.False(pop.producesTxt.gameObject.activeSelf);
        Assert.True(pop.fromTxt.gameObject.activeSelf);
        Assert.Contains(1101, MergeInfo.sources(DataCfg.cfbt_products[1001]));
    }

    [Fact]
    public void An_unknown_id_is_logged_and_closes_and_the_top_of_a_generator_line_says_Max_level()
    {
        using var kit = new BoardKit();
        Open(kit, 123456);
        Assert.True(kit.Game.Logged("no this id: 123456"));
        Assert.True(GUIManager.popIsEmpty());

        MergeInfo top = Open(kit, 1104);
        Assert.Equal("Max level!", top.producesNextTxt.text);
    }

    [Fact]
    public void Right_click_on_an_item_opens_its_merge_info()
    {
        using var kit = new BoardKit();
        kit.Clear();
        BoardKit.Put(1002, 4, 3);
        kit.Pointer.RightClick(BoardKit.Centre(4, 3));
        kit.Game.Frames(3);
        var pop = GameObject.FindObjectOfType<MergeInfo>();
        Assert.NotNull(pop);
        Assert.Equal(1002, pop.productId);
        Assert.False(GBattle.mapManager.hasChooseProduct());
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
        kit.Tap(4, 3);
        GBattleBottom.onInfo();
        kit.Game.Frames(3);
        var chart = GameObject.FindObjectOfType<MergeGraph>();
        Assert.Equal(ProductLineType.Fruit, chart.shownType);
        List<MergeGraphScrollModel> rows = MergeGraphScrollModel.createDatas(ProductLineType.Fruit, out int jump, BoardKit.At(4, 3));
        Assert.Equal(new[] { "Fruit", "Orchard" }, rows.Select(r => r.name));
        Assert.Equal(1, jump);
        Assert.True(kit.Game.Logged("BattleMergeScrollModel ProductLineType: Fruit"));

        MergeGraphScrollVH fruit = chart.scroll.live.Single(v => v.model.name == "Fruit");
        Assert.Equal(346, fruit.height);
        Assert.Equal($"{Enumerable.Range(2001, 10).Count(id => DB.Battle.isUnlockProduct(id))}/10", fruit.countTxt.text);

        // Another tab: its own lines, from the top.
        kit.Pointer.Tap(chart.buttonDatas.Single(b => b.tp == ProductLineType.MyItem).btn.rectTransform);
        kit.Game.Frames(2);
        Assert.Equal(ProductLineType.MyItem, chart.shownType);
        Assert.Equal(0, chart.scroll.content.anchoredPosition.Y);
        Assert.Equal(new[] { "Coins", "Gems", "Stars", "Energy", "Chests" }, chart.scroll.live.OrderBy(v => v.index).Select(v => v.model.name));
    }

    [Fact]
    public void The_board_fades_out_behind_the_chart_and_is_back_once_it_closes()
    {
        using var kit = new BoardKit();
        var chart = MergeGraph.open();
        kit.Game.Seconds(0.5f);
        var group = GBattle.rootTrans.gameObject.GetComponent<CanvasGroup>();
        Assert.Equal(0, group.alpha);
        kit.Game.Backend.TapKey(KeyCode.Escape);
        kit.Game.Seconds(0.5f);
        Assert.True(chart.IsDestroyed);
        Assert.Equal(1, group.alpha);
    }

    [Fact]
    public void A_long_list_keeps_only_the_rows_in_view_and_reuses_views_by_size_class()
    {
        using var kit = new BoardKit();
        var chart = MergeGraph.open();
        kit.Game.Frames(3);
        var models = new List<MergeGraphScrollModel>();
        for (int i = 0; i < 40; i++)
            models.Add(new MergeGraphScrollModel { name = "L" + i, productIds = Enumerable.Range(1001, i % 3 == 0 ? 10 : 4).ToArray() });
        chart.scroll.init(models, 20);
        kit.Game.Frames(1);
        float top20 = models.Take(20).Sum(m => BattleMergeScrollParams.heights[m.sizeClass]);
        Assert.Equal(top20, chart.scroll.content.anchoredPosition.Y);
        Assert.Contains(chart.scroll.live, v => v.index == 20);
        int made = chart.scroll.createdCount;
        Assert.InRange(made, 4, 12);

        Vector2 wheelAt = PointerDriver.CentreOf(chart.scroll.rectTransform);
        for (int step = 0; step < 30; step++) kit.Pointer.Scroll(wheelAt, new Vector2(0, -3));
        kit.Game.Frames(30);
        Assert.True(chart.scroll.content.anchoredPosition.Y > top20 + 2000);
        for (int step = 0; step < 60; step++) kit.Pointer.Scroll(wheelAt, new Vector2(0, 3));
        kit.Game.Seconds(2);
        Assert.Equal(0, chart.scroll.content.anchoredPosition.Y, 1);
        Assert.Contains(chart.scroll.live, v => v.index == 0);
        Assert.InRange(chart.scroll.createdCount, made, made + 6);
        Assert.All(chart.scroll.live, v => Assert.Equal(models[v.index].sizeClass, v.sizeClass));
        Assert.All(chart.scroll.live, v => Assert.Equal(models[v.index].name, v.nameTxt.text));
    }
}
