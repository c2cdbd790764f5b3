/*
 * Plays rewarded videos in a booted headless game and checks the word each request answers with,
 * the events counted and the state left behind. xUnit builds a new instance for each test, so each
 * gets its own game, event sink and answer list. A typical test calls show, lets game time pass,
 * taps the close button through the backend's pointer, then reads _words and the sink. Time moves
 * only when the test steps the game.
 */
using Engine.Core;
using Game.Ads;
using Game.Config;
using Game.UI;

namespace Game.Tests.ads;

/// <summary>Rewarded videos through the simulated network, in the booted game.</summary>
public sealed class AdManagerTests : IDisposable
{
    /// <summary>
    /// Field initialisers run from top to bottom, so the game has finished booting before the sink
    /// is attached.
    /// </summary>
    readonly GameTestHost _game = GameTestHost.Boot();
    readonly MemorySink _sink = MemorySink.attach();
    /// <summary>
    /// Collects the answers in order, so a callback that ran twice would show as an extra word.
    /// </summary>
    readonly List<string> _words = new();

    public void Dispose() => _game.Dispose();

    SimulatedAdNetwork network => (SimulatedAdNetwork)AdManager.Instance.Network;

    /// <summary>
    /// Runs one frame after the request before reading the screen, which is null when no advert
    /// came up.
    /// </summary>
    AdvertScreen show(RewardPlacement placement = RewardPlacement.GetEnergy)
    {
        AdManager.Instance.ShowRewardedVideo(_words.Add, placement);
        _game.Step();
        return network.Screen;
    }

    /// <summary>
    /// Press and release fall in separate frames at the same point, so the UI sees a full click on
    /// whatever lies on top there, not necessarily on rt.
    /// </summary>
    void tap(RectTransform rt)
    {
        var centre = rt.WorldRect.center;
        _game.Backend.PointerDown(centre);
        _game.Step();
        _game.Backend.PointerUp(centre);
        _game.Step();
    }

    int count(string name) => _sink.named(name).Count;

    [Fact]
    public void A_video_watched_to_the_end_answers_succ_once_when_it_is_closed()
    {
        AdvertScreen screen = show(RewardPlacement.FnishOrder);
        Assert.Equal("FnishOrder", AdManager.CurrentAdvert);
        Assert.True(screen.GetComponent<Engine.UI.Canvas>().sortingOrder > MaskLoading.SortingOrder);

        // The extra 0.2 s carries the clock safely past the end, so rounding in the summed frame
        // times cannot leave the video unfinished.
        _game.Seconds(SimulatedAdNetwork.DefaultVideoSeconds + 0.2f);
        Assert.True(screen.IsWatched);
        Assert.Equal("Reward earned!", screen.CountdownTxt.text);
        Assert.Empty(_words);   // the answer waits for the close

        tap(screen.CloseBtn.rectTransform);

        Assert.Equal(new[] { AdManager.WordSucc }, _words);
        Assert.Null(AdManager.CurrentAdvert);
        // Tests the object's own truth value: the variable still holds a reference, but the screen
        // behind it has been destroyed.
        Assert.False(screen);
        Assert.Equal((1, 1, 1), (count("Ads_Click"), count("Ads_Suc"), count("Ads_Return")));
        var click = _sink.named("Ads_Click")[0];
        Assert.Equal(("FnishOrder", "mainScene", 1, true), (MemorySink.prop(click, "AdsType"), MemorySink.prop(click, "OpenUI"), MemorySink.prop(click, "Day_ID"), MemorySink.prop(click, "IsNew")));
        Assert.Equal(1L, LogEvent.Client.User["AdsNum"]);
    }

    [Fact]
    public void A_video_closed_early_answers_close_and_the_next_one_starts_clean()
    {
        AdvertScreen screen = show();
        _game.Seconds(2);
        Assert.Equal("Reward in 3", screen.CountdownTxt.text);
        tap(screen.CloseBtn.rectTransform);
        Assert.Equal(new[] { AdManager.WordClose }, _words);
        // Ads_Suc is counted even though the video was cut short. Only Ads_Return goes with an
        // earned reward, so it stays at 0.
        Assert.Equal((1, 0), (count("Ads_Suc"), count("Ads_Return")));

        // The early close leaves nothing behind that could pay the next video before its end.
        screen = show();
        // Stops well before the end again, so a reward flag left over from the first video would
        // show up as a wrong word.
        _game.Seconds(1);
        tap(screen.CloseBtn.rectTransform);
        Assert.Equal(new[] { AdManager.WordClose, AdManager.WordClose }, _words);

        screen = show();
        _game.Seconds(SimulatedAdNetwork.DefaultVideoSeconds + 0.2f);
        tap(screen.CloseBtn.rectTransform);
        Assert.Equal(new[] { AdManager.WordClose, AdManager.WordClose, AdManager.WordSucc }, _words);
        // AdsNum counts the videos shown, not the rewards: two early closes and one full view make
        // 3.
        Assert.Equal(3L, LogEvent.Client.User["AdsNum"]);
    }

    /// <summary>
    /// Rates of 0 and 1 take chance out of the result. Fill 0 means there is no video to show. Fill
    /// 1 with failure 1 means a video is there but fails when shown. Both must end in the same
    /// answer and differ only in the log.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0.0, "AdManager:RewardedVideo not ready")]
    [InlineData(1.0, 1.0, "AdFailed Error: Failed to load rewarded video ad unit RewardedVideo: simulated network failure")]
    public void No_fill_and_a_failed_show_answer_noready_at_once_and_the_player_is_told(double fill, double failure, string logged)
    {
        network.FillRate = fill;
        network.FailureRate = failure;

        AdManager.Instance.ShowRewardedVideo(_words.Add, RewardPlacement.GetEnergy);

        // No frame has run since the request, so the answer must come from inside the call itself.
        Assert.Equal(new[] { AdManager.WordNoReady }, _words);
        Assert.Null(AdManager.CurrentAdvert);
        Assert.Null(network.Screen);
        // The dialog needs some frames to come up, unlike the answer.
        _game.Seconds(0.5f);
        var pop = Assert.Single(Gui.PopLayers.OfType<PopOk>());
        Assert.Equal(AdManager.NotReadyText, pop.MsgTxt.text);
        Assert.True(_game.Logged(logged));
        Assert.Equal((1, 0), (count("Ads_Click"), count("Ads_Suc")));
        // The click was counted, but no video was shown, so the user property must not even exist.
        Assert.False(LogEvent.Client.User.ContainsKey("AdsNum"));
    }

    [Fact]
    public void While_an_advert_shows_the_game_below_takes_no_tap_and_a_second_request_is_turned_away()
    {
        bool popClosed = false;
        // Opened before the advert and given half a second to settle, so its button lies
        // underneath. The flag turns true only if a tap gets through and closes it.
        var pop = Gui.AddPop<PopOk>(() => popClosed = true);
        _game.Seconds(0.5f);
        AdvertScreen screen = show();

        tap(pop.PlayBtn.rectTransform);
        Assert.False(popClosed);

        // A list of its own keeps the second request's answer apart from the first one's, which is
        // still pending.
        var second = new List<string>();
        AdManager.Instance.ShowRewardedVideo(second.Add, RewardPlacement.FnishOrder);
        Assert.Equal(new[] { AdManager.WordNoReady }, second);
        Assert.Equal("GetEnergy", AdManager.CurrentAdvert);
        Assert.True(screen);
    }

    [Fact]
    public void The_countdown_stands_still_while_the_game_is_away()
    {
        AdvertScreen screen = show();
        _game.Seconds(1);
        float watched = screen.WatchedSeconds;

        _game.Backend.SetForeground(false);
        _game.Seconds(10);
        // Compared exactly: not even one of the frames stepped in the background may add to the
        // watched time.
        Assert.Equal(watched, screen.WatchedSeconds);
        Assert.False(screen.IsWatched);

        _game.Backend.SetForeground(true);
        // One second was watched before the pause, so a full video length from here passes the end
        // without a margin.
        _game.Seconds(SimulatedAdNetwork.DefaultVideoSeconds);
        Assert.True(screen.IsWatched);
    }

    [Fact]
    public void One_manager_for_the_program_interstitials_load_when_a_dialog_opens_and_show_nothing()
    {
        AdManager first = AdManager.Instance;
        Assert.Equal(Constants.InterCd, first.InterstitialCDTime);
        // A second manager must remove itself within a frame and leave the first as the instance.
        var extra = new GameObject("AdManager").AddComponent<AdManager>();
        _game.Step();
        Assert.False(extra);
        Assert.Same(first, AdManager.Instance);

        // Loading the scene again destroys ordinary scene objects, and the manager has to outlive
        // that.
        Gui.ChangeScene(Game.Shell.SceneTypes.main);
        _game.Seconds(3);
        Assert.True(first);
        Assert.Same(first, AdManager.Instance);

        // Cleared by hand so that a later true can only come from a new load. The show request
        // must leave it false, and opening the dialog must set it within one frame.
        first.LoadInterstitialSuccFlag = false;
        first.ShowInterstitial(InterstitialPlacement.BackGame);
        Assert.False(first.LoadInterstitialSuccFlag);
        Gui.AddPop<PopOk>();
        _game.Step();
        Assert.True(first.LoadInterstitialSuccFlag);
        Assert.False(first.LoadInterstitialing);
    }
}
