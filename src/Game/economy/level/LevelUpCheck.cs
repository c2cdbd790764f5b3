/*
 * Displays the player's level and star progress on whichever text, slider, image or shape is
 * wired. Star changes refresh it with a one-second animation, while the first draw and level-up
 * events set the bar at once. With IsTopBar set, a refresh that finds the level claimable also
 * asks PlayerLevelUp to queue its dialog.
 */
using System.Globalization;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;
using Game.Config;
using Game.Data;
using Game.Model;
using Game.Shell;

namespace Game.Economy;

/// <summary>Shows the level and the stars' progress towards it; the heads-up bar's one opens the level-up dialog.</summary>
public class LevelUpCheck : MonoBehaviour
{
    // Fields left at null! are wired by the template builder, or in Awake/Setup, before use.
    public Text LevelTxt = null!, ExpTxt = null!;
    public Slider ProSlider = null!;
    public Image ProImg = null!;
    public Shape ProShape = null!;
    public bool IsTopBar;
    public int Changed;
    public float ProValue;
    TweenHandle tweener;

    protected override void Start()
    {
        Records.User.OnChangeItemAdd(OnChangeItem);
        Singleton<EventBus>.Ins.Register(EventName.LevelUp, OnLevelUp, this);
        Refresh(null);
    }

    protected override void OnDestroy()
    {
        Records.User?.OnChangeItemRemove(OnChangeItem);
        if (Singleton<EventBus>.HasInstance) Singleton<EventBus>.Ins.Remove(EventName.LevelUp, OnLevelUp);
        tweener.Kill();
    }

    void OnLevelUp(object? _) => Refresh(null);

    void OnChangeItem(Goods type, int all, int delta)
    {
        if (type != Goods.Star) return;
        Changed = delta;
        Refresh(true);
    }

    /// <summary>
    /// Reads from the first wired control, in the order slider, image, shape, but writes to each
    /// wired one, so they move together.
    /// </summary>
    float Shown
    {
        get => ProSlider ? ProSlider.value : ProImg ? ProImg.fillAmount : ProShape ? ProShape.fillAmount : 0;
        set
        {
            if (ProSlider) ProSlider.value = value;
            if (ProImg) ProImg.fillAmount = value;
            if (ProShape) ProShape.fillAmount = value;
        }
    }

    public void Refresh(object? needAnim)
    {
        bool can = LevelRules.CanLevelUp(out ProValue);
        int level = Records.User.Level;
        if (LevelTxt) LevelTxt.text = level.ToString(CultureInfo.CurrentCulture);
        if (!IsTopBar && ExpTxt && Tables.LevelExps.TryGetValue(level, out LevelExpRow? cfg))
            ExpTxt.text = Math.Min(Records.User.GetItem(Goods.Star), cfg.Exp) + "/" + cfg.Exp;
        // The old tween must stop first, or it would keep writing its own value over the new
        // target.
        tweener.Kill();
        tweener = default;
        // ProValue may pass 1, so the bar is capped: 15 stars of 10 give 1.5, drawn as a full bar
        // with the text 10/10.
        float target = Math.Min(1f, ProValue);
        if (needAnim is true) tweener = Tweens.To(() => Shown, v => Shown = v, target, 1f).SetTarget(this);
        else Shown = target;
        if (IsTopBar && can) PlayerLevelUp.TryPop();
    }
}
