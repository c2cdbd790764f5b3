using Engine.Core;
using Game.Economy;
using Game.Model;
using Game.UI;

namespace Game.Board;

/// <summary>
/// The board's screens made on first need (the item detail panel, the undo toast, the tooltip); as other
/// folders see them, the bag's item views that a closing settings dialog parks again (<see cref="IBagViews"/>)
/// and the items the loop's dialogs ask about (<see cref="IBoardItems"/>).
/// </summary>
public sealed class BoardScreens : IBagViews, IBoardItems
{
    public static readonly BoardScreens Instance = new();

    public bool IsDragging => ItemDropTrigger.HasOneOperation;

    public void OpenInfo(int productId) => MergeInfo.Open(productId);

    /// <summary>Every bag item's view back in the hidden holder, if the board exists.</summary>
    public void Park()
    {
        if (MergeBoard.ProductManager == null || !MergeBoard.BagHideTrans) return;
        foreach (Item p in MergeBoard.ProductManager.GetBagsProducts().ToArray())
            if (p && !p.IsPendingDestroy) p.PutToBagTmp();
    }

    /// <summary>The panel, the undo toast and the tooltip, made once under the board the first time they are needed.</summary>
    public static ItemDetailStrip? Ensure()
    {
        if (ItemDetailStrip.Ins != null && !ItemDetailStrip.Ins.IsDestroyed) return ItemDetailStrip.Ins;
        RectTransform? bottom = MergeBoard.RootTrans ? MergeBoard.RootTrans.Find("bottom") as RectTransform : null;
        if (bottom == null) return null;
        GameObject? panel = BoardRules.GetTemplateInstance("ProductDetail", bottom);
        if (panel == null) return null;
        panel.rectTransform.anchoredPosition = new Vector2(-80, 0);
        GameObject? undo = BoardRules.GetTemplateInstance("SellUndo", bottom);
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
