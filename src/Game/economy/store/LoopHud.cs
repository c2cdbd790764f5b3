using Engine;
using Engine.UI;
using Game.Config;
using Game.Data;
using Game.Shell;
using Game.Model;
using Game.UI;

namespace Game.Economy;

/// <summary>
/// The loop's buttons on the heads-up bar: the star badge opens the level-up dialog, the energy counter
/// the energy store, the gem counter the store's gem tab, and the store button (on the board, from
/// <c>storeOpenLevel</c>) the store. The bar's own level check pops the level-up dialog when due.
/// </summary>
public class LoopHud : MonoBehaviour
{
    /// <summary>True while an item is being dragged on the board (the star badge waits then).</summary>
    public static Func<bool> isDragging = () => false;

    public Button storeBtn;
    public Text energyTime;

    public static void Reset() => isDragging = () => false;

    /// <summary>Adds the buttons and the level check to the bar.</summary>
    public static LoopHud attach(TopBar bar)
    {
        if (!bar) return null;
        var hud = bar.gameObject.GetComponent<LoopHud>() ?? bar.gameObject.AddComponent<LoopHud>();
        tapTarget(bar.starPos, () =>
        {
            if (!isDragging()) GUIManager.addPop<PlayerLevelUp>();
        });
        tapTarget(bar.energyPos.parent as RectTransform, () => GUIManager.addPop<StoreEnergy>());
        tapTarget(bar.gemsPos.parent as RectTransform, () => openStore(StoreType.Money));

        RectTransform strip = bar.starPos.parent as RectTransform;
        hud.storeBtn = LoopUi.Button(strip, "storeBtn", new Vector2(440, -120), new Vector2(170, 90), "Store", UiPalette.Orange, UiPalette.Coral, 40);
        hud.storeBtn.onClick.AddListener(() =>
        {
            TeacherHooks.finishSpecial(TeacherType.Special_OpenStore);
            openStore(StoreType.Product);
        });

        var timeGo = Ui.Child("energyTime", bar.energyPos.parent as RectTransform, new Vector2(10, -52), new Vector2(160, 40));
        Ui.Rounded(timeGo, 20, new Color(0.2f, 0.11f, 0.06f, 0.7f));
        hud.energyTime = LoopUi.Text(timeGo.rectTransform, "needTimeText", Vector2.Zero, new Vector2(160, 40), "", 28, Color.white);
        var show = bar.gameObject.AddComponent<EnergeShow>();
        show.needTimeText = hud.energyTime;
        show.needTimeObj = timeGo;

        var check = bar.gameObject.AddComponent<LevelUpCheck>();
        check.isTopBar = true;
        return hud;
    }

    static void openStore(StoreType tab)
    {
        Store.startType = tab;
        GUIManager.addPop<Store>();
    }

    static void tapTarget(RectTransform rt, Action onTap)
    {
        if (rt == null) return;
        var hit = Ui.Stretch("tap", rt);
        Ui.Rounded(hit, 0, new Color(0, 0, 0, 0), raycast: true);
        var btn = hit.AddComponent<Button>();
        btn.onClick.AddListener(() => onTap());
    }

    protected override void Start()
    {
        GSingleton<EEvent>.ins.Register(EEventName.LevelUp, onLevelUp, this);
        refreshStoreBtn();
    }

    protected override void OnDestroy()
    {
        if (GSingleton<EEvent>.hasInstance) GSingleton<EEvent>.ins.Remove(EEventName.LevelUp, onLevelUp);
    }

    void onLevelUp(object _) => refreshStoreBtn();

    MainLayerTypes _layer;
    bool _storeOpen;

    protected override void Update()
    {
        bool storeOpen = Store.ins;
        if (_layer == BaseLayer.LayerNow && _storeOpen == storeOpen) return;
        _layer = BaseLayer.LayerNow;
        _storeOpen = storeOpen;
        refreshStoreBtn();
    }

    /// <summary>On the board from the store's level on; hidden elsewhere.</summary>
    public void refreshStoreBtn()
    {
        if (!storeBtn) return;
        bool show = BaseLayer.LayerNow == MainLayerTypes.Battle && DB.User.level >= cf_const.storeOpenLevel && !Store.ins;
        storeBtn.gameObject.SetActive(show);
        if (show) TeacherHooks.checkSpecial(TeacherType.Special_OpenStore, storeBtn.transform, null);
    }
}
