using Engine.Core;

namespace Engine.UI;

/// <summary>
/// A screen-space overlay surface. A root canvas covers the window; a nested canvas draws inside its
/// parent's batch unless it overrides sorting, in which case it draws (and is ray-cast) in its own order.
/// </summary>
public sealed class Canvas : MonoBehaviour
{
    private int _sortingOrder;
    private bool _overrideSorting;

    public int sortingOrder { get => _sortingOrder; set { if (_sortingOrder == value) return; _sortingOrder = value; CanvasSystem.MarkOrderDirty(this); } }
    public bool overrideSorting { get => _overrideSorting; set { if (_overrideSorting == value) return; _overrideSorting = value; CanvasSystem.MarkOrderDirty(this); } }

    /// <summary>Flags as an int, the way content sets them (25 = TexCoord1 | Normal | Tangent).</summary>
    public int additionalShaderChannels;

    public AdditionalCanvasShaderChannels additionalShaderChannelFlags
    {
        get => (AdditionalCanvasShaderChannels)additionalShaderChannels;
        set => additionalShaderChannels = (int)value;
    }

    /// <summary>Set by the canvas scaler of a root canvas.</summary>
    public float scaleFactor { get; internal set; } = 1f;

    public bool pixelPerfect;

    /// <summary>The nearest enabled canvas above this one, or null for a root canvas.</summary>
    public Canvas? parentCanvas
    {
        get
        {
            for (var t = transform.parent; t != null; t = t.parent)
            {
                var c = t.gameObject.GetComponent<Canvas>();
                if (c != null && c.enabled) return c;
            }
            return null;
        }
    }

    public bool isRootCanvas => parentCanvas == null;

    public Canvas rootCanvas
    {
        get
        {
            var c = this;
            for (var p = parentCanvas; p != null; p = p.parentCanvas) c = p;
            return c;
        }
    }

    /// <summary>Draws in its own order: a root, or a nested canvas that overrides sorting.</summary>
    internal bool OwnsBatch => _overrideSorting || isRootCanvas;

    /// <summary>The sorting order this canvas draws with (inherited from the batch it belongs to).</summary>
    public int renderOrder
    {
        get
        {
            for (var c = this; c != null; c = c.parentCanvas) if (c.OwnsBatch) return c._sortingOrder;
            return 0;
        }
    }

    protected override void OnEnable() => CanvasSystem.Register(this);
    protected override void OnDisable() => CanvasSystem.Unregister(this);

    /// <summary>Applies layout now, e.g. before reading sizes a layout group sets.</summary>
    public static void ForceUpdateCanvases() => CanvasSystem.Layout(force: true);
}
