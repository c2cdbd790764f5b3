using Engine;
using Game.Ads;
using Game.Config;
using Game.UI;

namespace Game.Tests.ads;

/// <summary>Rewarded videos through the simulated network, in the booted game.</summary>
public sealed class AdManagerTests : IDisposable
{
    readonly GameTestHost _game = GameTestHost.Boot();
    readonly MemorySink _sink = MemorySink.attach();
    readonly List<string> _words = new();

    public void Dispose() => _game.Dispose();

    SimulatedAdNetwork network => (SimulatedAdNetwork)AdManager.instance.network;

    AdvertScreen show(ADPlacementReward placement = ADPlacementReward.GetEnergy)
    {
        AdManager.instance.ShowRewardedVideo(_words.Add, placement);
        _game.Step();
        return network.screen;
    }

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
        AdvertScreen screen = show(ADPlacementReward.FnishOrder);
        Assert.Equal("FnishOrder", AdManager.currentAdvert);
        Assert.True(screen.GetComponent<Engine.UI.Canvas>().sortingOrder > MaskLoading.SortingOrder);

        _game.Seconds(SimulatedAdNetwork.DefaultVideoSeconds + 0.2f);
        Assert.True(screen.isWatched);
        Assert.Equal("Reward earned!", screen.countdownTxt.text);
        Assert.Empty(_words);   // the answer waits for the close

        tap(screen.closeBtn.rectTransform);

        Assert.Equal(new[] { AdManager.WordSucc }, _words);
        Assert.Null(AdManager.currentAdvert);
        Assert.False(screen);
        Assert.Equal((1, 1, 1), (count("Ads_Click"), count("Ads_Suc"), count("Ads_Return")));
        var click = _sink.named("Ads_Click")[0];
        Assert.Equal(("FnishOrder", "mainScene", 1, true), (MemorySink.prop(click, "AdsType"), MemorySink.prop(click, "OpenUI"), MemorySink.prop(click, "Day_ID"), MemorySink.prop(click, "IsNew")));
        Assert.Equal(1L, LogEvent.client.user["AdsNum"]);
    }

    [Fact]
    public void A_video_closed_early_answers_close_and_the_next_one_starts_clean()
    {
        AdvertScreen screen = show();
        _game.Seconds(2);
        Assert.Equal("Reward in 3", screen.countdownTxt.text);
        tap(screen.closeBtn.rectTransform);
        Assert.Equal(new[] { AdManager.WordClose }, _words);
        Assert.Equal((1, 0), (count("Ads_Suc"), count("Ads_Return")));

        // The early close leaves nothing behind that could pay the next video before its end.
        screen = show();
        _game.Seconds(1);
        tap(screen.closeBtn.rectTransform);
        Assert.Equal(new[] { AdManager.WordClose, AdManager.WordClose }, _words);

        screen = show();
        _game.Seconds(SimulatedAdNetwork.DefaultVideoSeconds + 0.2f);
        tap(screen.closeBtn.rectTransform);
        Assert.Equal(new[] { AdManager.WordClose, AdManager.WordClose, AdManager.WordSucc }, _words);
        Assert.Equal(3L, LogEvent.client.user["AdsNum"]);
    }

    [Theory]
    [InlineData(0.0, 0.0, "AdManager:RewardedVideo not ready")]
    [InlineData(1.0, 1.0, "AdFailed Error: Failed to load rewarded video ad unit RewardedVideo: simulated network failure")]
    public void No_fill_and_a_failed_show_answer_noready_at_once_and_the_player_is_told(double fill, double failure, string logged)
    {
        network.fillRate = fill;
        network.failureRate = failure;

        AdManager.instance.ShowRewardedVideo(_words.Add, ADPlacementReward.GetEnergy);

        Assert.Equal(new[] { AdManager.WordNoReady }, _words);
        Assert.Null(AdManager.currentAdvert);
        Assert.Null(network.screen);
        _game.Seconds(0.5f);
        var pop = Assert.Single(GUIManager.popLayers.OfType<PopOk>());
        Assert.Equal(AdManager.NotReadyText, pop.msgTxt.text);
        Assert.True(_game.Logged(logged));
        Assert.Equal((1, 0), (count("Ads_Click"), count("Ads_Suc")));
        Assert.False(LogEvent.client.user.ContainsKey("AdsNum"));
    }

    [Fact]
    public void While_an_advert_shows_the_game_below_takes_no_tap_and_a_second_request_is_turned_away()
    {
        bool popClosed = false;
        var pop = GUIManager.addPop<PopOk>(() => popClosed = true);
        _game.Seconds(0.5f);
        AdvertScreen screen = show();

        tap(pop.playBtn.rectTransform);
        Assert.False(popClosed);

        var second = new List<string>();
        AdManager.instance.ShowRewardedVideo(second.Add, ADPlacementReward.FnishOrder);
        Assert.Equal(new[] { AdManager.WordNoReady }, second);
        Assert.Equal("GetEnergy", AdManager.currentAdvert);
        Assert.True(screen);
    }

    [Fact]
    public void The_countdown_stands_still_while_the_game_is_away()
    {
        AdvertScreen screen = show();
        _game.Seconds(1);
        float watched = screen.watchedSeconds;

        _game.Backend.SetForeground(false);
        _game.Seconds(10);
        Assert.Equal(watched, screen.watchedSeconds);
        Assert.False(screen.isWatched);

        _game.Backend.SetForeground(true);
        _game.Seconds(SimulatedAdNetwork.DefaultVideoSeconds);
        Assert.True(screen.isWatched);
    }

    [Fact]
    public void One_manager_for_the_program_interstitials_load_when_a_dialog_opens_and_show_nothing()
    {
        AdManager first = AdManager.instance;
        Assert.Equal(cf_const.interCd, first.InterstitialCDTime);
        var extra = new GameObject("AdManager").AddComponent<AdManager>();
        _game.Step();
        Assert.False(extra);
        Assert.Same(first, AdManager.instance);

        GUIManager.changeScene(Game.Shell.SceneTypes.main);
        _game.Seconds(3);
        Assert.True(first);
        Assert.Same(first, AdManager.instance);

        first.loadInterstitialSuccFlag = false;
        first.ShowInterstitial(ADPlacementInterstitial.BackGame);
        Assert.False(first.loadInterstitialSuccFlag);
        GUIManager.addPop<PopOk>();
        _game.Step();
        Assert.True(first.loadInterstitialSuccFlag);
        Assert.False(first.loadInterstitialing);
    }
}
