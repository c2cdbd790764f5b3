/*
 * Follows a gem pack from the store's button to the gems in the records, with the payment service
 * replaced through Billing.Provider. OpenSheet brings up the PurchaseSheet by real taps; the
 * provider then answers through a callback, and only a success may add gems. Billing.Provider,
 * GameSettings and Store.StartType are static, so each test sets what it relies on before using
 * it.
 */
using Engine.Core;
using Engine.EventSystems;
using Engine.UI;
using Game.Config;
using Game.Data;
using Game.Economy;
using Game.Model;
using Game.Tests.data;
using Game.UI;

namespace Game.Tests.economy.store;

/// <summary>Gem packs go through the payment service: a confirmation sheet, the gems only on its success.</summary>
public class BillingTests
{
    /// <summary>
    /// Has to be the same pack as the first child of the store's list, since OpenSheet taps that
    /// one and the tests expect this one's gems.
    /// </summary>
    static StoreRow FirstPack => Tables.StoreOffers.Values.First(s => s.ShowType == 1);

    // The store's gem tab, the first pack's button pressed: the sheet is up.
    static PurchaseSheet OpenSheet(GameTestHost game, PointerDriver pointer)
    {
        // Set before the store is added, so that it opens on the gem tab.
        Store.StartType = StoreType.Money;
        Gui.AddPop<Store>();
        game.Seconds(1);
        var btn = Store.Ins.List.GetChild(0).Find("btn") as RectTransform;
        pointer.Tap(btn);
        game.Seconds(1);
        Assert.NotNull(PurchaseSheet.Ins);
        return PurchaseSheet.Ins;
    }

    [Theory]
    // roll → outcome: the cancel draw comes first, then the success draw
    [InlineData(0.6, PurchaseOutcome.Success)]
    [InlineData(0.1, PurchaseOutcome.Cancelled)]
    [InlineData(0.9, PurchaseOutcome.Failed)]
    public void A_pack_is_granted_only_when_the_payment_service_says_so(double roll, PurchaseOutcome outcome)
    {
        using var game = GameTestHost.Boot();
        var pointer = new PointerDriver(game.Host);
        // Both draws get the same roll. 0.1 is below 0.2 and cancels; 0.6 passes that and is below
        // 0.7, a success; 0.9 is above both and fails. The answer takes 0.5 s, which the
        // one-second wait below covers.
        Billing.Provider = new SimulatedBilling(successRate: 0.7, cancelRate: 0.2, roll: () => roll) { Seconds = 0.5f };
        int gems = Records.User.GetItem(Goods.Gems);

        PurchaseSheet sheet = OpenSheet(game, pointer);
        // Opening the sheet alone must not grant anything.
        Assert.Equal(gems, Records.User.GetItem(Goods.Gems));
        Assert.Equal(PurchaseSheet.FreeNote, sheet.NoteTxt.text);
        Assert.Equal("$0.99", sheet.PriceTxt.text);

        pointer.Tap((RectTransform)sheet.BuyBtn.transform);
        Assert.Equal(PurchaseSheet.WaitWord, sheet.StatusTxt.text);
        // A second press while waiting buys nothing more.
        pointer.Tap((RectTransform)sheet.BuyBtn.transform);
        game.Seconds(1);

        int granted = outcome == PurchaseOutcome.Success ? StoreModel.GemsOf(FirstPack) : 0;
        Assert.Equal(gems + granted, Records.User.GetItem(Goods.Gems));
        if (outcome == PurchaseOutcome.Success) Assert.True(sheet.IsClosed);
        else
        {
            Assert.False(sheet.IsClosed);
            Assert.Equal(outcome == PurchaseOutcome.Cancelled ? PurchaseSheet.CancelWord : PurchaseSheet.FailWord, sheet.StatusTxt.text);
            // After a cancel or a failure the button works again, so the player can retry on the
            // same sheet.
            Assert.True(sheet.BuyBtn.interactable);
        }
    }

    [Fact]
    public void A_sheet_closed_while_waiting_still_gets_its_gems_and_an_answer_heard_twice_pays_once()
    {
        using var game = GameTestHost.Boot();
        var pointer = new PointerDriver(game.Host);
        var twice = new TwiceProvider();
        Billing.Provider = twice;
        int gems = Records.User.GetItem(Goods.Gems);
        PurchaseSheet sheet = OpenSheet(game, pointer);
        sheet.Buy();
        sheet.Close();
        game.Seconds(1);
        twice.Answer();
        Assert.Equal(gems + StoreModel.GemsOf(FirstPack), Records.User.GetItem(Goods.Gems));
    }

    /// <summary>
    /// Holds the callback until Answer is called, then delivers one and the same result twice. The
    /// test can thus close the sheet first and see that the gems neither depend on it nor come
    /// double.
    /// </summary>
    sealed class TwiceProvider : IBillingProvider
    {
        Action<PurchaseResult> _done;
        public bool ChargesMoney => false;
        public void Purchase(string sku, string priceLabel, Action<PurchaseResult> done) => _done = done;

        public void Answer()
        {
            var ok = new PurchaseResult(PurchaseOutcome.Success, "ok", "r-1");
            _done(ok);
            _done(ok);
        }
    }

    [Fact]
    public void The_simulated_service_takes_its_rates_from_the_settings_and_the_environment()
    {
        using var h = new DataHost();
        File.WriteAllText(Path.Combine(Application.persistentDataPath, GameSettings.FileName), """{"billingSuccessRate":0.25,"billingCancelRate":3}""");
        // Environment variables belong to the whole process, so the old value is kept and put back
        // in the finally block for the tests that follow.
        string saved = Environment.GetEnvironmentVariable("SUNMARKET_BILLING_SUCCESS_RATE");
        try
        {
            Environment.SetEnvironmentVariable("SUNMARKET_BILLING_SUCCESS_RATE", null);
            GameSettings.Reset();
            // With the variable unset the file decides: 0.25 is taken as it is, while the cancel
            // rate of 3 is held to 1.0.
            Assert.Equal((0.25, 1.0), (GameSettings.Current.BillingSuccessRate, GameSettings.Current.BillingCancelRate));
            Environment.SetEnvironmentVariable("SUNMARKET_BILLING_SUCCESS_RATE", "0.5");
            // Settings and provider are both kept once made, so both are reset for the new
            // variable to show.
            GameSettings.Reset();
            Billing.Reset();
            var sim = Assert.IsType<SimulatedBilling>(Billing.Provider);
            // The variable's 0.5 wins over the file's 0.25; the cancel rate still comes from the
            // file.
            Assert.Equal((0.5, 1.0), (sim.SuccessRate, sim.CancelRate));
            Assert.False(sim.ChargesMoney);
        }
        finally
        {
            Environment.SetEnvironmentVariable("SUNMARKET_BILLING_SUCCESS_RATE", saved);
            GameSettings.Reset();
            Billing.Reset();
        }
    }
}
