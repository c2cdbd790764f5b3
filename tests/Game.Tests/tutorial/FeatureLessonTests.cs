/*
 * Checks the lessons that teach single features: serving an order, the desk, levelling up, the
 * bag, the store, a leaving customer and the way into restoration. They start from a request such
 * as CheckSpecial or from a change in the game, and end by a report or by using their target,
 * which adds their type to Records.User.FinishTeachers. They wait until TeacherId is past the
 * board lessons, so most tests begin with PastBoardLessons. A test then causes its lesson, waits
 * with Shows for the row id in the lesson table, and checks the target and the record.
 */
using Engine.Core;
using Engine.EventSystems;
using Engine.UI;
using Game.Board;
using Game.Config;
using Game.Data;
using Game.Model;
using Game.Restoration;
using Game.Shell;
using Game.Tests.board;
using Game.Tutorial;
using Game.UI;

namespace Game.Tests.tutorial;

public class FeatureLessonTests
{
    // The packaged table's board lessons run 1 to 5 (checked below, once the tables are loaded).
    const int LastBoardLesson = 5;
    const int AfterBoardLessons = LastBoardLesson + 1;

    // The fresh board's first order can be handed in and the start gold may pay the first step:
    // those lessons would come first.
    static readonly LessonType[] BootLessons = { LessonType.Special_OrderFinish, LessonType.Special_Build_HomeClick };

    /// <summary>
    /// Starts the player at lesson 6, one past the last board lesson. Pass in alsoDone the lessons
    /// that the test's own setup would bring up ahead of the one it is about.
    /// </summary>
    static TeacherKit PastBoardLessons(params LessonType[] alsoDone) => new(AfterBoardLessons, BootLessons.Concat(alsoDone).ToArray());

    /// <summary>
    /// Makes a bare 200 by 120 target that receives raycasts. It is given no Button component here,
    /// so the tests end its lesson with a report, or add the component themselves.
    /// </summary>
    static Transform Button(string name)
    {
        var go = Ui.Child(name, Gui.LayerPluginTrans, Vector2.Zero, new Vector2(200, 120));
        Ui.Rounded(go, 20, Color.white, raycast: true);
        return go.transform;
    }

    [Fact]
    public void A_feature_lesson_waits_for_the_board_lessons_and_only_its_own_report_ends_it()
    {
        // Starts at lesson 5, not 6, so one board lesson is still open and the first request has
        // to be turned down.
        using var kit = new TeacherKit(LastBoardLesson, BootLessons);
        Assert.Equal(LastBoardLesson, Tables.Lessons.Values.Where(t => t.Type is 1 or 2).Max(t => t.Id));
        Transform store = Button("storeBtn");
        FeatureLessons.Current.CheckSpecial(LessonType.Special_OpenStore, store, null);
        Assert.Null(TutorialManager.Ins.CfgSpecial);

        // Reporting a merge of lesson 5's own product completes the board lessons.
        MergeBoard.Lessons.Merged(Tables.Lessons[LastBoardLesson].TargetId);
        Assert.Equal(LessonType.Invalid, TutorialManager.Ins.Type);
        Assert.False(MergeBoard.Lessons.IsGuiding);
        // The earlier request was dropped, not queued, so it has to be made again.
        FeatureLessons.Current.CheckSpecial(LessonType.Special_OpenStore, store, null);
        Assert.True(kit.Shows(104));
        Assert.Equal(TutorialPanel.LightLayer + 1, TeacherKit.SortOrderOf(store));

        // A report of another type neither ends the shown lesson nor marks its own type as done.
        FeatureLessons.Current.FinishSpecial(LessonType.Special_LevelUp);
        kit.Game.Frames(2);
        Assert.True(TeacherKit.Panel);
        Assert.DoesNotContain((int)LessonType.Special_LevelUp, Records.User.FinishTeachers.Get());

        FeatureLessons.Current.FinishSpecial(LessonType.Special_OpenStore);
        kit.Game.Frames(2);
        Assert.False(TeacherKit.Panel);
        Assert.False(MergeBoard.Lessons.IsGuiding);
        Assert.Contains((int)LessonType.Special_OpenStore, Records.User.FinishTeachers.Get());
        // The lift is gone with the lesson.
        Assert.Null(store.gameObject.GetComponent<Canvas>());
    }

    [Fact]
    public void A_card_that_can_be_served_teaches_the_hand_over_and_the_level_up_dialog_its_claim_button()
    {
        // The card's item reward lands on the desk: with its lesson done the level-up lesson is next.
        using var kit = new TeacherKit(AfterBoardLessons, LessonType.Special_Build_HomeClick, LessonType.Special_DeskClick);
        // Special_OrderFinish is left out of the done list, so its lesson comes up by itself for
        // the order that can be served from the start.
        Assert.True(kit.Shows(100));
        var card = Orders.OrderManager.Ins.Orders.Values.Single(c => c.CanSubmit);
        Assert.Same(card.GoBtn.transform, TeacherKit.Panel.Targets.Single());
        // No report is made by the test: the tap on the real button has to record the lesson as
        // done.
        kit.Tap(card.GoBtn.transform);
        Assert.Contains((int)LessonType.Special_OrderFinish, Records.User.FinishTeachers.Get());
        kit.Game.Seconds(2);

        // Gives exactly the stars that the current level asks for, so that TryPop has a level-up
        // to show.
        Records.User.SetItem(Goods.Star, Tables.LevelExps[Records.User.Level].Exp);
        PlayerLevelUp.TryPop();
        Assert.True(kit.Shows(102));
        Assert.Same(PlayerLevelUp.Ins.LevelUpBtn.transform, TeacherKit.Panel.Targets.Single());
        // Read before the tap, because the tap is what raises it.
        int level = Records.User.Level;
        kit.Tap(PlayerLevelUp.Ins.LevelUpBtn.transform);
        Assert.Equal(level + 1, Records.User.Level);
        Assert.Contains((int)LessonType.Special_LevelUp, Records.User.FinishTeachers.Get());
    }

    [Fact]
    public void Reaching_the_store_level_teaches_the_store_button_and_a_late_day_the_customer_leave_button()
    {
        // The bag and desk lessons are marked as done so that they cannot come up in place of the
        // store lesson.
        using var kit = PastBoardLessons(LessonType.Special_DeskClick, LessonType.Special_MoveBag);
        Records.User.Level = Constants.StoreOpenLevel;
        // The level is set directly on the record, so the event that tells the game about it is
        // raised by hand.
        Singleton<EventBus>.Ins.Execute(EventName.LevelUp);
        Assert.True(kit.Shows(104));
        Button store = TopBar.Ins.gameObject.GetComponent<LoopHud>().StoreBtn;
        Assert.Same(store.transform, TeacherKit.Panel.Targets.Single());
        kit.Tap(store.transform);
        Assert.Contains((int)LessonType.Special_OpenStore, Records.User.FinishTeachers.Get());
        Assert.True(Store.Ins);
        // The store dialog has to be gone before the next lesson, because a dialog over the target
        // keeps a lesson hidden.
        Store.Ins.Close();
        kit.Game.Seconds(1);

        Records.Battle.Day = Constants.PeopleLeaveDay;
        var card = Orders.OrderManager.Ins.Orders.Values.First(c => c.Data.Type == OrderType.Product);
        // Sets up the leave button again so that it sees the day changed just above.
        card.OrderLeave.Init(card);
        Assert.True(kit.Shows(105));
        Assert.Same(card.OrderLeave.OpenBtn.transform, TeacherKit.Panel.Targets.Single());
        kit.Tap(card.OrderLeave.OpenBtn.transform);
        Assert.True(card.OrderLeave.IsOpen);
        Assert.Contains((int)LessonType.Special_OpenPeopleLeave, Records.User.FinishTeachers.Get());
    }

    [Fact]
    public void The_desk_lesson_shows_on_the_first_reward_is_done_by_tapping_the_desk_and_never_comes_back()
    {
        using var kit = PastBoardLessons();
        kit.Board.Clear();
        // Puts the item on the desk with no tile, which is enough to ask for the desk lesson.
        MergeBoard.ProductManager.CreateOriginalProduct(1001, null, ItemState.Open, ItemPlace.Desk, 0, true, false);
        Assert.True(kit.Shows(101));
        Assert.Same(MergeBoard.DeskContent.transform, TeacherKit.Panel.Targets.Single());

        kit.Pointer.Tap(PointerDriver.CentreOf(MergeBoard.DeskContent.Bg));
        // Gives the tapped item time to leave the desk before the desk is checked to be empty.
        kit.Game.Frames(40);
        Assert.Contains((int)LessonType.Special_DeskClick, Records.User.FinishTeachers.Get());
        Assert.False(TeacherKit.Panel);
        Assert.Empty(MergeBoard.DeskContent.DeskProducts);

        // Another desk item must not bring the lesson back, neither in this run nor after a
        // restart, where the done list comes from the save.
        MergeBoard.ProductManager.CreateOriginalProduct(1002, null, ItemState.Open, ItemPlace.Desk, 0, true, false);
        Assert.False(kit.AnyShownAfter(1));
        kit.Game.Restart();
        MergeBoard.ProductManager.CreateOriginalProduct(1003, null, ItemState.Open, ItemPlace.Desk, 0, true, false);
        Assert.False(kit.AnyShownAfter(1));
    }

    [Fact]
    public void The_desk_lesson_waits_while_the_board_is_full_so_its_tap_can_place_the_item()
    {
        using var kit = PastBoardLessons();
        // With each empty tile filled, the tap that the lesson teaches would have nowhere to put
        // the item.
        TeacherKit.FillBoard();
        MergeBoard.ProductManager.CreateOriginalProduct(1001, null, ItemState.Open, ItemPlace.Desk, 0, true, false);
        Assert.False(kit.AnyShownAfter(1));
        Assert.True(kit.Game.Logged("TeacherManager wait: lesson 101 the board is full"));

        // One free tile is enough for the waiting lesson to show, with no new request.
        BoardKit.T(0, 0).Product.Remove();
        Assert.True(kit.Shows(101));
    }

    [Fact]
    public void A_feature_lesson_whose_target_goes_away_is_dropped_not_done_and_shows_when_asked_again()
    {
        using var kit = PastBoardLessons();
        Transform store = Button("storeBtn");
        FeatureLessons.Current.CheckSpecial(LessonType.Special_OpenStore, store, null);
        Assert.True(kit.Shows(104));

        // A destroyed target drops the lesson for good, unlike a hidden or greyed one, which only
        // makes it wait.
        EngineObject.Destroy(store.gameObject);
        kit.Game.Frames(3);
        Assert.False(TeacherKit.Panel);
        Assert.False(MergeBoard.Lessons.IsGuiding);
        Assert.True(kit.Game.Logged("TeacherManager skip: lesson 104 its target is gone"));
        Assert.DoesNotContain((int)LessonType.Special_OpenStore, Records.User.FinishTeachers.Get());

        // Gone before its delay ran out: dropped the same way.
        FeatureLessons.Current.CheckSpecial(LessonType.Special_OpenStore, Button("again"), null);
        // No frame is stepped between the request and this, so the lesson loses its target before
        // its panel opens.
        EngineObject.Destroy(Gui.LayerPluginTrans.Find("again").gameObject);
        Assert.False(kit.AnyShownAfter(0.5f));
        Assert.False(MergeBoard.Lessons.IsGuiding);

        // The type was not recorded as done, so a new request with another target is accepted.
        FeatureLessons.Current.CheckSpecial(LessonType.Special_OpenStore, Button("storeBtn2"), null);
        Assert.True(kit.Shows(104));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_hidden_or_greyed_target_makes_its_lesson_wait_and_a_row_less_type_is_never_shown(bool greyed)
    {
        using var kit = PastBoardLessons();
        Transform store = Button("storeBtn");
        var button = store.gameObject.AddComponent<Button>();
        // Greyed and inactive are the two ways in which a target is there but cannot be pressed.
        if (greyed) button.interactable = false;
        else store.gameObject.SetActive(false);
        FeatureLessons.Current.CheckSpecial(LessonType.Special_OpenStore, store, null);
        Assert.False(kit.AnyShownAfter(1));
        // The lesson is accepted and pending although no panel shows; it appears once the target
        // can be used.
        Assert.True(MergeBoard.Lessons.IsGuiding);
        if (greyed) button.interactable = true;
        else store.gameObject.SetActive(true);
        Assert.True(kit.Shows(104));
        FeatureLessons.Current.FinishSpecial(LessonType.Special_OpenStore);

        // Without its table row the type is refused at the request itself, so nothing is left
        // pending.
        Tables.Lessons.Remove(105);
        FeatureLessons.Current.CheckSpecial(LessonType.Special_OpenPeopleLeave, Button("leave"), null);
        Assert.False(MergeBoard.Lessons.IsGuiding);
        Assert.False(kit.AnyShownAfter(0.5f));
    }

    [Fact]
    public void The_way_into_restoration_is_taught_only_while_the_first_step_is_affordable()
    {
        using var kit = PastBoardLessons();
        int cost = SiteRules.GetFirstBuildCost();
        // One coin short of the cost, so the request must be refused.
        Records.User.SetItem(Goods.Gold, cost - 1);
        FeatureLessons.Current.CheckBuild(LessonType.Special_Build_TaskClick, Button("taskBtn"));
        Assert.False(MergeBoard.Lessons.IsGuiding);

        // Gold earned on the board asks for the way home.
        Records.User.FinishTeachers.Remove((int)LessonType.Special_Build_HomeClick);
        Transform back = MergeBoardBottom.Ins.BackBtn.transform;
        Assert.True(back.gameObject.activeInHierarchy);
        // The added coin brings the gold to exactly the cost, which already counts as affordable.
        // The change itself starts the lesson, with no CheckBuild call from the test.
        Records.User.ChangeItem(Goods.Gold, 1, "test");
        Assert.True(kit.Shows(201));
        Assert.Same(back, TeacherKit.Panel.Targets.Single());

        kit.Tap(back);
        Assert.Contains((int)LessonType.Special_Build_HomeClick, Records.User.FinishTeachers.Get());
        // The layer swap takes some frames, and the task button exists only once the home layer is
        // in place.
        Assert.True(kit.Game.StepUntil(() => Gui.SceneLayer is LayerHome, 60));
        // The home screen asks for its task button next.
        Assert.True(kit.Shows(202));
        Assert.Same(LayerHome.Instance.TaskBtn.transform, TeacherKit.Panel.Targets.Single());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_bag_lesson_is_done_by_dragging_its_item_onto_the_bag_or_by_any_merge(bool drag)
    {
        using var kit = PastBoardLessons();
        Records.User.Level = Constants.BagOpenLevel;
        // Calls the level handler directly, so only the bottom bar reacts to the new level.
        MergeBoardBottom.Ins.OnLevelUp(null);
        Assert.True(kit.Shows(103));
        var targets = TeacherKit.Panel.Targets;
        Item item = MergeBoard.ProductManager.FindBagTeacherProductTrans();
        Assert.Same(item.transform, targets[0]);
        Assert.Same(MergeBoardBottom.Ins.BagBtn.transform, targets[1]);
        // Two targets, the item and the bag, so the moving hand is shown.
        Assert.True(TeacherKit.Panel.HandObj.gameObject.activeSelf);

        // Either way ends the lesson: the drag really stores the item in the bag, while the merge
        // is only reported, for a product given without looking at the lesson's item.
        if (drag)
        {
            kit.Board.Drag(PointerDriver.CentreOf(item.View.Trans), PointerDriver.CentreOf(MergeBoardBottom.Ins.BagBtn.rectTransform));
            Assert.Equal(ItemPlace.Bag, item.Data.PState);
        }
        else MergeBoard.Lessons.Merged(1002);
        Assert.Contains((int)LessonType.Special_MoveBag, Records.User.FinishTeachers.Get());
        Assert.False(MergeBoard.Lessons.IsGuiding);
    }
}
