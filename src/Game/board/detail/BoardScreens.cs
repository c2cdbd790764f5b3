using Engine;
using Game.Economy;
using Game.Shell;
using Game.Model;
using Game.UI;

namespace Game.Board;

/// <summary>
/// Wires the board's screens into the hooks the board offers: the detail panel follows the selection,
/// the info buttons and right clicks open the merge info, the chart button the merge chart, and Esc
/// without a dialog leaves the board.
/// </summary>
public static class BoardScreens
{
    public static void install()
    {
        MapManager.onShowDetail = p => ensure()?.show(p);
        MapManager.onHideDetail = () => ViewProductDetail.ins?.hide();
        ViewProductDetail.openMergeInfo = openInfo;
        ProductHover.openMergeInfo = openInfo;
        Bag.onInfo = openInfo;
        EconomyHooks.openMergeInfo = openInfo;
        GBattleBottom.onInfo = () =>
        {
            if (!ProductMoveTrigger.hasOneOperation) MergeGraph.open();
        };
        GUIManager.onBack = back;
        SettingPanel.onClosed = parkBagItems;
        GBattleBottom.changeLayer();
    }

    static void openInfo(int id) => MergeInfo.open(id);

    static void parkBagItems()
    {
        if (GBattle.productManager == null || !GBattle.bagHideTrans) return;
        foreach (Product p in GBattle.productManager.getBagsProducts().ToArray())
            if (p && !p.IsPendingDestroy) p.putToBagTmp();
    }

    /// <summary>Esc with no dialog open: from the board back to the home screen (never out of the game).</summary>
    static void back()
    {
        if (!BaseLayer.IsLayer(MainLayerTypes.Battle) || ProductMoveTrigger.hasOneOperation || GBattle.goHome == null) return;
        GBattle.eevent?.Execute(EEventName.bt_Exit);
    }

    /// <summary>The panel, the undo toast and the tooltip, made once under the board the first time they are needed.</summary>
    public static ViewProductDetail ensure()
    {
        if (ViewProductDetail.ins != null && !ViewProductDetail.ins.IsDestroyed) return ViewProductDetail.ins;
        RectTransform bottom = GBattle.rootTrans ? GBattle.rootTrans.Find("bottom") as RectTransform : null;
        if (bottom == null) return null;
        GameObject panel = BattleUtils.GetTemplateInstance("ProductDetail", bottom);
        if (panel == null) return null;
        panel.rectTransform.anchoredPosition = new Vector2(-80, 0);
        GameObject undo = BattleUtils.GetTemplateInstance("SellUndo", bottom);
        if (undo != null) undo.rectTransform.anchoredPosition = new Vector2(-80, 118);
        ensureTooltip();
        return panel.GetComponent<ViewProductDetail>();
    }

    public static void ensureTooltip()
    {
        if (ItemTooltip.ins != null && !ItemTooltip.ins.IsDestroyed) return;
        if (GBattle.rootTrans) BattleUtils.GetTemplateInstance("ItemTooltip", GBattle.rootTrans);
    }
}
