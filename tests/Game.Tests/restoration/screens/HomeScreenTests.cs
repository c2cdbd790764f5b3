/*
 * Tests the home screen's buttons, red dot and pulsing tasks button through simulated taps and
 * gold changes. LessonCalls stands in for the tutorial through the static FeatureLessons.Current
 * and records what the screen asks of it. Pulse tests step the game frame by frame, because the
 * button's scale matters at its peak and not only at the end.
 */
using Engine.Core;
using Game.Board;
using Game.Data;
using Game.Model;
using Game.Restoration;
using Game.UI;

namespace Game.Tests.restoration.screens;

public class HomeScreenTests
{
    /// <summary>The lessons the home screens ask for, in place of the tutorial.</summary>
    sealed class LessonCalls : IFeatureLessons
    {
        /// <summary>
        /// Each entry joins the lesson type and the target's name, so one comparison covers both.
        /// </summary>
        public readonly List<string> Checks = new();
        public readonly List<LessonType> Finished = new();
        public void CheckSpecial(LessonType type, Transform target, Transform second = null) { }
        public void CheckBuild(LessonType type, Transform target) => Checks.Add("check " + type + " " + target.name);
        public void FinishSpecial(LessonType type) => Finished.Add(type);
    }

    [Fact]
    public void The_red_dot_and_the_pulse_follow_the_cheapest_open_step_and_only_gains_ask_the_tutorial()
    {
        using var f = new HomeFixture(gold: 0);
        var lessons = new LessonCalls();
        // Set after the fixture has opened home, so the list holds no checks made during opening.
        FeatureLessons.Current = lessons;
        List<string> calls = lessons.Checks;
        var pulse = f.Home.TaskPulse;
        Assert.False(f.Home.RedObj.activeSelf);

        f.Game.Frames(1);
        // Exactly the price of the 80 gold step, which is enough to light the dot.
        Records.User.SetItem(Goods.Gold, 80); // the cheaper of the two open steps
        Assert.True(f.Home.RedObj.activeSelf);
        Assert.True(pulse.CanJump);
        Assert.Equal(new[] { "check Special_Build_TaskClick taskBtn" }, calls);

        f.Game.Seconds(3.3f);
        Assert.True(pulse.transform.localScale.X > 1.01f, "the pulse plays after 3 quiet seconds");

        Records.User.SetItem(Goods.Gold, 79);
        Assert.False(f.Home.RedObj.activeSelf);
        Assert.False(pulse.CanJump);
        Assert.Null(pulse.DoAnimatior);
        // Losing the gold stops the pulse and puts the scale back at once, so the button is not
        // left enlarged.
        Assert.Equal(Vector3.One, pulse.transform.localScale);
        Assert.Single(calls); // a loss does not ask the tutorial
    }

    [Fact]
    public void A_touch_every_two_seconds_keeps_the_tasks_button_still()
    {
        using var f = new HomeFixture(gold: 5000);
        var pulse = f.Home.TaskPulse;
        float biggest = 1;
        for (int i = 0; i < 5; i++)
        {
            // Somewhere on the site picture: nothing there takes the tap.
            f.Pointer.Tap(new Vector2(20, 400));
            // These 120 steps are the two seconds between touches, less than the 3 quiet seconds a
            // pulse needs. Tracking the largest scale on each step catches even a brief pulse.
            for (int k = 0; k < 120; k++)
            {
                f.Game.Step();
                biggest = Math.Max(biggest, pulse.transform.localScale.X);
            }
        }
        Assert.Equal(1f, biggest);
        // 220 steps without a touch run past the quiet time and into the pulse.
        for (int k = 0; k < 220; k++)
        {
            f.Game.Step();
            biggest = Math.Max(biggest, pulse.transform.localScale.X);
        }
        Assert.True(biggest > 1.1f, "left alone, it pulses again");
    }

    [Fact]
    public void The_four_buttons_lead_to_the_board_the_chart_the_areas_and_the_tasks()
    {
        using var f = new HomeFixture(gold: 0);
        var lessons = new LessonCalls();
        FeatureLessons.Current = lessons;

        f.Tap(f.Home.MergeBtn);
        f.Game.Frames(2);
        Assert.NotNull(f.Pop<MergeGraph>());
        f.Pop<MergeGraph>().Close();
        // Lets the closed dialog finish leaving before the next button is tapped.
        f.Game.Seconds(0.6f);

        f.Tap(f.Home.AreasBtn);
        f.Game.Frames(2);
        Assert.NotNull(f.Pop<AreasPanel>());
        f.Pop<AreasPanel>().Close();
        f.Game.Seconds(0.6f);

        f.Tap(f.Home.TaskBtn);
        f.Game.Frames(2);
        Assert.NotNull(f.Pop<AreasTaskPanel>());
        f.Pop<AreasTaskPanel>().Close();
        f.Game.Seconds(0.6f);

        f.Tap(f.Home.PlayBtn);
        // Back to the board at once, without the loading mask.
        Assert.IsType<BoardLayer>(Gui.SceneLayer);
        // Tasks and play each finish their lesson, in the order tapped; the chart and the areas
        // finish none.
        Assert.Equal(new[] { LessonType.Special_Build_TaskClick, LessonType.Special_Build_GameClick }, lessons.Finished);
        f.Game.Frames(2);
        Assert.Null(LayerHome.Instance);
    }
}
