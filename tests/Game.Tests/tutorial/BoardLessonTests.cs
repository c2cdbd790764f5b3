using Engine;
using Engine.EventSystems;
using Game.Board;
using Game.Config;
using Game.Data;
using Game.Model;
using Game.Tests.board;
using Game.Tutorial;
using Game.UI;

namespace Game.Tests.tutorial;

public class BoardLessonTests
{
    [Fact]
    public void A_fresh_player_taps_the_generator_then_merges_through_the_dimming_and_the_steps_are_kept()
    {
        using var kit = new TeacherKit();
        Assert.True(kit.Shows(1));
        Product pot = TeacherKit.Find(DataCfg.cf_teachers[1].paramId);
        Assert.Same(pot.transform, TeacherKit.Panel.targets.Single());
        Assert.Equal(TeacherPanel.LightLayer + 1, TeacherKit.SortOrderOf(pot.transform));
        Assert.Equal("Tap the Seed Pot twice to grow vegetables!", TeacherKit.Panel.msgTxt.text);
        Assert.Equal(1, TeacherHooks.currentLessonId());

        // The tapping hand sits at the target plus the row's offset, in hundredths of a world unit.
        Vector3 offset = DataCfg.cf_teachers[1].handOffset / 100f * GBattle.worldUnit;
        Vector3 hand = TeacherKit.Panel.handAnimObj.position;
        Assert.Equal(pot.transform.position.X + offset.X, hand.X, 1);
        Assert.Equal(pot.transform.position.Y + offset.Y, hand.Y, 1);
        Assert.False(TeacherKit.Panel.handObj.gameObject.activeSelf);

        // Anything but the target is under the dimming: a tap on another item selects nothing.
        Product other = GBattle.productManager.snapshot().First(p => p != pot && p.data.state == ProductState.Open && p.tile != null);
        kit.Tap(other.transform);
        Assert.False(GBattle.mapManager.isChooseProduct(other));

        kit.Tap(pot.transform);
        kit.Tap(pot.transform);
        Assert.Equal(2, DB.User.teacherId);
        Assert.Equal(2, kit.Game.Store.GetInt("User.teacherId"));

        // The next lesson follows by itself: two sprouts, the moving hand between them.
        Assert.True(kit.Shows(2));
        var pair = TeacherKit.Panel.targets;
        Assert.Equal(2, pair.Count);
        Assert.All(pair, t => Assert.Equal(1001, t.gameObject.GetComponent<Product>().data.id));
        Assert.Equal(new[] { TeacherPanel.LightLayer + 1, TeacherPanel.LightLayer }, pair.Select(TeacherKit.SortOrderOf));
        Assert.False(TeacherKit.Panel.handAnimObj.gameObject.activeSelf);
        kit.Game.Seconds(TeacherPanel.HandMoveTime / 2);
        Vector3 mid = (pair[0].position + pair[1].position) / 2;
        Assert.True(Vector3.Distance(TeacherKit.Panel.handObj.position, mid) < Vector3.Distance(pair[0].position, pair[1].position) * 0.2f);

        kit.Board.Drag(PointerDriver.CentreOf((RectTransform)pair[0]), PointerDriver.CentreOf((RectTransform)pair[1]));
        Assert.Equal(3, DB.User.teacherId);

        kit.Game.Restart();
        Assert.Equal(3, DB.User.teacherId);
        Assert.True(kit.Game.StepUntil(() => TeacherManager.ins.isGuiding && TeacherManager.ins.cfg?.id == 3, 60));
    }

    [Fact]
    public void The_lifted_generator_gets_its_drag_layer_back_and_moves_like_any_item_after_its_lesson()
    {
        using var kit = new TeacherKit();
        Assert.True(kit.Shows(1));
        Product pot = TeacherKit.Find(1101);
        TeacherHooks.finish(1101);
        kit.Game.Frames(2);
        Assert.Equal(0, TeacherKit.SortOrderOf(pot.transform));
        Assert.Null(pot.gameObject.GetComponent<Engine.UI.GraphicRaycaster>());
        pot.view.SetLayerTop();
        Assert.Equal(ViewProduct.Layer, TeacherKit.SortOrderOf(pot.transform));
        pot.view.RecoverLayer();
    }

    [Fact]
    public void A_lesson_whose_item_is_not_on_the_board_waits_keeps_the_bag_shut_and_shows_once_the_item_is_there()
    {
        using var kit = new TeacherKit();
        Assert.True(kit.Shows(1));
        kit.Board.Clear();
        Assert.False(kit.AnyShownAfter(1));
        Assert.True(kit.Game.Logged("TeacherManager wait: lesson 1"));
        Assert.True(TeacherManager.ins.isGuiding);
        Assert.Equal(1, DB.User.teacherId);

        DB.User.Level = cf_const.bagOpenLevel;
        GBattleBottom.ins.bagClick();
        kit.Game.Frames(10);
        Assert.DoesNotContain(GUIManager.popLayers, p => p is Bag);

        BoardKit.Put(1101, 4, 3);
        Assert.True(kit.Game.StepUntil(() => TeacherKit.Panel, (int)(TeacherManager.RetryInterval * 60) + 30));
        Assert.Same(BoardKit.At(4, 3).transform, TeacherKit.Panel.targets.Single());
    }

    [Fact]
    public void A_report_is_taken_only_for_the_lessons_own_product_whether_or_not_the_panel_shows()
    {
        using var kit = new TeacherKit();
        Assert.True(kit.Shows(1));
        TeacherHooks.finish(1001);
        TeacherHooks.merged(1001);
        kit.Game.Frames(5);
        Assert.Equal(1, DB.User.teacherId);
        Assert.Equal(1, TeacherKit.Panel.cfg.id);

        kit.Board.Clear();
        kit.Game.Seconds(0.5f);
        Assert.False(TeacherKit.Panel);
        TeacherHooks.finish(1101);
        Assert.Equal(2, DB.User.teacherId);
    }

    [Fact]
    public void A_dialog_over_the_board_hides_the_lesson_until_it_closes()
    {
        using var kit = new TeacherKit();
        Assert.True(kit.Shows(1));
        Assert.False(GUIManager.isCanAutoPopGuide);
        var pop = GUIManager.addPop<PopOk>();
        kit.Game.Frames(3);
        Assert.False(TeacherKit.Panel);
        Assert.True(GUIManager.isCanAutoPopGuide);
        Assert.True(kit.Game.Logged("TeacherManager wait: lesson 1 a dialog covers its target"));

        // With the lesson gone the back key works again and closes the dialog; the lesson comes back.
        kit.Game.Backend.TapKey(KeyCode.Escape);
        kit.Game.Frames(2);
        Assert.True(pop.isClosed);
        Assert.True(kit.Shows(1));
    }

    // Cells "row,col,state" in the order they are made; the expected pair as (dragged, twin) cells, or "" for none.
    [Theory]
    [InlineData(new[] { "0,0,Open", "0,6,Open", "8,6,Open", "1,6,Open" }, "1,6", "0,6")]
    [InlineData(new[] { "0,1,Cobweb", "5,5,Open", "8,0,Open" }, "8,0", "5,5")]
    [InlineData(new[] { "0,1,Cobweb", "5,5,Open" }, "5,5", "0,1")]
    [InlineData(new[] { "0,1,Cobweb", "0,2,Cobweb" }, "", "")]
    [InlineData(new[] { "4,4,Open" }, "", "")]
    public void The_merge_lesson_drags_the_newest_item_onto_its_nearest_twin_open_before_webbed(string[] cells, string dragged, string twin)
    {
        using var kit = new TeacherKit();
        kit.Board.Clear();
        foreach (string cell in cells)
        {
            string[] f = cell.Split(',');
            BoardKit.Put(1001, int.Parse(f[0]), int.Parse(f[1]), Enum.Parse<ProductState>(f[2]));
        }
        string at(Transform t) => t.gameObject.GetComponent<Product>().tile is MapTile m ? m.row + "," + m.col : "?";
        var pair = TeacherParams.ins.getNeedToDrag(1001);
        Assert.Equal(dragged == "" ? Array.Empty<string>() : new[] { dragged, twin }, pair.Select(at));
    }

    [Fact]
    public void The_state_snapshot_names_the_lesson_on_screen()
    {
        using var kit = new TeacherKit();
        Assert.True(kit.Shows(1));
        Assert.EndsWith(",\"lesson\":1}", BoardStateWriter.snapshot());
        kit.Board.Clear();
        kit.Game.Seconds(0.5f);
        Assert.EndsWith(",\"lesson\":null}", BoardStateWriter.snapshot());
    }

    [Fact]
    public void Tests_of_other_screens_boot_without_lessons()
    {
        using var game = GameTestHost.Boot();
        game.Seconds(1);
        Assert.False(TeacherPanel.ins);
        Assert.False(TeacherHooks.isGuiding());
    }
}
