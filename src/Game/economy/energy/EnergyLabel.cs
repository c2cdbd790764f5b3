/*
 * Keeps an energy display in step with two sources: the countdown text follows EnergyClock's
 * progress event, and the fill follows energy changes in the user's records. Start draws both once
 * and then subscribes, so the label is right before the first event. OnDestroy removes both
 * subscriptions.
 */
using Engine.Core;
using Engine.UI;
using Game.Config;
using Game.Data;
using Game.Model;
using Game.Shell;

namespace Game.Economy;

/// <summary>Shows the energy countdown and how full energy is.</summary>
public class EnergyLabel : MonoBehaviour
{
    // Fields left at null! are wired by the template builder, or in Awake/Setup, before use.
    public Image ProgressImage = null!;
    public Text NeedTimeText = null!;
    public GameObject NeedTimeObj = null!;

    protected override void Start()
    {
        var mgr = EnergyClock.Instance;
        // With no clock or with full energy it passes 0, which OnProgress treats as nothing to
        // count and hides the text.
        OnProgress(mgr == null || mgr.IsEnergeFull() ? 0 : mgr.TotalSeconds);
        SetFill(Records.User.GetItem(Goods.Energy));
        Records.User.OnChangeItemAdd(OnChangeItem);
        if (mgr != null) mgr.OnEnergeTimeProgress += OnProgress;
    }

    protected override void OnDestroy()
    {
        Records.User?.OnChangeItemRemove(OnChangeItem);
        if (EnergyClock.Instance != null) EnergyClock.Instance.OnEnergeTimeProgress -= OnProgress;
    }

    void OnProgress(int seconds)
    {
        if (!NeedTimeText) return;
        if (seconds <= 0)
        {
            NeedTimeText.text = "";
            if (NeedTimeObj) NeedTimeObj.SetActive(false);
            return;
        }
        if (NeedTimeObj) NeedTimeObj.SetActive(true);
        NeedTimeText.text = Singleton<DayCycle>.Ins.GetFormatTime(seconds, false);
    }

    void OnChangeItem(Goods type, int all, int changed)
    {
        if (type == Goods.Energy) SetFill(all);
    }

    void SetFill(int energy)
    {
        // The cast keeps the fraction: with a maximum of 100, 40 energy fills 0.4.
        if (ProgressImage && Constants.EnergeMaxTimeRecover > 0) ProgressImage.fillAmount = (float)energy / Constants.EnergeMaxTimeRecover;
    }
}
