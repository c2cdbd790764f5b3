/*
 * Keeps an item's picture in step with its data. The product, its nodes and its icon must be set
 * before init, which resets the view and plays the birth animation. After that, changeState
 * redraws the looks for a new state and changePutState reacts to a new place; both end in the same
 * four checks, which recompute tags, order report and ready effect from the product's current
 * data. Delayed steps run from timers and therefore test again whether the product still exists.
 */
using Engine;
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
public partial class ViewProduct : MonoBehaviour
{
    public const int Layer = 41;
    public static readonly Color ColorGray = new(0.42352942f, 0.42352942f, 0.42352942f, 1);
    public static readonly Color ColorNormal = Color.white;
    public static readonly Vector3 bornScale = new(0.3f, 0.3f, 0.3f);

    public Product product;
    public RectTransform trans;
    public RectTransform body;
    public Image icon;
    public GameObject stateWeb, stateBox, stateBubble;
    public Text unlockLvTxt;
    public GameObject unlockLvTag;
    public RectTransform chooseNode, clockNode, energyNode, boxClockNode, effNode;
    public Shape hit;
    public Canvas raised;
    public bool isRecommend;
    public bool orderProductsAddFlag;
    public bool isOrderProducts;

    /// <summary>
    /// Created from templates the first time they are needed, then only switched on and off.
    /// </summary>
    GameObject _energyTag, _boxLockTag, _effEnergy;
    Action _addEffEnergy, _levelUnlockDone;

    public static readonly Dictionary<int, Sprite> cacheIcons = new();

    public static Sprite getProductIcon(int id)
    {
        if (!cacheIcons.TryGetValue(id, out Sprite s))
        {
            s = Resources.Load<Sprite>("Textures/ProductIcon/" + id);
            // Whatever the load returned is stored, null included, so a missing icon is looked up
            // once and not on each call.
            cacheIcons[id] = s;
        }
        return s;
    }

    public void init()
    {
        isOrderProducts = false;
        isRecommend = false;
        orderProductsAddFlag = false;
        // Made once and kept, so that adding and removing a delay pass the same delegate.
        _addEffEnergy ??= addEffEnergy;
        _levelUnlockDone ??= levelUnlockDone;
        // Removes clocks hung here by addClock during an earlier use. Counting down keeps the
        // indexes valid whether or not a child leaves the list at once.
        for (int i = clockNode.childCount - 1; i >= 0; i--) Destroy(clockNode.GetChild(i).gameObject);
        icon.sprite = getProductIcon(product.data.id);
        icon.rectTransform.localScale = Vector3.One;
        icon.rectTransform.anchoredPosition = Vector2.Zero;
        stateWeb.SetActive(false);
        bornAnim();
    }

    public void bornAnim()
    {
        // A birth animation still running would fight the new one over the same scale. The shapes
        // are rebuilt at the end because they grew from 0.3 to full size.
        body.DOKill();
        body.localScale = bornScale;
        body.DOScale(1f, 0.2f).OnComplete(body, static b => ShapeRefresh.under(b));
    }

    /// <summary>
    /// Relies on product.preState already holding the state being left; the uncovering animations
    /// are chosen from it.
    /// </summary>
    public void changeState(ProductState state)
    {
        ProductState pre = product.preState;
        bool uncovered = state == ProductState.Cobweb && pre == ProductState.Box;
        // A box turning into a cobweb with unlockLv 5 keeps its carton for one more second,
        // shaking, while the icon stays hidden; levelUnlockDone then swaps them. With unlockLv 0
        // the carton goes at once and the icon pops in.
        bool levelUnlock = uncovered && product.data.unlockLv > 0;
        stateBox.SetActive(levelUnlock || state == ProductState.Box);
        stateBubble.SetActive(state == ProductState.Bubble);
        stateWeb.SetActive(state == ProductState.Cobweb);
        icon.color = state == ProductState.Cobweb ? ColorGray : ColorNormal;
        icon.gameObject.SetActive(!(levelUnlock || state == ProductState.Box));
        bool notBox = state != ProductState.Box;
        energyNode.gameObject.SetActive(notBox);
        clockNode.gameObject.SetActive(notBox);
        boxClockNode.gameObject.SetActive(notBox);
        int lv = product.data.unlockLv;
        unlockLvTxt.text = lv > 0 ? lv.ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
        unlockLvTag.SetActive(lv > 0 && state == ProductState.Box);
        if (state == ProductState.Bubble)
        {
            // Killed and set back to 1 first, so repeated calls don't stack endless pulses or
            // start one from a half-grown scale.
            stateBubble.transform.DOKill();
            stateBubble.transform.localScale = Vector3.One;
            stateBubble.transform.DOScale(1.06f, 0.9f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        }
        if (levelUnlock)
        {
            stateBox.transform.DOKill();
            stateBox.transform.localScale = Vector3.One;
            stateBox.transform.DOPunchScale(new Vector3(0.18f, 0.18f, 0), 1f, 6, 0.6f);
            GBattle.gTimer.addDelay(_levelUnlockDone, 1f, "isUnlockLvNow");
        }
        else if (uncovered) bornAnim();
        checkEnergyTag();
        checkBoxLockTag();
        checkOrderTag();
        checkEnergyEff();
    }

    /// <summary>
    /// Reads the state again instead of assuming a cobweb, since it may have changed during the
    /// one-second delay.
    /// </summary>
    void levelUnlockDone()
    {
        if (product == null || product.isDestroyed) return;
        icon.gameObject.SetActive(product.data.state != ProductState.Box);
        stateBox.SetActive(product.data.state == ProductState.Box);
        bornAnim();
    }

    bool onMapOpen => product.data.state == ProductState.Open && product.data.pState == ProductPutState.Map;

    /// <summary>
    /// One creator that passes CheckEnergy is enough to show the tag; empty slots in the array are
    /// skipped.
    /// </summary>
    public void checkEnergyTag()
    {
        bool show = false;
        if (onMapOpen && product.creators != null)
            for (int i = 0; i < product.creators.Length; i++)
                if (product.creators[i] != null && product.creators[i].CheckEnergy()) show = true;
        if (show && _energyTag == null) _energyTag = BattleUtils.GetTemplateInstance("ProductEnergyTag", energyNode);
        if (_energyTag != null) _energyTag.SetActive(show);
    }

    public void checkBoxLockTag()
    {
        // Only the first creator decides this tag, unlike the energy tag, which asks them all.
        bool show = onMapOpen && product.creators != null && product.creators.Length > 0 && product.creators[0] != null
                    && product.creators[0].type == ProductCreatorType.Box && product.creators[0].data.isLock;
        if (show && _boxLockTag == null) _boxLockTag = BattleUtils.GetTemplateInstance("ProductBoxLockTag", boxClockNode);
        if (_boxLockTag != null) _boxLockTag.SetActive(show);
    }

    /// <summary>Reports an open item lying on a tile to the order row, once.</summary>
    public void checkOrderTag()
    {
        if (product.data.pState == ProductPutState.Bag)
        {
            forgetOrderTag();
            return;
        }
        // orderProductsAddFlag records that this item has been reported, so the checks can run on
        // each change without counting it twice in the orders.
        if (product.data.state == ProductState.Open && product.data.pState == ProductPutState.Map && product.tile != null && !orderProductsAddFlag)
        {
            orderProductsAddFlag = true;
            isOrderProducts = GBattle.orders.OrderProductsAdd(product.data.id);
        }
    }

    public void forgetOrderTag()
    {
        // Takes back only what was reported, which keeps adds and removals paired; a second call
        // does nothing.
        if (!orderProductsAddFlag) return;
        orderProductsAddFlag = false;
        isOrderProducts = false;
        GBattle.orders.OrderProductsRemove(product.data.id);
    }

    /// <summary>
    /// Ready means an open item on the map with creators that is either box locked or has no time
    /// left. Losing any of these hides the effect and also cancels a start still waiting in the
    /// timer.
    /// </summary>
    public void checkEnergyEff()
    {
        bool ready = product.creators != null && product.data.state == ProductState.Open && product.data.pState == ProductPutState.Map
                     && (product.isBoxLock() || product.getRemainTime() == 0);
        if (!ready)
        {
            if (_effEnergy != null) _effEnergy.SetActive(false);
            GSingleton<GTimer>.ins.removeDelay(_addEffEnergy);
            return;
        }
        if (_effEnergy != null && _effEnergy.activeSelf) return;
        // A random wait of 0 to 0.99 s, so that items becoming ready together don't sparkle in
        // step.
        GSingleton<GTimer>.ins.addDelay(_addEffEnergy, EngineRandom.Range(0, 100) / 100f, "checkEnergyEff");
    }

    public void addEffEnergy()
    {
        // The item may have been destroyed while the delay ran.
        if (product == null || product.isDestroyed) return;
        // The lock state at first creation picks the template; both kinds get the same object
        // name.
        if (_effEnergy == null)
            _effEnergy = BattleUtils.GetTemplateInstance(product.isBoxLock() ? "effEnergy2" : "effEnergy", effNode, "effEnergy");
        _effEnergy.SetActive(true);
    }

    public void changePutState()
    {
        checkEnergyTag();
        checkBoxLockTag();
        checkOrderTag();
        checkEnergyEff();
    }

    public void addClock(Clock clock)
    {
        clock.transform.SetParent(clockNode, false);
        clock.rectTransform.anchoredPosition = Vector2.Zero;
        clock.transform.localScale = Vector3.One;
        // A new clock can mean the item has time left to wait, so readiness is worked out again.
        checkEnergyEff();
    }

    /// <summary>Draws the item above the board and the bars (moving, carried, jumping).</summary>
    public void SetLayerTop()
    {
        // The canvas is added on the first lift; RecoverLayer only disables it, so later lifts
        // reuse it.
        if (raised == null) raised = gameObject.AddComponent<Canvas>();
        raised.overrideSorting = true;
        raised.sortingOrder = Layer;
        raised.enabled = true;
    }

    public void RecoverLayer()
    {
        if (raised != null) raised.enabled = false;
    }

    public void setTouchable(bool on)
    {
        if (hit) hit.raycastTarget = on;
    }

    protected override void OnDestroy()
    {
        // Asks for the timer only if it exists, so that teardown doesn't call on a missing
        // singleton. The tweens are killed because they would go on driving destroyed transforms,
        // the bubble pulse without end.
        if (GSingleton<GTimer>.hasInstance) GSingleton<GTimer>.ins.removeDelay(_addEffEnergy);
        trans?.DOKill();
        body?.DOKill();
        stateBubble?.transform.DOKill();
        stateBox?.transform.DOKill();
    }
}
