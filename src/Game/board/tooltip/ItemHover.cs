using Engine.Core;
using Engine.EventSystems;

namespace Game.Board;

/// <summary>Desktop pointer on an item: resting on it shows the tooltip, a right click opens its merge info.</summary>
public class ItemHover : MonoBehaviour, IPointerEnterHandler, IPointerExitHandler, ISecondaryClickHandler
{
    // Fields left at null! are wired by the template builder, or in Awake/Setup, before use.
    public Item Product = null!;

    protected override void Awake() => ItemTooltip.Watch();

    public void OnPointerEnter(PointerEventData eventData)
    {
        if (Product != null && !Product.IsRemoved) ItemTooltip.HoverStart(Product);
    }

    public void OnPointerExit(PointerEventData eventData) => ItemTooltip.HoverEnd(Product);

    public void OnSecondaryClick(PointerEventData eventData)
    {
        if (Product == null || Product.IsRemoved || ItemDropTrigger.HasOneOperation) return;
        ItemTooltip.Hide();
        if (Product.Data.State != Model.ItemState.Box) MergeInfo.Open(Product.Data.Id);
    }

    protected override void OnDisable() => ItemTooltip.HoverEnd(Product);
}
