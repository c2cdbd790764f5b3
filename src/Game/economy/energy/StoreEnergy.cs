using Engine.Assets;
using Engine.Core;
using Engine.Storage;
using Engine.UI;
using Game.Ads;
using Game.Config;
using Game.Data;
using Game.Model;
using Game.Shell;
using Game.UI;

namespace Game.Economy;

/// <summary>The energy store: <see cref="BuyAmount"/> energy for <see cref="BuyPrice"/> gems, and <see cref="AdAmount"/> per rewarded advert, a few a day.</summary>
public class StoreEnergy : BasePop
{
    public const string AdEnergyCountDay = "AdEnergyCountDay";
    /// <summary>Day number (days since year 1) of the last refill; only a later day refills again.</summary>
    public const string AdEnergyCountDayNumber = "KEY_AdEnergyCountDayNumber";
    public const int BuyPrice = 50;
    public const int BuyAmount = 100;
    public const int AdAmount = 40;

    // Fields left at null! are wired by the template builder, or in Awake/Setup, before use.
    public Button CloseBtn = null!, BuyBtn = null!, AdBtn = null!;
    public RectTransform ImagePos = null!;
    public Text AdCount = null!, AdTime = null!;
    public bool ShowTime;
    public float Timer;

    // The local day the pop-up last looked at the allowance: a new day refills it while open too.
    int _shownDay;
    Action<int>? _onResume;

    public override void Setup()
    {
        CloseBtn.onClick.RemoveAllListeners();
        CloseBtn.onClick.AddListener(Close);
        BuyBtn.onClick.RemoveAllListeners();
        BuyBtn.onClick.AddListener(OnBuy);
        AdBtn.onClick.RemoveAllListeners();
        AdBtn.onClick.AddListener(OnAd);
        // Back from a pause the label follows the clock at once, not a second later.
        _onResume ??= _ => Refresh();
        Singleton<GameTimer>.Ins.OnPauseResume -= _onResume;
        Singleton<GameTimer>.Ins.OnPauseResume += _onResume;
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (_onResume != null && Singleton<GameTimer>.HasInstance) Singleton<GameTimer>.Ins.OnPauseResume -= _onResume;
    }

    static int DayNumber(DateTime local) => DateOnly.FromDateTime(local).DayNumber;

    /// <summary>Whole seconds from <paramref name="local"/> to the next local midnight.</summary>
    public static int SecondsToMidnight(DateTime local) =>
        (int)Math.Round((local.Date.AddDays(1) - local).TotalSeconds, MidpointRounding.ToEven);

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
        if (Records.User.AdEnergyCount <= 0) return false;
        PlayerPrefs.Batch(() =>
        {
            Records.User.ChangeItem(Goods.Energy, AdAmount, "buy");
            Records.User.AdEnergyCount = Math.Max(0, Records.User.AdEnergyCount - 1);
        });
        return true;
    }

    public void Refresh()
    {
        RefreshAllowance();
        DateTime now = SystemClocks.LocalNow;
        _shownDay = DayNumber(now);
        Timer = 0;
        if (Records.User.AdEnergyCount <= 0)
        {
            AdBtn.interactable = false;
            AdTime.gameObject.SetActive(true);
            AdTime.text = "Next: " + Singleton<DayCycle>.Ins.GetFormatTime(SecondsToMidnight(now), true);
            ShowTime = true;
        }
        else
        {
            AdBtn.interactable = true;
            AdTime.gameObject.SetActive(false);
            ShowTime = false;
        }
        AdCount.text = "x" + Math.Max(0, Records.User.AdEnergyCount);
        BuyBtn.interactable = Records.User.GetItem(Goods.Gems) >= BuyPrice;
    }

    // The label reads the clock each second; the day change refills the allowance as a fresh opening would.
    protected override void Update()
    {
        Timer += Time.unscaledDeltaTime;
        if (Timer < 1f) return;
        Timer = 0;
        DateTime now = SystemClocks.LocalNow;
        if (DayNumber(now) != _shownDay)
        {
            Refresh();
            return;
        }
        if (ShowTime) AdTime.text = "Next: " + Singleton<DayCycle>.Ins.GetFormatTime(SecondsToMidnight(now), true);
    }

    void OnBuy()
    {
        if (!BuyEnergy()) return;
        Close();
        LoopFly.Item(Goods.Energy, BuyAmount, ImagePos.position);
    }

    void OnAd()
    {
        AdBtn.interactable = false;
        AdManager.ShowRewarded(RewardPlacement.GetEnergy, result =>
        {
            if (result != AdManager.WordSucc || !GrantAdEnergy())
            {
                if (this) AdBtn.interactable = Records.User.AdEnergyCount > 0;
                if (this && result == AdManager.WordClose) WordFly.Create(AdManager.ClosedEarlyText, WordFly.Color2, WordFly.Color22, AdBtn.transform.position);
                return;
            }
            Close();
            LoopFly.Item(Goods.Energy, AdAmount, ImagePos.position);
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
