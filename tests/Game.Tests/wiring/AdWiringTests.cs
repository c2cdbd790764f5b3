/*
 * Plays the game by taps and advanced frames, then checks what a rewarded video, an interstitial
 * or an analytics event left in the player's records, the messages on screen and the event files.
 * BoardKit holds the running game for a test and is disposed after it, while the ad manager, the
 * records and Gui are reached through statics. An advert case needs a fixed order: prepare sets
 * the simulated network, the test taps the ad button, finish plays the player's part, and the
 * results are compared with values read before the tap. For the analytics tests, readEvents
 * flushes the log and parses the files, and props picks one event's properties.
 */
using System.Globalization;
using System.Text.Json;
using Engine.Backend;
using Engine.Core;
using Game.Ads;
using Game.Board;
using Game.Config;
using Game.Data;
using Game.Economy;
using Game.Model;
using Game.Orders;
using Game.Tests.board;
using Game.UI;

namespace Game.Tests.wiring;

/// <summary>The features' adverts and analytics through the real ad manager, simulated network and event files.</summary>
public sealed class AdWiringTests : IDisposable
{
    /// <summary>
    /// The item that the ordinary order asks for; the hand-over test puts one on the board so that
    /// order 1 can be submitted.
    /// </summary>
    const int A = 1002;
    /// <summary>
    /// The advert order pays 80 against the ordinary card's 150, so a payout from the wrong card
    /// would show in the gold check.
    /// </summary>
    const int AdOrderId = -7, AdOrderGold = 80;

    /// <summary>
    /// xUnit builds a new instance of the class for every test case, so each InlineData row plays
    /// on a kit of its own.
    /// </summary>
    readonly BoardKit _kit = new();
    GameTestHost game => _kit.Game;
    /// <summary>
    /// Looked up at every use, so it needs a living AdManager.Instance; a network of another type
    /// fails the cast.
    /// </summary>
    SimulatedAdNetwork network => (SimulatedAdNetwork)AdManager.Instance.Network;

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// The first two open an advert screen and the last two do not, which is the split that finish
    /// branches on.
    /// </summary>
    public enum Outcome { Watched, ClosedEarly, NoFill, ShowFailure }

    /// <summary>Sets the network up for <paramref name="o"/>; run before the ad button is pressed.</summary>
    void prepare(Outcome o)
    {
        // The rates go to their extremes, 0 and 1, so the outcome does not hang on chance. Watched
        // and ClosedEarly change nothing here; they differ in how long finish waits.
        if (o == Outcome.NoFill) network.FillRate = 0;
        if (o == Outcome.ShowFailure) network.FailureRate = 1;
    }

    /// <summary>The player's part once the ad button was pressed: watch to the end or skip, then close.</summary>
    void finish(Outcome o)
    {
        game.Frames(2);
        if (o is Outcome.NoFill or Outcome.ShowFailure)
        {
            // With no screen there is nothing to watch or close, so the player's part ends here.
            Assert.Null(network.Screen);
            return;
        }
        Assert.NotNull(network.Screen);
        // Both outcomes close by the same button, so the time spent is what tells them apart: 0.2
        // seconds past the default video length, or one second in all.
        game.Seconds(o == Outcome.Watched ? SimulatedAdNetwork.DefaultVideoSeconds + 0.2f : 1f);
        _kit.Pointer.Tap(network.Screen.CloseBtn.rectTransform);
        game.Frames(2);
        Assert.Null(AdManager.CurrentAdvert);
    }

    /// <summary>
    /// Counts an open PopOk with exactly the not-ready text. A closed one still listed in PopLayers
    /// does not count, so a test that checks twice has to close the first dialog in between.
    /// </summary>
    static bool notReadyShown() =>
        Gui.PopLayers.OfType<PopOk>().Any(p => p && !p.IsClosed && p.MsgTxt.text == AdManager.NotReadyText);

    /// <summary>The board's row holds an ordinary card and an advert card of a wave of our own.</summary>
    static OrderManager adOrderRow()
    {
        // Cards left from an earlier row go first, out of the row and then as objects. ToList
        // copies the values, so the loop stays valid if a removal changes Orders.
        if (OrderManager.Ins != null)
            foreach (Order c in OrderManager.Ins.Orders.Values.ToList())
            {
                OrderManager.Ins.Row.RemoveItem(c.GridItem);
                EngineObject.Destroy(c.gameObject);
            }
        Records.Battle.Orders.Clear(true);
        Records.Battle.Day = 30;
        // The hand-over test reads these numbers back from its event: day 30, RoleLv 2, RoleId 1
        // and RewardId 0. The advert order names no products, as it is paid for by a video.
        Records.Battle.AddDayOrders(new List<OrderData>
        {
            new() { Id = 1, RoleId = 1, RoleLv = 2, Products = new[] { A }, RewardGold = 150, RewardId = 0 },
            new() { Id = AdOrderId, RoleId = 2, Type = OrderType.Ad, RewardGold = AdOrderGold },
        });
        // Lists every product line of the item tables as created; the Contains check keeps a line
        // from being added twice.
        foreach (int line in Tables.Items.Values.Select(p => p.ProductLineID).Distinct())
            if (!Records.Products.CreateProductLines.Contains(line)) Records.Products.CreateProductLines.Add(line, true);
        // Built last, when the records already hold the new wave, so the tests can look up its
        // cards by order id.
        return new OrderManager(MergeBoard.OrderGrid);
    }

    /// <summary>
    /// A watched video must add 80 gold and mark order -7 finished; the other three outcomes must
    /// leave both as they were.
    /// </summary>
    [Theory]
    [InlineData(Outcome.Watched)]
    [InlineData(Outcome.ClosedEarly)]
    [InlineData(Outcome.NoFill)]
    [InlineData(Outcome.ShowFailure)]
    public void The_advert_order_pays_only_for_a_video_watched_to_the_end_and_says_why_otherwise(Outcome o)
    {
        OrderManager mgr = adOrderRow();
        game.Seconds(1);
        Order card = mgr.Orders[AdOrderId];
        int gold = Records.User.GetItem(Goods.Gold);
        prepare(o);

        _kit.Pointer.Tap(card.AdBtn.rectTransform);
        // While an advert is up the button must be off, so a second tap cannot ask for another
        // video.
        if (o is Outcome.Watched or Outcome.ClosedEarly) Assert.False(card.AdBtn.interactable);
        finish(o);

        bool paid = o == Outcome.Watched;
        Assert.Equal(gold + (paid ? AdOrderGold : 0), Records.User.GetItem(Goods.Gold));
        Assert.Equal(paid, Records.Battle.IsFinishOrders(AdOrderId));
        // Each kind of failure has its own message: a flying word for closing early, a dialog for
        // no fill or a failed show. Comparing with a bool checks absence too, so a watched video
        // must show neither.
        Assert.Equal(o == Outcome.ClosedEarly, WordFly.Shown.Contains(AdManager.ClosedEarlyText));
        Assert.Equal(o is Outcome.NoFill or Outcome.ShowFailure, notReadyShown());
        if (!paid) Assert.True(card.AdBtn.interactable);
        // An exception that reached just the log would pass the checks above, so the log is
        // searched as well.
        Assert.DoesNotContain(game.Logs, l => l.type == LogType.Exception);
    }

    [Theory]
    [InlineData(Outcome.Watched)]
    [InlineData(Outcome.ClosedEarly)]
    public void The_energy_store_grants_advert_energy_only_for_a_video_watched_to_the_end(Outcome o)
    {
        var pop = Gui.AddPop<StoreEnergy>();
        game.Frames(30);
        // Both values are read before the tap. The count must start above zero, since a paid video
        // is expected to take one from it.
        int energy = Records.User.GetItem(Goods.Energy), left = Records.User.AdEnergyCount;
        Assert.True(left > 0);

        _kit.Pointer.Tap(pop.AdBtn.rectTransform);
        finish(o);

        bool paid = o == Outcome.Watched;
        Assert.Equal(energy + (paid ? StoreEnergy.AdAmount : 0), Records.User.GetItem(Goods.Energy));
        Assert.Equal(left - (paid ? 1 : 0), Records.User.AdEnergyCount);
        // A paid video closes the dialog, which may by then be flagged closed or already
        // destroyed; an unpaid one leaves it open with its button on again.
        Assert.Equal(paid, pop.IsClosed || !pop);
        Assert.Equal(!paid, WordFly.Shown.Contains(AdManager.ClosedEarlyText));
        if (!paid) Assert.True(pop.AdBtn.interactable);
    }

    [Fact]
    public void An_advert_on_screen_swallows_the_back_key_and_is_named_in_the_state_snapshot()
    {
        var pop = Gui.AddPop<StoreEnergy>();
        game.Frames(30);
        Assert.Contains("\"advert\":null", BoardStateWriter.Snapshot());
        _kit.Pointer.Tap(pop.AdBtn.rectTransform);
        Assert.NotNull(network.Screen);
        // The snapshot is compared as raw text, so the commas also pin that the advert field
        // stands between two others.
        Assert.Contains(",\"advert\":\"GetEnergy\",", BoardStateWriter.Snapshot());

        game.Backend.TapKey(KeyCode.Escape);
        // Thirty frames give a dialog that did react to the key time to close, so finding it open
        // means the advert took the key.
        game.Frames(30);
        Assert.False(pop.IsClosed);
        Assert.NotNull(network.Screen);

        _kit.Pointer.Tap(network.Screen.CloseBtn.rectTransform);
        Assert.Contains("\"advert\":null", BoardStateWriter.Snapshot());
        // With the advert gone the back key closes the dialog again.
        game.Backend.TapKey(KeyCode.Escape);
        game.Frames(2);
        Assert.True(!pop || pop.IsClosed);
    }

    [Fact]
    public void The_back_key_under_an_advert_on_the_bare_board_stays_on_the_board()
    {
        // Collects whatever the ad manager reports through the callback; an empty list at the end
        // shows that the key did not finish the advert.
        var words = new List<string>();
        AdManager.ShowRewarded(RewardPlacement.FnishOrder, words.Add);
        game.Frames(2);
        game.Backend.TapKey(KeyCode.Escape);
        game.Frames(60);
        Assert.IsType<BoardLayer>(Gui.SceneLayer);
        // The expected text is the placement's name letter for letter, as spelt in
        // RewardPlacement.
        Assert.Equal("FnishOrder", AdManager.CurrentAdvert);
        Assert.Empty(words);
    }

    [Fact]
    public void Without_an_ad_manager_a_rewarded_video_is_not_ready_and_grants_nothing()
    {
        OrderManager mgr = adOrderRow();
        game.Seconds(1);
        // Destroyed after the cards are built, so the tap meets a card whose ad manager has gone.
        // The network property cannot be used from here on.
        EngineObject.Destroy(AdManager.Instance.gameObject);
        game.Frames(2);
        Order card = mgr.Orders[AdOrderId];
        int gold = Records.User.GetItem(Goods.Gold);
        _kit.Pointer.Tap(card.AdBtn.rectTransform);
        game.Frames(2);
        Assert.True(notReadyShown());
        Assert.Equal(gold, Records.User.GetItem(Goods.Gold));
        Assert.False(Records.Battle.IsFinishOrders(AdOrderId));
        Assert.True(card.AdBtn.interactable);
        // Without this, the first dialog could satisfy the second notReadyShown check below.
        foreach (PopOk ok in Gui.PopLayers.OfType<PopOk>().ToList()) ok.Close();
        game.Frames(30);

        var pop = Gui.AddPop<StoreEnergy>();
        game.Frames(30);
        int energy = Records.User.GetItem(Goods.Energy), left = Records.User.AdEnergyCount;
        _kit.Pointer.Tap(pop.AdBtn.rectTransform);
        game.Frames(2);
        Assert.True(notReadyShown());
        Assert.Equal((energy, left), (Records.User.GetItem(Goods.Energy), Records.User.AdEnergyCount));
        Assert.True(pop.AdBtn.interactable);
    }

    /// <summary>The real adverts, noting each interstitial the screens ask for.</summary>
    sealed class AskedInterstitials(List<string> asked) : IAdverts
    {
        public bool IsShowing => ScreenAdverts.Instance.IsShowing;
        public void LoadInterstitialIfIdle() => ScreenAdverts.Instance.LoadInterstitialIfIdle();

        public void ShowInterstitial(string placementName)
        {
            // Noted before the call is passed on, so the name is kept even if the real adverts
            // turn it down.
            asked.Add(placementName);
            ScreenAdverts.Instance.ShowInterstitial(placementName);
        }
    }

    [Fact]
    public void Closing_the_settings_asks_for_its_interstitial_by_a_name_the_ad_manager_knows()
    {
        var asked = new List<string>();
        // Put in place before the panel opens, so the request made on closing goes through the
        // recorder to the real adverts, whose errors the log check below would catch.
        Gui.Adverts = new AskedInterstitials(asked);
        var pop = SettingPanel.Open();
        game.Frames(30);
        pop.Close();
        game.Frames(30);
        Assert.Equal(new[] { nameof(InterstitialPlacement.CloseSetting) }, asked);
        Assert.DoesNotContain(game.Logs, l => l.type is LogType.Error or LogType.Exception);
    }

    /// <summary>
    /// Flush comes first so that queued events reach the files. Files are read in ordinal name
    /// order and lines from top to bottom, which sets the order of the list. Clone frees each
    /// element from its JsonDocument.
    /// </summary>
    static List<JsonElement> readEvents(string dataDir)
    {
        LogEvent.Flush();
        return Directory.GetFiles(Path.Combine(dataDir, JsonLinesSink.Folder), "*.jsonl").OrderBy(f => f, StringComparer.Ordinal)
            .SelectMany(File.ReadAllLines)
            .Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    static List<JsonElement> props(List<JsonElement> events, string name) =>
        events.Where(e => e.GetProperty("event").GetString() == name).Select(e => e.GetProperty("props")).ToList();

    [Fact]
    public void A_hand_over_writes_Order_Completed_to_the_event_file()
    {
        OrderManager mgr = adOrderRow();
        game.Seconds(1);
        // The board is emptied and given the one item order 1 needs, so Submit has its product at
        // hand.
        _kit.Clear();
        BoardKit.Put(A, 4, 3);
        game.Frames(2);
        mgr.Orders[1].Submit();
        game.Seconds(1);

        JsonElement order = Assert.Single(props(readEvents(game.DataDir), "Order_Completed"));
        Assert.Equal((30, 2, 1, A.ToString(CultureInfo.InvariantCulture), "0"), (order.GetProperty("Day_ID").GetInt32(), order.GetProperty("Order_Level").GetInt32(),
            order.GetProperty("Order_Role").GetInt32(), order.GetProperty("TargetItems").GetString(), order.GetProperty("RewardItems").GetString()));
    }

    [Fact]
    public void The_board_tells_its_start_merges_with_an_extra_item_and_paid_pops_energy_first()
    {
        const int SeedPot = 1101, Parent = 1006;
        // Two tiles 1006 merge into 1007, and the event must carry the id in 1007's MergeCreate,
        // not 1007 itself. A zero there would leave no extra item to look for.
        int extra = Tables.Items[Parent + 1].MergeCreate;
        Assert.NotEqual(0, extra);
        _kit.Clear();
        BoardKit.Put(SeedPot, 4, 3);
        BoardKit.Put(Parent, 6, 0);
        BoardKit.Put(Parent, 6, 2);
        _kit.Tap(4, 3);
        _kit.Tap(4, 3);
        _kit.Tap(4, 3);
        _kit.DragTiles(6, 0, 6, 2);
        // At one event a second, six seconds leave room for the four pop events checked below and
        // some others.
        game.Seconds(6f);

        var events = readEvents(game.DataDir);
        Assert.Single(props(events, "Start_Begin_Game"));
        Assert.Equal(extra, Assert.Single(props(events, "Merge_Item")).GetProperty("ItemId").GetInt32());
        // Sent one a second, the energy queue first (the merge may add a bubble's output).
        var names = events.Select(e => e.GetProperty("event").GetString()).Where(n => n is "Consume_Energy" or "Output_Item").ToList();
        Assert.Equal(new[] { "Consume_Energy", "Consume_Energy", "Output_Item", "Output_Item" }, names.Take(4));
        // Assert.All passes on an empty list; the check above has already shown that there are at
        // least two such events.
        Assert.All(props(events, "Consume_Energy"), p => Assert.Equal(SeedPot, p.GetProperty("ItemId").GetInt32()));
    }
}
