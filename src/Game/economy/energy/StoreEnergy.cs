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

    public Button CloseBtn, BuyBtn, AdBtn;
    public RectTransform ImagePos;
    public Text AdCount, AdTime;
    public bool ShowTime;
    public float Timer;

    public override void Setup()
    {
        CloseBtn.onClick.RemoveAllListeners();
        CloseBtn.onClick.AddListener(Close);
        BuyBtn.onClick.RemoveAllListeners();
        BuyBtn.onClick.AddListener(OnBuy);
        AdBtn.onClick.RemoveAllListeners();
        AdBtn.onClick.AddListener(OnAd);
        Refresh();
    }

    /// <summary>
    /// Refills the advert allowance on the first look on a new local day. A clock put back never
    /// refills twice: the day must be later than the last refill's.
    /// </summary>
    public static void RefreshAllowance()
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
            Records.User.AdEnergyCount = Constants.AdEnergyCount;
        });
    }

    /// <summary>Spends the gems and adds the energy in one write; false (nothing changed) when gems are short.</summary>
    public static bool BuyEnergy()
    {
        bool ok = false;
        PlayerPrefs.Batch(() =>
        {
            ok = Records.User.ChangeItem(Goods.Gems, -BuyPrice, "buyEnergy");
            if (ok) Records.User.ChangeItem(Goods.Energy, BuyAmount, "buyEnergy");
        });
        return ok;
    }

    /// <summary>The pay of a watched advert: energy and one use of today's allowance, in one write.</summary>
    public static bool GrantAdEnergy()
    {
        if (Records.User.adEnergyCount <= 0) return false;
        PlayerPrefs.Batch(() =>
        {
            Records.User.ChangeItem(Goods.Energy, AdAmount, "buy");
            Records.User.AdEnergyCount = Math.Max(0, Records.User.adEnergyCount - 1);
        });
        return true;
    }

    public void Refresh()
    {
        RefreshAllowance();
        if (Records.User.adEnergyCount <= 0)
        {
            AdBtn.interactable = false;
            AdTime.gameObject.SetActive(true);
            AdTime.text = "Next: " + Singleton<DayCycle>.Ins.GetFormatTime(Singleton<DayCycle>.Ins.SecondsToNextDay, true);
            ShowTime = true;
        }
        else
        {
            AdBtn.interactable = true;
            AdTime.gameObject.SetActive(false);
            ShowTime = false;
        }
        AdCount.text = "x" + Math.Max(0, Records.User.adEnergyCount);
        BuyBtn.interactable = Records.User.GetItem(Goods.Gems) >= BuyPrice;
    }

    protected override void Update()
    {
        if (!ShowTime) return;
        Timer += Time.deltaTime;
        if (Timer < 1f) return;
        Timer = 0;
        int left = Singleton<DayCycle>.Ins.SecondsToNextDay;
        if (left <= 0) Refresh();
        else AdTime.text = "Next: " + Singleton<DayCycle>.Ins.GetFormatTime(left, true);
    }

    void OnBuy()
    {
        if (!BuyEnergy()) return;
        Close();
        EconomyHooks.ShowItemFly(Goods.Energy, BuyAmount, ImagePos.position);
    }

    void OnAd()
    {
        AdBtn.interactable = false;
        EconomyHooks.ShowRewardedVideo("GetEnergy", result =>
        {
            if (result != "succ" || !GrantAdEnergy())
            {
                if (this) AdBtn.interactable = Records.User.adEnergyCount > 0;
                if (this && result == AdManager.WordClose) WordFly.Create(AdManager.ClosedEarlyText, WordFly.Color2, WordFly.Color22, AdBtn.transform.position);
                return;
            }
            Close();
            EconomyHooks.ShowItemFly(Goods.Energy, AdAmount, ImagePos.position);
        });
    }

    [Template("Prefabs/StoreEnergy")]
    static GameObject Build()
    {
        var root = Ui.Stretch(nameof(StoreEnergy), null);
        var pop = root.AddComponent<StoreEnergy>();
        LoopUi.Panel(root, new Vector2(900, 900), "Energy", out RectTransform image);
        pop.CloseBtn = LoopUi.CloseButton(image);
        var pic = Ui.Child("imagePos", image, new Vector2(0, 200), new Vector2(220, 220));
        Ui.Icon(pic, "Textures/ItemsIcon/Energy");
        pop.ImagePos = pic.rectTransform;
        LoopUi.Text(image, "buyInfo", new Vector2(-200, -30), new Vector2(380, 80), "+" + BuyAmount, 56, UiPalette.Brown);
        pop.BuyBtn = LoopUi.GreenButton(image, "buyBtn", new Vector2(-200, -150), new Vector2(340, 130), BuyPrice + " Gems");
        LoopUi.Text(image, "adInfo", new Vector2(200, -30), new Vector2(380, 80), "+" + AdAmount, 56, UiPalette.Brown);
        pop.AdBtn = LoopUi.Button(image, "adBtn", new Vector2(200, -150), new Vector2(340, 130), "Watch", UiPalette.Orange, UiPalette.Coral);
        pop.AdCount = LoopUi.Text(image, "adCount", new Vector2(200, -260), new Vector2(300, 70), "x0", 46, UiPalette.BrownSoft);
        pop.AdTime = LoopUi.Text(image, "adTime", new Vector2(200, -340), new Vector2(420, 70), "", 40, UiPalette.BrownSoft);
        return root;
    }
}
