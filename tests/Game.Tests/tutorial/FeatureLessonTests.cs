using Engine;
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
    static readonly TeacherType[] BootLessons = { TeacherType.Special_OrderFinish, TeacherType.Special_Build_HomeClick };

    static TeacherKit PastBoardLessons(params TeacherType[] alsoDone) => new(AfterBoardLessons, BootLessons.Concat(alsoDone).ToArray());

    static Transform Button(string name)
    {
        var go = Ui.Child(name, GUIManager._LayerPluginTrans, Vector2.Zero, new Vector2(200, 120));
        Ui.Rounded(go, 20, Color.white, raycast: true);
        return go.transform;
    }

    [Fact]
    public void A_feature_lesson_waits_for_the_board_lessons_and_only_its_own_report_ends_it()
    {
        using var kit = new TeacherKit(LastBoardLesson, BootLessons);
        Assert.Equal(LastBoardLesson, DataCfg.cf_teachers.Values.Where(t => t.type is 1 or 2).Max(t => t.id));
        Transform store = Button("storeBtn");
        TeacherHooks.checkSpecial(TeacherType.Special_OpenStore, store, null);
        Assert.Null(TeacherManager.ins.cfgSpecial);

        TeacherHooks.merged(DataCfg.cf_teachers[LastBoardLesson].targetId);
        Assert.Equal(TeacherType.Invalid, TeacherManager.ins.type);
        Assert.False(TeacherHooks.isGuiding());
        TeacherHooks.checkSpecial(TeacherType.Special_OpenStore, store, null);
        Assert.True(kit.Shows(104));
        Assert.Equal(TeacherPanel.LightLayer + 1, TeacherKit.SortOrderOf(store));

        TeacherHooks.finishSpecial(TeacherType.Special_LevelUp);
        kit.Game.Frames(2);
        Assert.True(TeacherKit.Panel);
        Assert.DoesNotContain((int)TeacherType.Special_LevelUp, DB.User.finishTeachers);

        TeacherHooks.finishSpecial(TeacherType.Special_OpenStore);
        kit.Game.Frames(2);
        Assert.False(TeacherKit.Panel);
        Assert.False(TeacherHooks.isGuiding());
        Assert.Contains((int)TeacherType.Special_OpenStore, DB.User.finishTeachers);
        // The lift is gone with the lesson.
        Assert.Null(store.gameObject.GetComponent<Canvas>());
    }

    [Fact]
    public void A_card_that_can_be_served_teaches_the_hand_over_and_the_level_up_dialog_its_claim_button()
    {
        // The card's item reward lands on the desk: with its lesson done the level-up lesson is next.
        using var kit = new TeacherKit(AfterBoardLessons, TeacherType.Special_Build_HomeClick, TeacherType.Special_DeskClick);
        Assert.True(kit.Shows(100));
        var card = Orders.OrderManager.ins.orders.Values.Single(c => c.canSubmit);
        Assert.Same(card.goBtn.transform, TeacherKit.Panel.targets.Single());
        kit.Tap(card.goBtn.transform);
        Assert.Contains((int)TeacherType.Special_OrderFinish, DB.User.finishTeachers);
        kit.Game.Seconds(2);

        DB.User.setItem(MyItemType.Star, DataCfg.cfbt_levelExps[DB.User.level].exp);
        PlayerLevelUp.tryPop();
        Assert.True(kit.Shows(102));
        Assert.Same(PlayerLevelUp.ins.levelUpBtn.transform, TeacherKit.Panel.targets.Single());
        int level = DB.User.level;
        kit.Tap(PlayerLevelUp.ins.levelUpBtn.transform);
        Assert.Equal(level + 1, DB.User.level);
        Assert.Contains((int)TeacherType.Special_LevelUp, DB.User.finishTeachers);
    }

    [Fact]
    public void Reaching_the_store_level_teaches_the_store_button_and_a_late_day_the_customer_leave_button()
    {
        using var kit = PastBoardLessons(TeacherType.Special_DeskClick, TeacherType.Special_MoveBag);
        DB.User.Level = cf_const.storeOpenLevel;
        GSingleton<EEvent>.ins.Execute(EEventName.LevelUp);
        Assert.True(kit.Shows(104));
        Button store = TopBar.ins.gameObject.GetComponent<LoopHud>().storeBtn;
        Assert.Same(store.transform, TeacherKit.Panel.targets.Single());
        kit.Tap(store.transform);
        Assert.Contains((int)TeacherType.Special_OpenStore, DB.User.finishTeachers);
        Assert.True(Store.ins);
        Store.ins.close();
        kit.Game.Seconds(1);

        DB.Battle.Day = cf_const.peopleLeaveDay;
        var card = Orders.OrderManager.ins.orders.Values.First(c => c.data.type == OrderType.Product);
        card.orderLeave.init(card);
        Assert.True(kit.Shows(105));
        Assert.Same(card.orderLeave.openBtn.transform, TeacherKit.Panel.targets.Single());
        kit.Tap(card.orderLeave.openBtn.transform);
        Assert.True(card.orderLeave.isOpen);
        Assert.Contains((int)TeacherType.Special_OpenPeopleLeave, DB.User.finishTeachers);
    }

    [Fact]
    public void The_desk_lesson_shows_on_the_first_reward_is_done_by_tapping_the_desk_and_never_comes_back()
    {
        using var kit = PastBoardLessons();
        kit.Board.Clear();
        GBattle.productManager.createOriginalProduct(1001, null, ProductState.Open, ProductPutState.Desk, 0, true, false);
        Assert.True(kit.Shows(101));
        Assert.Same(GBattle.deskContent.transform, TeacherKit.Panel.targets.Single());

        kit.Pointer.Tap(PointerDriver.CentreOf(GBattle.deskContent.bg));
        kit.Game.Frames(40);
        Assert.Contains((int)TeacherType.Special_DeskClick, DB.User.finishTeachers);
        Assert.False(TeacherKit.Panel);
        Assert.Empty(GBattle.deskContent.deskProducts);

        GBattle.productManager.createOriginalProduct(1002, null, ProductState.Open, ProductPutState.Desk, 0, true, false);
        Assert.False(kit.AnyShownAfter(1));
        kit.Game.Restart();
        GBattle.productManager.createOriginalProduct(1003, null, ProductState.Open, ProductPutState.Desk, 0, true, false);
        Assert.False(kit.AnyShownAfter(1));
    }

    [Fact]
    public void The_desk_lesson_waits_while_the_board_is_full_so_its_tap_can_place_the_item()
    {
        using var kit = PastBoardLessons();
        TeacherKit.FillBoard();
        GBattle.productManager.createOriginalProduct(1001, null, ProductState.Open, ProductPutState.Desk, 0, true, false);
        Assert.False(kit.AnyShownAfter(1));
        Assert.True(kit.Game.Logged("TeacherManager wait: lesson 101 the board is full"));

        BoardKit.T(0, 0).product.destroy();
        Assert.True(kit.Shows(101));
    }

    [Fact]
    public void A_feature_lesson_whose_target_goes_away_is_dropped_not_done_and_shows_when_asked_again()
    {
        using var kit = PastBoardLessons();
        Transform store = Button("storeBtn");
        TeacherHooks.checkSpecial(TeacherType.Special_OpenStore, store, null);
        Assert.True(kit.Shows(104));

        EngineObject.Destroy(store.gameObject);
        kit.Game.Frames(3);
        Assert.False(TeacherKit.Panel);
        Assert.False(TeacherHooks.isGuiding());
        Assert.True(kit.Game.Logged("TeacherManager skip: lesson 104 its target is gone"));
        Assert.DoesNotContain((int)TeacherType.Special_OpenStore, DB.User.finishTeachers);

        // Gone before its delay ran out: dropped the same way.
        TeacherHooks.checkSpecial(TeacherType.Special_OpenStore, Button("again"), null);
        EngineObject.Destroy(GUIManager._LayerPluginTrans.Find("again").gameObject);
        Assert.False(kit.AnyShownAfter(0.5f));
        Assert.False(TeacherHooks.isGuiding());

        TeacherHooks.checkSpecial(TeacherType.Special_OpenStore, Button("storeBtn2"), null);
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
        if (greyed) button.interactable = false;
        else store.gameObject.SetActive(false);
        TeacherHooks.checkSpecial(TeacherType.Special_OpenStore, store, null);
        Assert.False(kit.AnyShownAfter(1));
        Assert.True(TeacherHooks.isGuiding());
        if (greyed) button.interactable = true;
        else store.gameObject.SetActive(true);
        Assert.True(kit.Shows(104));
        TeacherHooks.finishSpecial(TeacherType.Special_OpenStore);

        DataCfg.cf_teachers.Remove(105);
        TeacherHooks.checkSpecial(TeacherType.Special_OpenPeopleLeave, Button("leave"), null);
        Assert.False(TeacherHooks.isGuiding());
        Assert.False(kit.AnyShownAfter(0.5f));
    }

    [Fact]
    public void The_way_into_restoration_is_taught_only_while_the_first_step_is_affordable()
    {
        using var kit = PastBoardLessons();
        int cost = AncientUtils.getFirstBuildCost();
        DB.User.setItem(MyItemType.Gold, cost - 1);
        TeacherHooks.checkBuild(TeacherType.Special_Build_TaskClick, Button("taskBtn"));
        Assert.False(TeacherHooks.isGuiding());

        // Gold earned on the board asks for the way home.
        DB.User.FinishTeachers.Remove((int)TeacherType.Special_Build_HomeClick);
        Transform back = GBattleBottom.ins.backBtn.transform;
        Assert.True(back.gameObject.activeInHierarchy);
        DB.User.changeItem(MyItemType.Gold, 1, "test");
        Assert.True(kit.Shows(201));
        Assert.Same(back, TeacherKit.Panel.targets.Single());

        kit.Tap(back);
        Assert.Contains((int)TeacherType.Special_Build_HomeClick, DB.User.finishTeachers);
        Assert.True(kit.Game.StepUntil(() => GUIManager.sceneLayer is LayerHome, 60));
        // The home screen asks for its task button next.
        Assert.True(kit.Shows(202));
        Assert.Same(LayerHome.instance.taskBtn.transform, TeacherKit.Panel.targets.Single());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_bag_lesson_is_done_by_dragging_its_item_onto_the_bag_or_by_any_merge(bool drag)
    {
        using var kit = PastBoardLessons();
        DB.User.Level = cf_const.bagOpenLevel;
        GBattleBottom.ins.onLevelUp(null);
        Assert.True(kit.Shows(103));
        var targets = TeacherKit.Panel.targets;
        Product item = GBattle.productManager.findBagTeacherProductTrans();
        Assert.Same(item.transform, targets[0]);
        Assert.Same(GBattleBottom.ins.bagBtn.transform, targets[1]);
        Assert.True(TeacherKit.Panel.handObj.gameObject.activeSelf);

        if (drag)
        {
            kit.Board.Drag(PointerDriver.CentreOf(item.view.trans), PointerDriver.CentreOf(GBattleBottom.ins.bagBtn.rectTransform));
            Assert.Equal(ProductPutState.Bag, item.data.pState);
        }
        else TeacherHooks.merged(1002);
        Assert.Contains((int)TeacherType.Special_MoveBag, DB.User.finishTeachers);
        Assert.False(TeacherHooks.isGuiding());
    }
}
