/*
 * Turns an item's state and place into what is visible on its cell. Init resets the view and plays
 * the birth animation, ChangeState redraws for a new state, and ChangePutState reruns just the
 * checks that depend on the place. Those checks read the item's current data, so they can be
 * repeated whenever something changes. Tags and the sparkle are instantiated when first needed,
 * then switched on and off. Init has to come before ChangeState, because it creates the delegates
 * that are handed to the timers.
 */
using Engine.Assets;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;
using Game.Model;
using Game.Shell;
using Game.UI;

namespace Game.Board;

/// <summary>
/// Draws an item and follows its changes: icon, the cobweb / carton / bubble looks, the generator tags,
/// the ready sparkle, the countdown slot, the raised layer while moving and the birth animations.
/// </summary>
public partial class ItemView : MonoBehaviour
{
    public const int Layer = 41;
    public static readonly Color ColorGray = new(0.42352942f, 0.42352942f, 0.42352942f, 1);
    public static readonly Color ColorNormal = Color.white;
    public static readonly Vector3 BornScale = new(0.3f, 0.3f, 0.3f);

    // Fields left at null! are wired by the template builder, or in Awake/Setup, before use.
    public Item Product = null!;
    public RectTransform Trans = null!;
    public RectTransform Body = null!;
    public Image Icon = null!;
    public GameObject StateWeb = null!, StateBox = null!, StateBubble = null!;
    public Text UnlockLvTxt = null!;
    public GameObject UnlockLvTag = null!;
    public RectTransform ChooseNode = null!, ClockNode = null!, EnergyNode = null!, BoxClockNode = null!, EffNode = null!;
    public Shape Hit = null!;
    /// <summary>
    /// Stays null until SetLayerTop first needs it; the template does not create it.
    /// </summary>
    public Canvas Raised = null!;
    public bool IsRecommend;
    /// <summary>
    /// True while the item's id is reported to the order row, which keeps adds and removes in
    /// pairs.
    /// </summary>
    public bool OrderProductsAddFlag;
    /// <summary>
    /// Holds the order row's answer to the report and falls back to false when the report is
    /// withdrawn.
    /// </summary>
    public bool IsOrderProducts;

    GameObject? _energyTag, _boxLockTag, _effEnergy;
    Action _addEffEnergy = null!, _levelUnlockDone = null!;

    /// <summary>
    /// Shared by all views and keyed by item id. A null value means the load was tried and found no
    /// sprite.
    /// </summary>
    public static readonly Dictionary<int, Sprite?> CacheIcons = new();

    public static Sprite? GetProductIcon(int id)
    {
        // TryGetValue also succeeds for a stored null, so a missing icon is looked up in Resources
        // once and not on each call.
        if (!CacheIcons.TryGetValue(id, out Sprite? s))
        {
            s = Resources.Load<Sprite>("Textures/ProductIcon/" + id);
            CacheIcons[id] = s;
        }
        return s;
    }

    public void Init()
    {
        IsOrderProducts = false;
        IsRecommend = false;
        OrderProductsAddFlag = false;
        // The delegates are made once and kept, so RemoveDelay gets the same instance that
        // AddDelay was given.
        _addEffEnergy ??= AddEffEnergy;
        _levelUnlockDone ??= LevelUnlockDone;
        // Clears clocks left from earlier use of the view. Walking from the last child down keeps
        // the remaining indexes valid if a child leaves the list.
        for (int i = ClockNode.childCount - 1; i >= 0; i--) Destroy(ClockNode.GetChild(i).gameObject);
        Icon.sprite = GetProductIcon(Product.Data.Id);
        Icon.rectTransform.localScale = Vector3.One;
        Icon.rectTransform.anchoredPosition = Vector2.Zero;
        StateWeb.SetActive(false);
        BornAnim();
    }

    public void BornAnim()
    {
        // A running scale tween is stopped first; otherwise two tweens would write the same scale
        // when the animation is restarted within its 0.2 seconds.
        Body.DOKill();
        Body.localScale = BornScale;
        Body.DOScale(1f, 0.2f).OnComplete(Body, static b => ShapeRefresh.Under(b));
    }

    /// <summary>
    /// Redraws the looks by comparing the new state with Product.PreState, so PreState must already
    /// hold the state being left. Going from Box to Cobweb is the special case: with UnlockLv 0 the
    /// web appears at once with the birth animation, while with UnlockLv 5 the carton stays and
    /// shakes for a second before LevelUnlockDone swaps it for the icon.
    /// </summary>
    public void ChangeState(ItemState state)
    {
        ItemState pre = Product.PreState;
        bool uncovered = state == ItemState.Cobweb && pre == ItemState.Box;
        bool levelUnlock = uncovered && Product.Data.UnlockLv > 0;
        StateBox.SetActive(levelUnlock || state == ItemState.Box);
        StateBubble.SetActive(state == ItemState.Bubble);
        StateWeb.SetActive(state == ItemState.Cobweb);
        Icon.color = state == ItemState.Cobweb ? ColorGray : ColorNormal;
        // The icon and the carton exclude each other, so this is the exact opposite of the
        // StateBox condition.
        Icon.gameObject.SetActive(!(levelUnlock || state == ItemState.Box));
        bool notBox = state != ItemState.Box;
        EnergyNode.gameObject.SetActive(notBox);
        ClockNode.gameObject.SetActive(notBox);
        BoxClockNode.gameObject.SetActive(notBox);
        int lv = Product.Data.UnlockLv;
        UnlockLvTxt.text = lv > 0 ? lv.ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
        // The tag tests the state itself, so it disappears at once on a level unlock although the
        // carton is still shaking.
        UnlockLvTag.SetActive(lv > 0 && state == ItemState.Box);
        if (state == ItemState.Bubble)
        {
            // The pulse loops without end, so the old tween is killed and the scale reset before a
            // new one starts; otherwise repeated calls would stack.
            StateBubble.transform.DOKill();
            StateBubble.transform.localScale = Vector3.One;
            StateBubble.transform.DOScale(1.06f, 0.9f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        }
        if (levelUnlock)
        {
            StateBox.transform.DOKill();
            StateBox.transform.localScale = Vector3.One;
            StateBox.transform.DOPunchScale(new Vector3(0.18f, 0.18f, 0), 1f, 6, 0.6f);
            // The delay equals the length of the punch, so the carton is replaced just as the
            // shaking ends.
            MergeBoard.GTimer.AddDelay(_levelUnlockDone, 1f, "isUnlockLvNow");
        }
        else if (uncovered) BornAnim();
        CheckEnergyTag();
        CheckBoxLockTag();
        CheckOrderTag();
        CheckEnergyEff();
    }

    void LevelUnlockDone()
    {
        // A second has passed since this was scheduled, so the item may be gone. For the same
        // reason the lines below read the current state and do not assume Cobweb.
        if (Product == null || Product.IsRemoved) return;
        Icon.gameObject.SetActive(Product.Data.State != ItemState.Box);
        StateBox.SetActive(Product.Data.State == ItemState.Box);
        BornAnim();
    }

    bool OnMapOpen => Product.Data.State == ItemState.Open && Product.Data.PState == ItemPlace.Map;

    public void CheckEnergyTag()
    {
        bool show = false;
        if (OnMapOpen && Product.Creators != null)
            for (int i = 0; i < Product.Creators.Length; i++)
                if (Product.Creators[i] != null && Product.Creators[i].CheckEnergy()) show = true;
        if (show && _energyTag == null) _energyTag = BoardRules.GetTemplateInstance("ProductEnergyTag", EnergyNode);
        if (_energyTag != null) _energyTag.SetActive(show);
        if (show) ShowStock();
    }

    Text? _stockTxt;

    /// <summary>The items ready on the shelf, beside the energy mark: how many taps before it refills.</summary>
    void ShowStock()
    {
        // Looked up once the tag exists and then kept. If the tag has no such child, the field
        // stays null and the method returns without writing.
        _stockTxt ??= _energyTag?.transform.Find("stock/num")?.gameObject.GetComponent<Text>();
        if (_stockTxt == null || Product.Creators == null) return;
        int stock = 0;
        foreach (Generator g in Product.Creators)
            if (g != null && g.CheckEnergy()) stock = Math.Max(stock, g.Data.ShopCount);
        _stockTxt.text = stock.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void CheckBoxLockTag()
    {
        // Only the first generator decides, and the length test guards the index against an empty
        // array.
        bool show = OnMapOpen && Product.Creators != null && Product.Creators.Length > 0 && Product.Creators[0] != null
                    && Product.Creators[0].Type == GeneratorKind.Box && Product.Creators[0].Data.IsLock;
        if (show && _boxLockTag == null) _boxLockTag = BoardRules.GetTemplateInstance("ProductBoxLockTag", BoxClockNode);
        if (_boxLockTag != null) _boxLockTag.SetActive(show);
    }

    /// <summary>Reports an open item lying on a tile to the order row, once.</summary>
    public void CheckOrderTag()
    {
        // An item in the bag no longer counts for orders, so its report is withdrawn. One on the
        // desk keeps whatever was reported before.
        if (Product.Data.PState == ItemPlace.Bag)
        {
            ForgetOrderTag();
            return;
        }
        if (Product.Data.State == ItemState.Open && Product.Data.PState == ItemPlace.Map && Product.Tile != null && !OrderProductsAddFlag)
        {
            OrderProductsAddFlag = true;
            IsOrderProducts = MergeBoard.Orders.OrderProductsAdd(Product.Data.Id);
        }
    }

    public void ForgetOrderTag()
    {
        // Without this guard an item that was never reported would take an id out of the order row
        // that another item had added.
        if (!OrderProductsAddFlag) return;
        OrderProductsAddFlag = false;
        IsOrderProducts = false;
        // The id is read now, so this has to run while Data.Id is still the id that was reported.
        MergeBoard.Orders.OrderProductsRemove(Product.Data.Id);
    }

    public void CheckEnergyEff()
    {
        // Ready means open, on the map, and either a locked box or nothing left to wait for.
        bool ready = Product.Creators != null && Product.Data.State == ItemState.Open && Product.Data.PState == ItemPlace.Map
                     && (Product.IsBoxLock() || Product.GetRemainTime() == 0);
        if (!ready)
        {
            if (_effEnergy != null) _effEnergy.SetActive(false);
            // A start may still be pending from when the item was ready; without the removal the
            // sparkle would come on afterwards.
            Singleton<GameTimer>.Ins.RemoveDelay(_addEffEnergy);
            return;
        }
        if (_effEnergy != null && _effEnergy.activeSelf) return;
        // The random delay keeps items that become ready together from sparkling in step. Dividing
        // by 100f matters: 37 gives 0.37 seconds, where integer division would give 0.
        Singleton<GameTimer>.Ins.AddDelay(_addEffEnergy, EngineRandom.Range(0, 100) / 100f, "checkEnergyEff");
    }

    public void AddEffEnergy()
    {
        if (Product == null || Product.IsRemoved) return;
        // The template is chosen by the lock at the first creation; later calls show the same
        // object again.
        if (_effEnergy == null)
            _effEnergy = BoardRules.TemplateInstance(Product.IsBoxLock() ? "effEnergy2" : "effEnergy", EffNode, "effEnergy");
        _effEnergy.SetActive(true);
    }

    public void ChangePutState()
    {
        CheckEnergyTag();
        CheckBoxLockTag();
        CheckOrderTag();
        CheckEnergyEff();
    }

    public void AddClock(Clock clock)
    {
        clock.transform.SetParent(ClockNode, false);
        clock.rectTransform.anchoredPosition = Vector2.Zero;
        clock.transform.localScale = Vector3.One;
        // The time left sits centred on the item's top edge (the ring is in the lower corner).
        if (clock.TimeTag)
        {
            float top = Trans.sizeDelta.Y * 0.5f - 16;
            // Subtracting the node's own position cancels its corner offset. With a side of 100
            // the node is at (26, -26) and top is 34, so the tag gets (-26, 60) and lands at (0,
            // 34) on the item.
            clock.TimeTag.anchoredPosition = new Vector2(-ClockNode.anchoredPosition.X, top - ClockNode.anchoredPosition.Y);
        }
        // A clock bears on whether the item is ready, so the sparkle is judged again.
        CheckEnergyEff();
    }

    /// <summary>Draws the item above the board and the bars (moving, carried, jumping).</summary>
    public void SetLayerTop()
    {
        // The canvas is added once and then reused; RecoverLayer just disables it.
        if (Raised == null) Raised = gameObject.AddComponent<Canvas>();
        Raised.overrideSorting = true;
        Raised.sortingOrder = Layer;
        Raised.enabled = true;
    }

    public void RecoverLayer()
    {
        if (Raised != null) Raised.enabled = false;
    }

    public void SetTouchable(bool on)
    {
        if (Hit) Hit.raycastTarget = on;
    }

    protected override void OnDestroy()
    {
        // HasInstance is asked first, so that teardown does not reach for a timer that no longer
        // exists.
        if (Singleton<GameTimer>.HasInstance) Singleton<GameTimer>.Ins.RemoveDelay(_addEffEnergy);
        // Tweens still running, above all the endless bubble pulse, would otherwise go on writing
        // to destroyed transforms.
        Trans?.DOKill();
        Body?.DOKill();
        StateBubble?.transform.DOKill();
        StateBox?.transform.DOKill();
    }
}
