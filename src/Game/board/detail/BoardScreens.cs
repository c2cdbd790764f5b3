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
    public static void Install()
    {
        BoardMap.OnShowDetail = p => Ensure()?.Show(p);
        BoardMap.OnHideDetail = () => ItemDetailStrip.Ins?.Hide();
        ItemDetailStrip.OpenMergeInfo = OpenInfo;
        ItemHover.OpenMergeInfo = OpenInfo;
        Bag.OnInfo = OpenInfo;
        EconomyHooks.OpenMergeInfo = OpenInfo;
        MergeBoardBottom.OnInfo = () =>
        {
            if (!ItemDropTrigger.HasOneOperation) MergeGraph.Open();
        };
        Gui.OnBack = Back;
        SettingPanel.OnClosed = ParkBagItems;
        MergeBoardBottom.ChangeLayer();
    }

    static void OpenInfo(int id) => MergeInfo.Open(id);

    static void ParkBagItems()
    {
        if (MergeBoard.ProductManager == null || !MergeBoard.BagHideTrans) return;
        foreach (Item p in MergeBoard.ProductManager.GetBagsProducts().ToArray())
            if (p && !p.IsPendingDestroy) p.PutToBagTmp();
    }

    /// <summary>Esc with no dialog open: from the board back to the home screen (never out of the game).</summary>
    static void Back()
    {
        if (!BaseLayer.IsLayer(MainLayerTypes.Battle) || ItemDropTrigger.HasOneOperation || MergeBoard.GoHome == null) return;
        MergeBoard.Eevent?.Execute(EventName.bt_Exit);
    }

    /// <summary>The panel, the undo toast and the tooltip, made once under the board the first time they are needed.</summary>
    public static ItemDetailStrip Ensure()
    {
        if (ItemDetailStrip.Ins != null && !ItemDetailStrip.Ins.IsDestroyed) return ItemDetailStrip.Ins;
        RectTransform bottom = MergeBoard.RootTrans ? MergeBoard.RootTrans.Find("bottom") as RectTransform : null;
        if (bottom == null) return null;
        GameObject panel = BoardRules.GetTemplateInstance("ProductDetail", bottom);
        if (panel == null) return null;
        panel.rectTransform.anchoredPosition = new Vector2(-80, 0);
        GameObject undo = BoardRules.GetTemplateInstance("SellUndo", bottom);
        if (undo != null) undo.rectTransform.anchoredPosition = new Vector2(-80, 118);
        EnsureTooltip();
        return panel.GetComponent<ItemDetailStrip>();
    }

    public static void EnsureTooltip()
    {
        if (ItemTooltip.Ins != null && !ItemTooltip.Ins.IsDestroyed) return;
        if (MergeBoard.RootTrans) BoardRules.GetTemplateInstance("ItemTooltip", MergeBoard.RootTrans);
    }
}
