using Engine;
using Engine.EventSystems;

namespace Game.Board;

/// <summary>Desktop pointer on an item: resting on it shows the tooltip, a right click opens its merge info.</summary>
public class ProductHover : MonoBehaviour, IPointerEnterHandler, IPointerExitHandler, ISecondaryClickHandler
{
    public Product product;

    /// <summary>Merge info of a product id; filled in with the chart.</summary>
    public static Action<int> openMergeInfo;

    public void OnPointerEnter(PointerEventData eventData)
    {
        if (product != null && !product.isDestroyed) ItemTooltip.hoverStart(product);
    }

    public void OnPointerExit(PointerEventData eventData) => ItemTooltip.hoverEnd(product);

    public void OnSecondaryClick(PointerEventData eventData)
    {
        if (product == null || product.isDestroyed || ProductMoveTrigger.hasOneOperation) return;
        ItemTooltip.hide();
        if (product.data.state != Model.ProductState.Box) openMergeInfo?.Invoke(product.data.id);
    }

    protected override void OnDisable() => ItemTooltip.hoverEnd(product);
}
