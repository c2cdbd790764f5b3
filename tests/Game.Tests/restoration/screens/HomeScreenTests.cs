using Engine;
using Game.Board;
using Game.Data;
using Game.Model;
using Game.Restoration;
using Game.UI;

namespace Game.Tests.restoration.screens;

public class HomeScreenTests
{
    [Fact]
    public void The_red_dot_and_the_pulse_follow_the_cheapest_open_step_and_only_gains_ask_the_tutorial()
    {
        using var f = new HomeFixture(gold: 0);
        var calls = new List<string>();
        HomeHooks.checkBuild = (tp, target) => calls.Add("check " + tp + " " + target.name);
        var pulse = f.Home.taskPulse;
        Assert.False(f.Home.redObj.activeSelf);

        f.Game.Frames(1);
        DB.User.setItem(MyItemType.Gold, 80); // the cheaper of the two open steps
        Assert.True(f.Home.redObj.activeSelf);
        Assert.True(pulse.canJump);
        Assert.Equal(new[] { "check 202 taskBtn" }, calls);

        f.Game.Seconds(3.3f);
        Assert.True(pulse.transform.localScale.X > 1.01f, "the pulse plays after 3 quiet seconds");

        DB.User.setItem(MyItemType.Gold, 79);
        Assert.False(f.Home.redObj.activeSelf);
        Assert.False(pulse.canJump);
        Assert.Null(pulse.doAnimatior);
        Assert.Equal(Vector3.One, pulse.transform.localScale);
        Assert.Single(calls); // a loss does not ask the tutorial
    }

    [Fact]
    public void A_touch_every_two_seconds_keeps_the_tasks_button_still()
    {
        using var f = new HomeFixture(gold: 5000);
        var pulse = f.Home.taskPulse;
        float biggest = 1;
        for (int i = 0; i < 5; i++)
        {
            // Somewhere on the site picture: nothing there takes the tap.
            f.Pointer.Tap(new Vector2(20, 400));
            for (int k = 0; k < 120; k++)
            {
                f.Game.Step();
                biggest = Math.Max(biggest, pulse.transform.localScale.X);
            }
        }
        Assert.Equal(1f, biggest);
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
        var done = new List<int>();
        int charts = 0;
        HomeHooks.finishSpecial = done.Add;
        HomeHooks.openMergeChart = () => charts++;

        f.Tap(f.Home.mergeBtn);
        Assert.Equal(1, charts);

        f.Tap(f.Home.areasBtn);
        f.Game.Frames(2);
        Assert.NotNull(f.Pop<AreasPanel>());
        f.Pop<AreasPanel>().close();
        f.Game.Seconds(0.6f);

        f.Tap(f.Home.taskBtn);
        f.Game.Frames(2);
        Assert.NotNull(f.Pop<AreasTaskPanel>());
        f.Pop<AreasTaskPanel>().close();
        f.Game.Seconds(0.6f);

        f.Tap(f.Home.playBtn);
        // Back to the board at once, without the loading mask.
        Assert.IsType<LayerBattle>(GUIManager.sceneLayer);
        Assert.Equal(new[] { HomeHooks.Special_Build_TaskClick, HomeHooks.Special_Build_GameClick }, done);
        f.Game.Frames(2);
        Assert.Null(LayerHome.instance);
    }
}
