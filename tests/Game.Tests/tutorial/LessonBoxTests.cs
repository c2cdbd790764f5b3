/*
 * Checks that a lesson's message box does not cover the things the player has to see. Each test
 * brings its lesson up, lets it run for a second, and compares world rectangles through
 * AssertClear. The box is read from the current panel at each check, so the lesson must still be
 * on screen.
 */
using Engine.Core;
using Game.Config;
using Game.Data;
using Game.Economy;
using Game.Model;
using Game.Orders;
using Game.Tutorial;

namespace Game.Tests.tutorial;

public class LessonBoxTests
{
    static Rect BoxRect => TeacherKit.Panel.Box.WorldRect;

    /// <summary>
    /// Needs a RectTransform, as the cast throws for a plain one.
    /// </summary>
    static void AssertClear(string what, Transform t) =>
        Assert.False(BoxRect.Overlaps(((RectTransform)t).WorldRect), "the lesson's box covers " + what);

    [Fact]
    public void The_first_lesson_box_leaves_the_generator_its_hand_and_the_item_the_order_asks_for_in_sight()
    {
        using var kit = new TeacherKit();
        Assert.True(kit.Shows(1));
        kit.Game.Seconds(1);
        Item pot = TeacherKit.Find(Tables.Lessons[1].ParamId);
        AssertClear("its target", pot.transform);
        AssertClear("the tapping hand", TeacherKit.Panel.HandAnimObj.Find("hand"));
        int asked = OrderManager.Ins.Orders.Values.Single().Data.Products.Single();
        // Items off the board are left out; they have no place there that the box could cover.
        foreach (Item p in MergeBoard.ProductManager.Snapshot().Where(p => p.Data.Id == asked && p.Data.PState == ItemPlace.Map))
            AssertClear("the asked item at " + p.Tile.Row + "," + p.Tile.Col, p.transform);
    }

    [Fact]
    public void The_level_up_lesson_box_stays_off_the_dialog_it_talks_about()
    {
        // Lesson 6 is past the board lessons, and the three done ones could come up before the
        // level-up lesson.
        using var kit = new TeacherKit(6, LessonType.Special_OrderFinish, LessonType.Special_Build_HomeClick, LessonType.Special_DeskClick);
        Records.User.SetItem(Goods.Star, Tables.LevelExps[Records.User.Level].Exp);
        PlayerLevelUp.TryPop();
        Assert.True(kit.Shows(102));
        kit.Game.Seconds(1);
        Transform image = PlayerLevelUp.Ins.transform.Find("Image");
        AssertClear("the claim button", PlayerLevelUp.Ins.LevelUpBtn.transform);
        AssertClear("the star", image.Find("star"));
        AssertClear("the new level", PlayerLevelUp.Ins.LevelTxt.transform);
        // The whole dialog comes last, so a covered part is named first.
        AssertClear("the dialog", image);
    }
}
