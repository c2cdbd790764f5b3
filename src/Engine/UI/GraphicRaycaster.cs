using Engine.Core;

namespace Engine.UI;

/// <summary>Lets the pointer hit the graphics of the canvas on the same object.</summary>
public sealed class GraphicRaycaster : MonoBehaviour
{
    public enum BlockingObjects { None, TwoD, ThreeD, All }

    /// <summary>Kept for content that sets it; nothing but graphics blocks the pointer here.</summary>
    public BlockingObjects blockingObjects = BlockingObjects.None;
    public bool ignoreReversedGraphics = true;

    public Canvas? canvas => gameObject.GetComponent<Canvas>();

    protected override void OnEnable() => CanvasSystem.MarkOrderDirty(this);
    protected override void OnDisable() => CanvasSystem.MarkOrderDirty(this);
}
