using Engine;
using Game.Data;
using Game.Model;
using Game.UI;

namespace Game.Restoration;

/// <summary>
/// The restoration screen's root on the home layer: shows the newest site, and when a site is
/// finished opens the areas overview and moves on to the next site — once the last piece has been
/// shown and its stars have landed, so the finishing moment is not cut short.
/// </summary>
public class GameAncient : MonoBehaviour
{
    public static Transform ancientRoot;
    public static GameAncient ins;

    public bool newSitePending;

    protected override void Start()
    {
        ins = this;
        ancientRoot = transform;
        DB.Ancient.onNewAncient += onNewAncient;
        refresh();
    }

    protected override void OnDestroy()
    {
        if (DB.Ancient != null) DB.Ancient.onNewAncient -= onNewAncient;
        if (ins == this) ins = null;
        if (ancientRoot == transform) ancientRoot = null;
    }

    public static void refresh()
    {
        if (ancientRoot == null) return;
        AncientData newest = DB.Ancient.getNewestAncientData();
        if (newest == null)
        {
            Debug.Log("newest == null");
            return;
        }
        AncientPanel.show(ancientRoot, newest, false);
        DB.Ancient.checkUpgrade(newest.ancientId);
    }

    public static void showOneAncient(int ancientId)
    {
        if (ancientRoot == null) return;
        if (!DB.Ancient.ancientData.TryGetValue(Ancient.formatKey(ancientId), out AncientData data)) return;
        AncientPanel.show(ancientRoot, data, true);
    }

    void onNewAncient(AncientData _) => newSitePending = true;

    protected override void Update()
    {
        if (!newSitePending) return;
        if (AncientPanel.self && AncientPanel.self.ancient && AncientPanel.self.ancient.busy) return;
        if (!GUIManager.popIsEmpty()) return;
        newSitePending = false;
        GUIManager.addAutoPop<AreasPanel>();
        refresh();
    }

    public static void Reset()
    {
        ancientRoot = null;
        ins = null;
        AncientPanel.self = null;
        AreasPanel.ins = null;
    }
}
