using Engine;
using Engine.Tweening;
using Engine.UI;
using Game.Data;
using Game.Config;
using Game.Model;
using Game.Shell;

namespace Game.Economy;

/// <summary>Shows the level and the stars' progress towards it; the heads-up bar's one opens the level-up dialog.</summary>
public class LevelUpCheck : MonoBehaviour
{
    public Text levelTxt, expTxt;
    public Slider proSlider;
    public Image proImg;
    public Shape proShape;
    public bool isTopBar;
    public int changed;
    public float proValue;
    TweenHandle tweener;

    protected override void Start()
    {
        DB.User.onChangeItemAdd(onChangeItem);
        GSingleton<EEvent>.ins.Register(EEventName.LevelUp, onLevelUp, this);
        refresh(null);
    }

    protected override void OnDestroy()
    {
        DB.User?.onChangeItemRemove(onChangeItem);
        if (GSingleton<EEvent>.hasInstance) GSingleton<EEvent>.ins.Remove(EEventName.LevelUp, onLevelUp);
        tweener.Kill();
    }

    void onLevelUp(object _) => refresh(null);

    void onChangeItem(MyItemType type, int all, int delta)
    {
        if (type != MyItemType.Star) return;
        changed = delta;
        refresh(true);
    }

    float shown
    {
        get => proSlider ? proSlider.value : proImg ? proImg.fillAmount : proShape ? proShape.fillAmount : 0;
        set
        {
            if (proSlider) proSlider.value = value;
            if (proImg) proImg.fillAmount = value;
            if (proShape) proShape.fillAmount = value;
        }
    }

    public void refresh(object needAnim)
    {
        bool can = BattleUtils.canLevelUp(out proValue);
        int level = DB.User.level;
        if (levelTxt) levelTxt.text = level.ToString();
        if (!isTopBar && expTxt && DataCfg.cfbt_levelExps.TryGetValue(level, out cfbt_levelExp cfg))
            expTxt.text = Math.Min(DB.User.getItem(MyItemType.Star), cfg.exp) + "/" + cfg.exp;
        tweener.Kill();
        tweener = default;
        float target = Math.Min(1f, proValue);
        if (needAnim is true) tweener = Tweens.To(() => shown, v => shown = v, target, 1f).SetTarget(this);
        else shown = target;
        if (isTopBar && can) PlayerLevelUp.tryPop();
    }
}
