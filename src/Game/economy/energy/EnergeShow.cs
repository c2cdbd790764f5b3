/*
 * Displays the energy countdown as text and the energy count as a filled bar. Start draws both
 * once from the current state, then EnergeMgr's progress event drives the text and the user's item
 * listener drives the bar, until OnDestroy detaches both.
 */
using Engine;
using Engine.UI;
using Game.Config;
using Game.Data;
using Game.Model;
using Game.Shell;

namespace Game.Economy;

/// <summary>Shows the energy countdown and how full energy is.</summary>
public class EnergeShow : MonoBehaviour
{
    public Image progressImage;
    public Text needTimeText;
    public GameObject needTimeObj;

    protected override void Start()
    {
        var mgr = EnergeMgr.instance;
        // A missing manager counts as full, so the countdown starts hidden.
        bool full = mgr == null || mgr.isEnergeFull();
        onProgress(full ? 0 : mgr.TotalSeconds);
        setFill(DB.User.getItem(MyItemType.Energy));
        DB.User.onChangeItemAdd(onChangeItem);
        if (mgr != null) mgr.OnEnergeTimeProgress += onProgress;
    }

    protected override void OnDestroy()
    {
        DB.User?.onChangeItemRemove(onChangeItem);
        if (EnergeMgr.instance != null) EnergeMgr.instance.OnEnergeTimeProgress -= onProgress;
    }

    void onProgress(int seconds)
    {
        if (!needTimeText) return;
        // Zero means no countdown is running, so the text is cleared and its holder hidden.
        if (seconds <= 0)
        {
            needTimeText.text = "";
            if (needTimeObj) needTimeObj.SetActive(false);
            return;
        }
        if (needTimeObj) needTimeObj.SetActive(true);
        needTimeText.text = GSingleton<GTimeCycle>.ins.GetFormatTime(seconds, false);
    }

    void onChangeItem(MyItemType type, int all, int changed)
    {
        if (type == MyItemType.Energy) setFill(all);
    }

    void setFill(int energy)
    {
        // The cast keeps the fraction: 15 of 60 gives 0.25, where int division gives 0.
        if (progressImage && cf_const.energeMaxTimeRecover > 0) progressImage.fillAmount = (float)energy / cf_const.energeMaxTimeRecover;
    }
}
