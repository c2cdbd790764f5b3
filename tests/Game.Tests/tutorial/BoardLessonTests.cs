/*
 * Plays the board lessons with taps, drags and direct reports, and checks the panel, its targets
 * and the saved progress. Records.User.TeacherId holds the lesson to do next and goes up by one
 * when that lesson is done. Most tests build a TeacherKit, wait with Shows until a lesson is on
 * screen, act, and step the game before looking again, because nothing moves between steps.
 * Lessons, records and board are reached through statics, so a test must dispose its kit before
 * another game boots.
 */
using System.Globalization;
using Engine.Backend;
using Engine.Core;
using Engine.EventSystems;
using Game.Board;
using Game.Config;
using Game.Data;
using Game.Model;
using Game.Orders;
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
        Item pot = TeacherKit.Find(Tables.Lessons[1].ParamId);
        Assert.Same(pot.transform, TeacherKit.Panel.Targets.Single());
        // The target sorts one above the dimming, which keeps it visible and tappable while the
        // rest is covered.
        Assert.Equal(TutorialPanel.LightLayer + 1, TeacherKit.SortOrderOf(pot.transform));
        Assert.Equal("Tap the Seed Pot twice to grow vegetables!", TeacherKit.Panel.MsgTxt.text);
        Assert.Equal(1, MergeBoard.Lessons.CurrentLessonId);

        // The tapping hand sits at the target plus the row's offset, in hundredths of a world unit.
        Vector3 offset = Tables.Lessons[1].HandOffset / 100f * MergeBoard.WorldUnit;
        Vector3 hand = TeacherKit.Panel.HandAnimObj.position;
        Assert.Equal(pot.transform.position.X + offset.X, hand.X, 1);
        Assert.Equal(pot.transform.position.Y + offset.Y, hand.Y, 1);
        // A lesson with one target uses the tapping hand, HandAnimObj; HandObj is the hand that
        // moves between two targets.
        Assert.False(TeacherKit.Panel.HandObj.gameObject.activeSelf);

        // Anything but the target is under the dimming: a tap on another item selects nothing.
        Item other = MergeBoard.ProductManager.Snapshot().First(p => p != pot && p.Data.State == ItemState.Open && p.Tile != null);
        kit.Tap(other.transform);
        Assert.False(MergeBoard.MapManager.IsChooseProduct(other));

        kit.Tap(pot.transform);
        kit.Tap(pot.transform);
        Assert.Equal(2, Records.User.TeacherId);
        // The new id is already in the store without a save call here, which the restart below
        // depends on.
        Assert.Equal(2, kit.Game.Store.GetInt("User.teacherId"));

        // The next lesson follows by itself: two sprouts, the moving hand between them.
        Assert.True(kit.Shows(2));
        var pair = TeacherKit.Panel.Targets;
        Assert.Equal(2, pair.Count);
        Assert.All(pair, t => Assert.Equal(1001, t.gameObject.GetComponent<Item>().Data.Id));
        // The first of the pair is the item to drag; it sorts one above its twin, so it passes
        // over it.
        Assert.Equal(new[] { TutorialPanel.LightLayer + 1, TutorialPanel.LightLayer }, pair.Select(TeacherKit.SortOrderOf));
        Assert.False(TeacherKit.Panel.HandAnimObj.gameObject.activeSelf);
        kit.Game.Seconds(TutorialPanel.HandMoveTime / 2);
        Vector3 mid = (pair[0].position + pair[1].position) / 2;
        // Halfway through the move the hand should be near the middle; a fifth of the distance is
        // allowed as error.
        Assert.True(Vector3.Distance(TeacherKit.Panel.HandObj.position, mid) < Vector3.Distance(pair[0].position, pair[1].position) * 0.2f);

        kit.Board.Drag(PointerDriver.CentreOf((RectTransform)pair[0]), PointerDriver.CentreOf((RectTransform)pair[1]));
        Assert.Equal(3, Records.User.TeacherId);

        // Boots again on the same save, so lesson 3 has to come from what was stored.
        kit.Game.Restart();
        Assert.Equal(3, Records.User.TeacherId);
        Assert.True(kit.Game.StepUntil(() => TutorialManager.Ins.IsGuiding && TutorialManager.Ins.Cfg?.Id == 3, 60));
    }

    [Fact]
    public void The_lifted_generator_gets_its_drag_layer_back_and_moves_like_any_item_after_its_lesson()
    {
        using var kit = new TeacherKit();
        Assert.True(kit.Shows(1));
        Item pot = TeacherKit.Find(1101);
        // Reports the tap without making one, which ends lesson 1; the panel then has two frames
        // to undo the lift.
        MergeBoard.Lessons.GeneratorTapped(1101);
        kit.Game.Frames(2);
        // SortOrderOf gives 0 when the item has no enabled canvas of its own.
        Assert.Equal(0, TeacherKit.SortOrderOf(pot.transform));
        Assert.Null(pot.gameObject.GetComponent<Engine.UI.GraphicRaycaster>());
        // Dragging puts the item on its own layer, which must still work after the lesson has
        // added and removed its sorting and raycaster.
        pot.View.SetLayerTop();
        Assert.Equal(ItemView.Layer, TeacherKit.SortOrderOf(pot.transform));
        pot.View.RecoverLayer();
    }

    [Fact]
    public void A_lesson_whose_item_is_not_on_the_board_waits_keeps_the_bag_shut_and_shows_once_the_item_is_there()
    {
        using var kit = new TeacherKit();
        Assert.True(kit.Shows(1));
        kit.Board.Clear();
        // With the target gone the panel goes too, but the lesson stays pending: IsGuiding remains
        // true and the id stays 1.
        Assert.False(kit.AnyShownAfter(1));
        Assert.True(kit.Game.Logged("TeacherManager wait: lesson 1"));
        Assert.True(TutorialManager.Ins.IsGuiding);
        Assert.Equal(1, Records.User.TeacherId);

        // Raises the level to where the bag opens, so that the pending lesson is what keeps it
        // shut, not the level.
        Records.User.Level = Constants.BagOpenLevel;
        MergeBoardBottom.Ins.BagClick();
        kit.Game.Frames(10);
        Assert.DoesNotContain(Gui.PopLayers, p => p is Bag);

        BoardKit.Put(1101, 4, 3);
        // The target is searched for again at intervals: one full interval at 60 frames a second,
        // plus 30 frames to spare.
        Assert.True(kit.Game.StepUntil(() => TeacherKit.Panel, (int)(TutorialManager.RetryInterval * 60) + 30));
        Assert.Same(BoardKit.At(4, 3).transform, TeacherKit.Panel.Targets.Single());
    }

    [Fact]
    public void A_report_is_taken_only_for_the_lessons_own_product_whether_or_not_the_panel_shows()
    {
        using var kit = new TeacherKit();
        Assert.True(kit.Shows(1));
        // Lesson 1 is about product 1101, so reports for 1001, the product of lesson 2, must
        // change nothing.
        MergeBoard.Lessons.GeneratorTapped(1001);
        MergeBoard.Lessons.Merged(1001);
        kit.Game.Frames(5);
        Assert.Equal(1, Records.User.TeacherId);
        Assert.Equal(1, TeacherKit.Panel.Cfg.Id);

        kit.Board.Clear();
        kit.Game.Seconds(0.5f);
        Assert.False(TeacherKit.Panel);
        // The panel is hidden as the board is empty, yet the matching report still completes the
        // lesson.
        MergeBoard.Lessons.GeneratorTapped(1101);
        Assert.Equal(2, Records.User.TeacherId);
    }

    [Fact]
    public void A_dialog_over_the_board_hides_the_lesson_until_it_closes()
    {
        using var kit = new TeacherKit();
        Assert.True(kit.Shows(1));
        // A lesson on screen holds back automatic dialogs; once the dialog has hidden it, they are
        // allowed again.
        Assert.False(Gui.IsCanAutoPopGuide);
        var pop = Gui.AddPop<PopOk>();
        kit.Game.Frames(3);
        Assert.False(TeacherKit.Panel);
        Assert.True(Gui.IsCanAutoPopGuide);
        Assert.True(kit.Game.Logged("TeacherManager wait: lesson 1 a dialog covers its target"));

        // With the lesson gone the back key works again and closes the dialog; the lesson comes back.
        kit.Game.Backend.TapKey(KeyCode.Escape);
        kit.Game.Frames(2);
        Assert.True(pop.IsClosed);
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
        // In the first row 1,6 is made last and is dragged; its twins 0,0, 0,6 and 8,6 are 6, 1
        // and 7 cells away, so 0,6 is chosen. A webbed item can be the twin but not the dragged
        // one, so two webbed items give no pair.
        using var kit = new TeacherKit();
        kit.Board.Clear();
        foreach (string cell in cells)
        {
            string[] f = cell.Split(',');
            BoardKit.Put(1001, int.Parse(f[0], CultureInfo.InvariantCulture), int.Parse(f[1], CultureInfo.InvariantCulture), Enum.Parse<ItemState>(f[2]));
        }
        // An item without a tile reads as "?", which makes the comparison fail with a readable
        // value instead of throwing.
        string at(Transform t) => t.gameObject.GetComponent<Item>().Tile is Tile m ? m.Row + "," + m.Col : "?";
        var pair = TutorialParams.Ins.GetNeedToDrag(1001);
        Assert.Equal(dragged == "" ? Array.Empty<string>() : new[] { dragged, twin }, pair.Select(at));
    }

    [Fact]
    public void The_state_snapshot_names_the_lesson_on_screen()
    {
        using var kit = new TeacherKit();
        Assert.True(kit.Shows(1));
        // The lesson is the last field of the snapshot, so checking the end of the text is enough.
        Assert.EndsWith(",\"lesson\":1}", BoardStateWriter.Snapshot());
        kit.Board.Clear();
        kit.Game.Seconds(0.5f);
        Assert.EndsWith(",\"lesson\":null}", BoardStateWriter.Snapshot());
    }

    [Fact]
    public void Tests_of_other_screens_boot_without_lessons()
    {
        // Booted without the tutorial flag that TeacherKit passes.
        using var game = GameTestHost.Boot();
        game.Seconds(1);
        Assert.False(TutorialPanel.Ins);
        Assert.False(MergeBoard.Lessons.IsGuiding);
    }

    [Fact]
    public void The_board_lessons_leave_the_first_order_servable_keep_its_serve_grey_and_then_point_at_it()
    {
        using var kit = new TeacherKit();
        // Single also checks the starting point: one order that asks for one product.
        Order card = OrderManager.Ins.Orders.Values.Single();
        int asked = card.Data.Products.Single();
        // Types 1 and 2 are the board lessons, so the highest id among them ends the walk.
        int lastLesson = Tables.Lessons.Values.Where(t => t.Type is 1 or 2).Max(t => t.Id);
        for (int id = 1; id <= lastLesson; id++)
        {
            Assert.True(kit.Shows(id), "lesson " + id);
            // Served by the start board, but under the dimming: it does not look pressable.
            Assert.True(card.CanSubmit);
            Assert.False(card.GoBtn.interactable);
            List<Transform> targets = TeacherKit.Panel.Targets;
            // One target means a lesson done by tapping twice, two targets mean dragging the first
            // onto the second.
            if (targets.Count == 1)
            {
                kit.Tap(targets[0]);
                kit.Tap(targets[0]);
            }
            else kit.Board.Drag(PointerDriver.CentreOf((RectTransform)targets[0]), PointerDriver.CentreOf((RectTransform)targets[1]));
            kit.Game.Frames(30);
            Assert.Equal(id + 1, Records.User.TeacherId);
            // An open item of the asked product must be left on the board after each lesson, or
            // the order could no longer be served.
            Assert.Contains(MergeBoard.ProductManager.Snapshot(), p => p.Data.Id == asked && p.Data.State == ItemState.Open && p.Data.PState == ItemPlace.Map);
        }

        // Lesson 100 points at the serve button itself, so the button that was grey under the
        // board lessons is now pressable.
        Assert.True(kit.Shows(100));
        Assert.Same(card.GoBtn.transform, TeacherKit.Panel.Targets.Single());
        Assert.True(card.GoBtn.interactable);
    }
}
