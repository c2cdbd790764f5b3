using Engine;
using Engine.EventSystems;

namespace Game.Board;

/// <summary>Desktop pointer on an item: resting on it shows the tooltip, a right click opens its merge info.</summary>
public class ItemHover : MonoBehaviour, IPointerEnterHandler, IPointerExitHandler, ISecondaryClickHandler
{
    public Item Product;

    /// <summary>Merge info of a product id; filled in with the chart.</summary>
    public static Action<int> OpenMergeInfo;

    public void OnPointerEnter(PointerEventData eventData)
    {
        if (Product != null && !Product.IsRemoved) ItemTooltip.HoverStart(Product);
    }

    public void OnPointerExit(PointerEventData eventData) => ItemTooltip.HoverEnd(Product);

    public void OnSecondaryClick(PointerEventData eventData)
    {
        if (Product == null || Product.IsRemoved || ItemDropTrigger.HasOneOperation) return;
        ItemTooltip.Hide();
        if (Product.Data.State != Model.ItemState.Box) OpenMergeInfo?.Invoke(Product.Data.Id);
    }

    protected override void OnDisable() => ItemTooltip.HoverEnd(Product);
}
