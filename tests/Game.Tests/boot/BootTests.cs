/*
 * Boots the whole game inside GameTestHost and checks the way from the login scene to the board.
 * Tests that pass untilMain: false step the frames themselves to watch the six loading steps, the
 * bar and the cover that hides the scene change; the others start with the board already up. State
 * is read from statics such as BaseScene, Gui and MaskLoading, so a host has to be booted first,
 * and each is disposed before the next one starts. The rest covers the canvas scaler, restarting,
 * the frame clock and seeded random draws.
 */
using Engine.Core;
using Engine.EventSystems;
using Engine.Storage;
using Engine.UI;
using Game.Boot;
using Game.Data;
using Game.Shell;
using Game.UI;

namespace Game.Tests.boot;

public class BootTests
{
    [Fact]
    public void Fresh_data_folder_boots_into_the_main_scene_with_the_board_and_the_bar()
    {
        using var game = GameTestHost.Boot();

        Assert.Equal("main", BaseScene.SceneName);
        Assert.IsType<SceneMain>(BaseScene.Ins);
        Assert.IsType<BoardLayer>(Gui.SceneLayer);
        Assert.Equal(MainLayerTypes.Battle, BaseLayer.LayerNow);
        Assert.NotNull(Gui.LayerPluginTrans.Find("TopBar"));
        Assert.NotNull(Records.User);
        Assert.True(game.Logged("Loading: 100%"));
        Assert.True(game.Logged("============AddProgressCur: 6 Max: 6"));
        // Step 1 switched output off; the lines above still reached the log event.
        Assert.False(Debug.logEnabled);
        Assert.Equal(60, Application.targetFrameRate);
        Assert.True(Input.multiTouchEnabled);
        Assert.Equal(SleepTimeout.NeverSleep, Screen.sleepTimeout);
        // A failed loading step is only logged and the boot goes on, so reaching the board does
        // not prove a good start; the log does.
        Assert.DoesNotContain(game.Logs, l => l.type is LogType.Error or LogType.Exception);
    }

    /// <summary>
    /// Pins the pace of the loading: the first frame both creates the login layer and runs step 1,
    /// and each later frame runs one more.
    /// </summary>
    [Fact]
    public void Offline_start_runs_one_step_per_frame_from_the_frame_the_loading_layer_starts()
    {
        using var game = GameTestHost.Boot(untilMain: false);
        var progress = new List<float>();
        game.Step();
        var layer = Assert.IsType<LayerLogin>(Gui.SceneLayer);
        Assert.Equal(6f, layer.FMax);
        // Takes six samples with five steps between them. Step 1 has already run, so the first
        // sample is 1/6, and no step follows the last sample.
        for (int frame = 0; frame < 6; frame++)
        {
            progress.Add(layer.FCur / layer.FMax);
            if (frame < 5) game.Step();
        }

        Assert.Equal(new[] { 1 / 6f, 2 / 6f, 3 / 6f, 4 / 6f, 5 / 6f, 1f }, progress, new FloatEq());
        var logged = game.Logs.Where(l => l.text.StartsWith("Loading: ", StringComparison.Ordinal)).Select(l => l.text).ToArray();
        // Percentages are cut, not rounded: 1/6 is 16.67 % and shows as 16, 4/6 is 66.67 % and
        // shows as 66.
        Assert.Equal(new[] { "Loading: 16%", "Loading: 33%", "Loading: 50%", "Loading: 66%", "Loading: 83%", "Loading: 100%" }, logged);
    }

    /// <summary>
    /// Runs the same checks at three frame lengths, since the bar has to move by time and not by
    /// frames.
    /// </summary>
    [Theory]
    [InlineData(1 / 60f)]
    [InlineData(1 / 144f)]
    [InlineData(0.1f)]   // the longest frame the window loop hands the game
    public void The_bar_fills_steadily_over_at_least_the_minimum_time_and_the_main_scene_opens_under_the_cover(float dt)
    {
        using var game = GameTestHost.Boot(untilMain: false);
        game.Step(dt);
        var layer = (LayerLogin)Gui.SceneLayer;
        var bar = layer.LoadProgress;
        // One frame has already run, so the time starts at dt. fullAt stays -1 if the bar never
        // fills, which fails the check after the loop.
        float t = dt, last = 0, fullAt = -1;
        bool sawOpaqueSwitch = false;
        // The limit on t ends the loop if the main scene never opens, so the test fails rather
        // than hangs.
        while (BaseScene.SceneName == "login" && t < 10)
        {
            float fill = bar.fillAmount;
            Assert.True(fill >= last, $"the bar went back from {last} to {fill}");
            // The steps are done within six frames, far faster than the bar may move. One frame
            // may add at most dt / MinShowSeconds; the small extra allows for float rounding.
            Assert.True(fill - last <= dt / LayerLogin.MinShowSeconds + 1e-4f, $"the bar jumped from {last} to {fill}");
            if (fill >= 1 && fullAt < 0) fullAt = t;
            last = fill;
            game.Step(dt);
            t += dt;
        }
        Assert.True(fullAt >= LayerLogin.MinShowSeconds - 1e-4f, $"full after {fullAt} s");
        Assert.Equal("main", BaseScene.SceneName);

        // From the switch on, the cover stays opaque until the board layer has been up for a frame, then fades out.
        float alpha = 1;
        int framesWithBoard = 0;
        // LoadImage is tested as a bool first, because the cover can be destroyed as well as
        // switched off.
        while (MaskLoading.LoadImage && MaskLoading.LoadImage.activeSelf && t < 20)
        {
            float now = MaskLoading.ActFade.Cg.alpha;
            // True until the board layer has been seen in one earlier pass, so the board's first
            // frame must still be fully covered.
            if (Gui.SceneLayer is not BoardLayer || framesWithBoard < 1)
            {
                Assert.Equal(1f, now);
                sawOpaqueSwitch = true;
            }
            Assert.True(now <= alpha, "the cover came back");
            alpha = now;
            // Counted after the checks above, so the frame in which the board first appears still
            // sees 0.
            if (Gui.SceneLayer is BoardLayer) framesWithBoard++;
            game.Step(dt);
            t += dt;
        }
        // Fails if the loop never saw the cover opaque, in which case its checks would have proved
        // nothing.
        Assert.True(sawOpaqueSwitch);
        Assert.IsType<BoardLayer>(Gui.SceneLayer);
        Assert.True(framesWithBoard >= 2, "the board faded in over frames rather than appearing at once");
    }

    [Fact]
    public void After_the_boot_the_cover_goes_and_the_next_change_makes_its_own_in_the_main_scene()
    {
        using var game = GameTestHost.Boot();
        game.Seconds(1);
        // The boot cover no longer exists at all, whereas the cover of a later change is kept and
        // only switched off, as the last two lines check.
        Assert.False(MaskLoading.LoadImage);
        bool half = false, end = false;
        MaskLoading.ShowAndHide(0.2f, () => half = true, () => end = true);
        game.Seconds(1);
        Assert.True(half && end);
        Assert.True(MaskLoading.LoadImage);
        Assert.False(MaskLoading.LoadImage.activeSelf);
    }

    [Fact]
    public void A_change_asked_for_while_the_boot_cover_waits_for_the_board_is_done_under_that_cover()
    {
        using var game = GameTestHost.Boot(untilMain: false);
        Assert.True(game.StepUntil(() => BaseScene.SceneName == "main"));
        // The main scene is active but the cover is still fully opaque: this is the moment in
        // which the change is asked for.
        Assert.Equal(1f, MaskLoading.ActFade.Cg.alpha);
        bool half = false, end = false;
        MaskLoading.ShowAndHide(0.45f, () => half = true, () => end = true);
        // The screen is covered already, so the halfway callback runs inside the call, with no
        // fade in and no frame in between.
        Assert.True(half);
        Assert.True(game.StepUntil(() => end, 120));
        // The boot cover did the work for both and goes away afterwards, leaving no second cover
        // behind.
        Assert.False(MaskLoading.LoadImage);
        Assert.IsType<BoardLayer>(Gui.SceneLayer);
    }

    [Fact]
    public void A_second_version_check_completion_does_not_start_a_second_routine()
    {
        using var game = GameTestHost.Boot(untilMain: false);
        game.Step();
        var layer = (LayerLogin)Gui.SceneLayer;
        // The callback is cleared once the first check has finished, so the repeated check below
        // has nothing to start.
        Assert.Null(layer.PUVersion.OnFinish);
        layer.PUVersion.CheckVersion();
        // One step ran in the first frame and five follow. A second routine would push FCur past 6
        // or log further Loading lines.
        game.Frames(5);
        Assert.Equal(6f, layer.FCur);
        Assert.Equal(6, game.Logs.Count(l => l.text.StartsWith("Loading: ", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_failing_step_is_logged_and_the_boot_goes_on()
    {
        using var game = GameTestHost.Boot(untilMain: false);
        game.Step();
        var layer = (LayerLogin)Gui.SceneLayer;
        // Frame 1 already ran step 1; break step 2 before it runs.
        layer.Funcs[1] = () => throw new InvalidOperationException("table gone");
        Assert.True(game.StepUntil(() => Gui.SceneLayer is BoardLayer));
        // Funcs counts from 0 and the log from 1, so Funcs[1] is reported as step 2.
        Assert.Contains(game.Logs, l => l.type == LogType.Error && l.text.Contains("loading step 2 failed"));
    }

    /// <summary>
    /// The argument is a set of flags, and the answer is true if the active scene is among them.
    /// The same questions are asked in both scenes, so the answers for main and login swap.
    /// </summary>
    [Fact]
    public void IsScene_answers_by_the_active_scene()
    {
        using var game = GameTestHost.Boot(untilMain: false);
        Assert.True(BaseScene.IsScene(SceneTypes.login | SceneTypes.main));
        Assert.False(BaseScene.IsScene(SceneTypes.main));
        Assert.True(BaseScene.IsScene(SceneTypes.ANY));
        Assert.True(game.StepUntil(() => BaseScene.SceneName == "main"));
        Assert.True(BaseScene.IsScene(SceneTypes.login | SceneTypes.main));
        Assert.True(BaseScene.IsScene(SceneTypes.main));
        Assert.False(BaseScene.IsScene(SceneTypes.login));
        Assert.True(BaseScene.IsScene(SceneTypes.ANY));
    }

    /// <summary>
    /// Compares width / height with 540 / 960 = 0.5625: 1080 x 2400 gives 0.45 and matches the
    /// width, 960 x 960 gives 1 and matches the height. An equal ratio counts as matching the
    /// width.
    /// </summary>
    [Theory]
    [InlineData(540, 960, true)]   // exactly the reference aspect
    [InlineData(1080, 1920, true)]
    [InlineData(1080, 2400, true)]  // narrower
    [InlineData(960, 960, false)]   // wider: match the height
    public void The_scaler_matches_the_width_unless_the_screen_is_wider_than_the_reference(int w, int h, bool matchWidth)
    {
        using var game = GameTestHost.Boot(width: w, height: h, untilMain: false);
        Assert.Equal(matchWidth, BaseScene.IsMatchWidth);
        var scaler = BaseScene.CanvasTrans.gameObject.GetComponent<CanvasScaler>();
        // On the scaler 0 means match the width and 1 means match the height.
        Assert.Equal(matchWidth ? 0f : 1f, scaler.matchWidthOrHeight);
    }

    /// <summary>
    /// The sizes cover the reference shape, a wide window and a narrow one, because the scaler fits
    /// each in a different way.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(480, 1000)]
    public void The_loading_hills_reach_both_edges_and_the_bottom_of_any_window(int w, int h)
    {
        using var game = GameTestHost.Boot(width: w, height: h, untilMain: false);
        game.Step();
        var layer = Gui.SceneLayer.transform;
        // The back hill has to reach the left edge and the front hill the right one; together they
        // must leave no gap in between.
        var back = ((RectTransform)layer.Find("hillBack")).WorldRect;
        var front = ((RectTransform)layer.Find("hillFront")).WorldRect;
        Assert.True(back.xMin <= 0, $"back hill starts at {back.xMin}");
        Assert.True(front.xMax >= w, $"front hill ends at {front.xMax}");
        Assert.True(back.xMax > front.xMin, "the hills overlap in the middle");
        Assert.True(back.yMin <= 0 && front.yMin <= 0);
    }

    [Fact]
    public void Restart_boots_again_on_the_same_save()
    {
        // Uses the SQLite store, so the value written below has to come through the restart.
        using var game = GameTestHost.Boot(sqlite: true);
        PlayerPrefs.SetInt("KEY_restartProbe", 7);
        game.Pause(30);
        Assert.IsType<BoardLayer>(Gui.SceneLayer);
        game.Restart();
        // The default is 0, so 7 can only come from the kept save.
        Assert.Equal(7, PlayerPrefs.GetInt("KEY_restartProbe", 0));
        Assert.IsType<BoardLayer>(Gui.SceneLayer);
    }

    [Fact]
    public void Resizing_the_window_to_a_wide_shape_refits_the_scaler()
    {
        using var game = GameTestHost.Boot();
        Assert.True(BaseScene.IsMatchWidth);
        // 1280 / 720 is about 1.78, wider than the reference, so the scaler has to change over to
        // the height.
        game.Backend.Resize(1280, 720);
        game.Frames(2);
        Assert.False(BaseScene.IsMatchWidth);
        Assert.Equal(1f, BaseScene.CanvasTrans.GetComponent<CanvasScaler>().matchWidthOrHeight);
    }

    [Fact]
    public void The_frame_clock_runs_from_the_boot_and_quitting_stores_the_local_time()
    {
        using var game = GameTestHost.Boot();
        Assert.NotNull(GameTimerHost.Instance);
        bool ran = false;
        // The delay of 0.5 s falls inside the 0.6 s that are run, so the callback must have fired
        // by then.
        Singleton<GameTimer>.Ins.AddDelay(() => ran = true, 0.5f);
        game.Seconds(0.6f);
        Assert.True(ran);

        game.Host.Quit();
        // Quitting has to write the time in the game's own text format, so the expected text is
        // made with the same conversion.
        Assert.Equal(DateTimeExtensions.ToStringCustom(game.Clock.LocalNow), game.Store.GetString("OFFLINE_TIME"));
    }

    [Theory]
    [InlineData(7, 7, true)]
    [InlineData(7, 8, false)]
    public void A_seed_makes_the_same_draws_in_the_main_scene_whenever_the_run_starts(int seedA, int seedB, bool same)
    {
        // The two runs start an hour and a bit apart, as two real runs would.
        var a = drawsAfterBoot(seedA, new DateTime(2026, 3, 1, 9, 0, 0, DateTimeKind.Utc));
        var b = drawsAfterBoot(seedB, new DateTime(2026, 3, 1, 10, 7, 13, DateTimeKind.Utc));
        Assert.Equal(same, a.SequenceEqual(b));
    }

    /// <summary>
    /// Boots a game with the given seed and start time and collects eight rounds of three draws, 24
    /// numbers in all. The list mixes the three ways of drawing, so any one of them that depended
    /// on the start time would break the match between equal seeds. The host is disposed on return,
    /// so the two runs do not overlap.
    /// </summary>
    static List<int> drawsAfterBoot(int seed, DateTime startUtc)
    {
        using var game = GameTestHost.Boot(seed: seed, clock: new ManualClockSource(startUtc));
        var draws = new List<int>();
        int[] weights = { 1, 2, 3, 4 };
        for (int i = 0; i < 8; i++)
        {
            draws.Add(EngineRandom.Range(0, 1_000_000));
            draws.Add(GameRandom.Random(1_000_000));
            draws.Add(Utils.GetWeightRandomIndex(ref weights));
        }
        return draws;
    }

    /// <summary>
    /// Treats floats closer than 0.00001 as equal, since the fractions are reached by different
    /// arithmetic.
    /// </summary>
    sealed class FloatEq : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-5f;
        /// <summary>
        /// One hash for all values: two floats that count as equal must not have different hashes.
        /// </summary>
        public int GetHashCode(float f) => 0;
    }
}
