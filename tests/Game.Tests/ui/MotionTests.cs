using Engine;
using Engine.UI;

namespace Game.Tests.ui;

public class MotionTests
{
    static (ActionFade fade, CanvasGroup cg) Fader(float alpha)
    {
        var go = new GameObject("fader");
        var cg = go.AddComponent<CanvasGroup>();
        cg.alpha = alpha;
        var fade = go.AddComponent<ActionFade>();
        fade.cg = cg;
        return (fade, cg);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.6f)]
    [InlineData(1f)]
    public void fade_to_1_starts_from_0_and_ends_after_its_time_with_one_callback(float startAlpha)
    {
        using var game = GameTestHost.Boot();
        var (fade, cg) = Fader(startAlpha);
        game.Step();
        int calls = 0;
        fade.fade(0.5f, 1, () => calls++, false);
        Assert.Equal(0f, cg.alpha);
        game.Frames(15); // 0.25 s
        Assert.InRange(cg.alpha, 0.45f, 0.55f);
        game.Frames(16);
        Assert.Equal(1f, cg.alpha);
        Assert.Equal(1, calls);
        game.Seconds(1);
        Assert.Equal(1, calls);
        Assert.True(fade);
    }

    [Fact]
    public void fade_that_destroys_removes_the_element_right_after_the_callback()
    {
        using var game = GameTestHost.Boot();
        var (fade, _) = Fader(1);
        game.Step();
        bool aliveAtCallback = false;
        fade.fade(0.1f, 0, () => aliveAtCallback = fade.gameObject && !fade.gameObject.IsPendingDestroy, true);
        game.Seconds(0.12f);
        Assert.True(aliveAtCallback);
        Assert.False(fade.gameObject);
    }

    [Fact]
    public void fade_with_nothing_to_change_still_ends()
    {
        using var game = GameTestHost.Boot();
        var (fade, _) = Fader(0.5f);
        game.Step();
        bool ended = false;
        fade.fade(0.5f, 0.5f, () => ended = true, false);
        game.Step();
        Assert.True(ended);
    }

    [Fact]
    public void Bezier_gives_vertexCount_plus_one_points_ending_exactly_on_the_ends()
    {
        var p0 = new Vector3(1.1f, 2.2f, 0);
        var p2 = new Vector3(-7.3f, 9.9f, 0);
        var pts = MBezier.Creator(p0, new Vector3(5, 5, 0), p2, 4);
        Assert.Equal(5, pts.Length);
        Assert.Equal(p0, pts[0]);
        Assert.Equal(p2, pts[4]);
        Assert.Equal(MBezier.GetPoint(0.5f, p0, new Vector3(5, 5, 0), p2), pts[2]);
    }

    [Theory]
    [InlineData(1080, 2400, 1.25f)]
    [InlineData(1080, 1920, 1f)]
    [InlineData(1200, 1600, 1f)]
    public void A_full_background_grows_only_on_screens_narrower_than_9_by_16(int w, int h, float scale)
    {
        using var game = GameTestHost.Boot(width: w, height: h, untilMain: false);
        var bg = new GameObject("bg").AddComponent<BGWidthMatchFull>();
        Assert.Equal(scale, bg.transform.localScale.X, 4);
        Assert.Equal(scale, bg.transform.localScale.Y, 4);
    }

    [Fact]
    public void Move_RIGHT_IN_starts_a_width_to_the_right_and_slides_back()
    {
        using var game = GameTestHost.Boot();
        var go = new GameObject("panel");
        go.rectTransform.sizeDelta = new Vector2(300, 100);
        bool done = false;
        ActionMove.Move(go.rectTransform, MOVEDIR.RIGHT_IN, 0.5f, () => done = true);
        Assert.Equal(300f, go.rectTransform.anchoredPosition.X);
        game.Seconds(0.6f);
        Assert.Equal(0f, go.rectTransform.anchoredPosition.X, 3);
        Assert.True(done);
    }

    [Fact]
    public void Delayed_objects_show_in_delay_order_and_equal_delays_together()
    {
        using var game = GameTestHost.Boot();
        var host = new GameObject("host");
        host.SetActive(false);
        var objs = new[] { new GameObject("a"), new GameObject("b"), new GameObject("c") };
        var show = host.AddComponent<ActionDelayShow>();
        float[] delays = { 0.5f, 0f, 0.5f };
        for (int i = 0; i < 3; i++) show.objList.Add(new ActionDelayShow.DelayObject { obj = objs[i], deley = delays[i] });
        host.SetActive(true);
        Assert.False(objs[0].activeSelf);
        Assert.True(objs[1].activeSelf);
        game.Seconds(0.45f);
        Assert.False(objs[0].activeSelf);
        game.Seconds(0.1f);
        Assert.True(objs[0].activeSelf);
        Assert.True(objs[2].activeSelf);
    }
}
