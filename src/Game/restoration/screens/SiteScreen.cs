using Engine.Core;
using Game.Data;
using Game.Model;
using Game.Shell;
using Game.UI;

namespace Game.Restoration;

/// <summary>
/// The restoration screen's root on the home layer: shows the newest site, and when a site is
/// finished opens the areas overview and moves on to the next site — once the last piece has been
/// shown and its stars have landed, so the finishing moment is not cut short.
/// </summary>
public class SiteScreen : MonoBehaviour
{
    public static Transform? AncientRoot;
    public static SiteScreen? Ins { get => GameServices.Get<SiteScreen>(); set => GameServices.Set(value); }

    public bool NewSitePending;

    protected override void Start()
    {
        Ins = this;
        AncientRoot = transform;
        Records.Ancient.OnNewAncient += OnNewAncient;
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (Records.Ancient != null) Records.Ancient.OnNewAncient -= OnNewAncient;
        if (Ins == this) Ins = null;
        if (AncientRoot == transform) AncientRoot = null;
    }

    public static void Refresh()
    {
        if (AncientRoot == null) return;
        SiteData? newest = Records.Ancient.GetNewestAncientData();
        if (newest == null)
        {
            Debug.Log("newest == null");
            return;
        }
        SitePanel.Show(AncientRoot, newest, false);
        Records.Ancient.CheckUpgrade(newest.AncientId);
    }

    public static void ShowOneAncient(int ancientId)
    {
        if (AncientRoot == null) return;
        if (!Records.Ancient.AncientData.TryGetValue(SiteRecord.FormatKey(ancientId), out SiteData? data)) return;
        SitePanel.Show(AncientRoot, data, true);
    }

    void OnNewAncient(SiteData _) => NewSitePending = true;

    protected override void Update()
    {
        if (!NewSitePending) return;
        if (SitePanel.Self && SitePanel.Self.Ancient && SitePanel.Self.Ancient.Busy) return;
        if (!Gui.PopIsEmpty()) return;
        NewSitePending = false;
        Gui.AddAutoPop<AreasPanel>();
        Refresh();
    }

    [GameReset]
    public static void Reset() => AncientRoot = null;
}
