using Engine.Core;
using Engine.UI;
using Game.Config;
using Game.Data;
using Game.Model;
using Game.Shell;
using Game.UI;

namespace Game.Economy;

/// <summary>
/// The loop's buttons on the heads-up bar: the star badge opens the level-up dialog, the energy counter
/// the energy store, the gem counter the store's gem tab, and the store button (on the board, from
/// <c>storeOpenLevel</c>) the store. The bar's own level check pops the level-up dialog when due.
/// </summary>
public class LoopHud : MonoBehaviour
{
    // Fields left at null! are wired by the template builder, or in Awake/Setup, before use.
    public Button StoreBtn = null!;
    public Text EnergyTime = null!;

    /// <summary>Adds the buttons and the level check to the bar.</summary>
    public static LoopHud? Attach(TopBar? bar)
    {
        if (!bar) return null;
        var hud = bar.gameObject.GetComponent<LoopHud>() ?? bar.gameObject.AddComponent<LoopHud>();
        TapTarget(bar.StarPos, () =>
        {
            if (!BoardSide.Items.IsDragging) Gui.AddPop<PlayerLevelUp>();
        });
        TapTarget(bar.EnergyPos.parent as RectTransform, () => Gui.AddPop<StoreEnergy>());
        TapTarget(bar.GemsPos.parent as RectTransform, () => OpenStore(StoreType.Money));

        RectTransform? strip = bar.StarPos.parent as RectTransform;
        hud.StoreBtn = SettingButton.Round(strip!, "storeBtn", SettingButton.BarSlot, SettingButton.BarButtonSize, "Textures/Battle/store", UiPalette.Orange, UiPalette.Coral);
        hud.StoreBtn.onClick.AddListener(() =>
        {
            FeatureLessons.Current.FinishSpecial(LessonType.Special_OpenStore);
            OpenStore(StoreType.Product);
        });

        var timeGo = Ui.Child("energyTime", bar.EnergyPos.parent as RectTransform, new Vector2(10, -52), new Vector2(160, 40));
        Ui.Rounded(timeGo, 20, new Color(0.2f, 0.11f, 0.06f, 0.7f));
        hud.EnergyTime = LoopUi.Text(timeGo.rectTransform, "needTimeText", Vector2.Zero, new Vector2(160, 40), "", 28, Color.white);
        var show = bar.gameObject.AddComponent<EnergyLabel>();
        show.NeedTimeText = hud.EnergyTime;
        show.NeedTimeObj = timeGo;

        var check = bar.gameObject.AddComponent<LevelUpCheck>();
        check.IsTopBar = true;
        return hud;
    }

    static void OpenStore(StoreType tab)
    {
        Store.StartType = tab;
        Gui.AddPop<Store>();
    }

    static void TapTarget(RectTransform? rt, Action onTap)
    {
        if (rt == null) return;
        var hit = Ui.Stretch("tap", rt);
        Ui.Rounded(hit, 0, new Color(0, 0, 0, 0), raycast: true);
        var btn = hit.AddComponent<Button>();
        btn.onClick.AddListener(() => onTap());
    }

    protected override void Start()
    {
        Singleton<EventBus>.Ins.Register(EventName.LevelUp, OnLevelUp, this);
        RefreshStoreBtn();
    }

    protected override void OnDestroy()
    {
        if (Singleton<EventBus>.HasInstance) Singleton<EventBus>.Ins.Remove(EventName.LevelUp, OnLevelUp);
    }

    void OnLevelUp(object? _) => RefreshStoreBtn();

    MainLayerTypes _layer;
    bool _storeOpen;

    protected override void Update()
    {
        bool storeOpen = Store.Ins;
        if (_layer == BaseLayer.LayerNow && _storeOpen == storeOpen) return;
        _layer = BaseLayer.LayerNow;
        _storeOpen = storeOpen;
        RefreshStoreBtn();
    }

    /// <summary>On the board from the store's level on; hidden elsewhere.</summary>
    public void RefreshStoreBtn()
    {
        if (!StoreBtn) return;
        bool show = BaseLayer.LayerNow == MainLayerTypes.Battle && Records.User.Level >= Constants.StoreOpenLevel && !Store.Ins;
        StoreBtn.gameObject.SetActive(show);
        if (show) FeatureLessons.Current.CheckSpecial(LessonType.Special_OpenStore, StoreBtn.transform, null);
    }
}
