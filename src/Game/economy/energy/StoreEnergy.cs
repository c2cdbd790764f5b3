using Engine;
using Engine.UI;
using Game.Ads;
using Game.Config;
using Game.Data;
using Game.Model;
using Game.Shell;
using Game.UI;

namespace Game.Economy;

/// <summary>The energy store: 100 energy for 50 gems, and 25 energy per rewarded advert, a few a day.</summary>
public class StoreEnergy : BasePop
{
    public const string AdEnergyCountDay = "AdEnergyCountDay";
    /// <summary>Day number (days since year 1) of the last refill; only a later day refills again.</summary>
    public const string AdEnergyCountDayNumber = "KEY_AdEnergyCountDayNumber";
    public const int BuyPrice = 50;
    public const int BuyAmount = 100;
    public const int AdAmount = 25;

    public Button closeBtn, buyBtn, adBtn;
    public RectTransform imagePos;
    public Text adCount, adTime;
    public bool showTime;
    public float timer;

    public override void setup()
    {
        closeBtn.onClick.RemoveAllListeners();
        closeBtn.onClick.AddListener(close);
        buyBtn.onClick.RemoveAllListeners();
        buyBtn.onClick.AddListener(onBuy);
        adBtn.onClick.RemoveAllListeners();
        adBtn.onClick.AddListener(onAd);
        refresh();
    }

    /// <summary>
    /// Refills the advert allowance on the first look on a new local day. A clock put back never
    /// refills twice: the day must be later than the last refill's.
    /// </summary>
    public static void refreshAllowance()
    {
        DateTime now = SystemClocks.LocalNow;
        int dayNumber = DateOnly.FromDateTime(now).DayNumber;
        int last = PlayerPrefs.GetInt(AdEnergyCountDayNumber, 0);
        bool newDay = last > 0 ? dayNumber > last : PlayerPrefs.GetInt(AdEnergyCountDay, 0) != now.DayOfYear;
        if (!newDay) return;
        PlayerPrefs.Batch(() =>
        {
            PlayerPrefs.SetInt(AdEnergyCountDay, now.DayOfYear);
            PlayerPrefs.SetInt(AdEnergyCountDayNumber, dayNumber);
            DB.User.AdEnergyCount = cf_const.adEnergyCount;
        });
    }

    /// <summary>Spends the gems and adds the energy in one write; false (nothing changed) when gems are short.</summary>
    public static bool buyEnergy()
    {
        bool ok = false;
        PlayerPrefs.Batch(() =>
        {
            ok = DB.User.changeItem(MyItemType.Gems, -BuyPrice, "buyEnergy");
            if (ok) DB.User.changeItem(MyItemType.Energy, BuyAmount, "buyEnergy");
        });
        return ok;
    }

    /// <summary>The pay of a watched advert: energy and one use of today's allowance, in one write.</summary>
    public static bool grantAdEnergy()
    {
        if (DB.User.adEnergyCount <= 0) return false;
        PlayerPrefs.Batch(() =>
        {
            DB.User.changeItem(MyItemType.Energy, AdAmount, "buy");
            DB.User.AdEnergyCount = Math.Max(0, DB.User.adEnergyCount - 1);
        });
        return true;
    }

    public void refresh()
    {
        refreshAllowance();
        if (DB.User.adEnergyCount <= 0)
        {
            adBtn.interactable = false;
            adTime.gameObject.SetActive(true);
            adTime.text = "Next: " + GSingleton<GTimeCycle>.ins.GetFormatTime(GSingleton<GTimeCycle>.ins.secondsToNextDay, true);
            showTime = true;
        }
        else
        {
            adBtn.interactable = true;
            adTime.gameObject.SetActive(false);
            showTime = false;
        }
        adCount.text = "x" + Math.Max(0, DB.User.adEnergyCount);
        buyBtn.interactable = DB.User.getItem(MyItemType.Gems) >= BuyPrice;
    }

    protected override void Update()
    {
        if (!showTime) return;
        timer += Time.deltaTime;
        if (timer < 1f) return;
        timer = 0;
        int left = GSingleton<GTimeCycle>.ins.secondsToNextDay;
        if (left <= 0) refresh();
        else adTime.text = "Next: " + GSingleton<GTimeCycle>.ins.GetFormatTime(left, true);
    }

    void onBuy()
    {
        if (!buyEnergy()) return;
        close();
        EconomyHooks.showItemFly(MyItemType.Energy, BuyAmount, imagePos.position);
    }

    void onAd()
    {
        adBtn.interactable = false;
        EconomyHooks.showRewardedVideo("GetEnergy", result =>
        {
            if (result != "succ" || !grantAdEnergy())
            {
                if (this) adBtn.interactable = DB.User.adEnergyCount > 0;
                if (this && result == AdManager.WordClose) WordFly.create(AdManager.ClosedEarlyText, WordFly.color2, WordFly.color22, adBtn.transform.position);
                return;
            }
            close();
            EconomyHooks.showItemFly(MyItemType.Energy, AdAmount, imagePos.position);
        });
    }

    [Template("Prefabs/StoreEnergy")]
    static GameObject Build()
    {
        var root = Ui.Stretch(nameof(StoreEnergy), null);
        var pop = root.AddComponent<StoreEnergy>();
        LoopUi.Panel(root, new Vector2(900, 900), "Energy", out RectTransform image);
        pop.closeBtn = LoopUi.CloseButton(image);
        var pic = Ui.Child("imagePos", image, new Vector2(0, 200), new Vector2(220, 220));
        Ui.Icon(pic, "Textures/ItemsIcon/Energy");
        pop.imagePos = pic.rectTransform;
        LoopUi.Text(image, "buyInfo", new Vector2(-200, -30), new Vector2(380, 80), "+" + BuyAmount, 56, UiPalette.Brown);
        pop.buyBtn = LoopUi.GreenButton(image, "buyBtn", new Vector2(-200, -150), new Vector2(340, 130), BuyPrice + " Gems");
        LoopUi.Text(image, "adInfo", new Vector2(200, -30), new Vector2(380, 80), "+" + AdAmount, 56, UiPalette.Brown);
        pop.adBtn = LoopUi.Button(image, "adBtn", new Vector2(200, -150), new Vector2(340, 130), "Watch", UiPalette.Orange, UiPalette.Coral);
        pop.adCount = LoopUi.Text(image, "adCount", new Vector2(200, -260), new Vector2(300, 70), "x0", 46, UiPalette.BrownSoft);
        pop.adTime = LoopUi.Text(image, "adTime", new Vector2(200, -340), new Vector2(420, 70), "", 40, UiPalette.BrownSoft);
        return root;
    }
}
