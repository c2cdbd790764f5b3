using Engine.Core;
using Engine.UI;
using Game.Shell;
using Game.UI;

namespace Game.Tutorial;

/// <summary>
/// One target raised above the lesson's dimming with its own sorted canvas and ray-caster. A canvas the
/// target already had (a board item's drag layer, the desk's) is given back as it was found.
/// </summary>
public sealed class TutorialLift
{
    public readonly Transform Target;
    public readonly int Order;
    readonly bool _hadCanvas, _hadRaycaster;
    readonly bool _wasEnabled, _wasOverride;
    readonly int _wasOrder;

    public TutorialLift(Transform target, int order)
    {
        this.Target = target;
        this.Order = order;
        var canvas = target.gameObject.GetComponent<Canvas>();
        _hadCanvas = canvas;
        if (canvas)
        {
            _wasEnabled = canvas.enabled;
            _wasOverride = canvas.overrideSorting;
            _wasOrder = canvas.sortingOrder;
        }
        var raycaster = target.gameObject.GetComponent<GraphicRaycaster>();
        _hadRaycaster = raycaster != null && raycaster;
        Apply();
    }

    /// <summary>Lifts, or lifts again after the target's own code lowered it (a drag ending, the desk's layer dropped).</summary>
    public void Apply()
    {
        if (!Target) return;
        var canvas = Target.gameObject.GetComponent<Canvas>();
        if (canvas == null || !canvas || !Target.gameObject.GetComponent<GraphicRaycaster>())
        {
            Gui.AddCanvasRaycaster(Target, Order);
            canvas = Target.gameObject.Part<Canvas>();
        }
        canvas.overrideSorting = true;
        canvas.sortingOrder = Order;
        if (!canvas.enabled) canvas.enabled = true;
    }

    public void Drop()
    {
        if (!Target) return;
        var canvas = Target.gameObject.GetComponent<Canvas>();
        if (_hadCanvas && canvas != null && canvas)
        {
            canvas.overrideSorting = _wasOverride;
            canvas.sortingOrder = _wasOrder;
            canvas.enabled = _wasEnabled;
        }
        else if (canvas != null && canvas) EngineObject.Destroy(canvas);
        var raycaster = Target.gameObject.GetComponent<GraphicRaycaster>();
        if (!_hadRaycaster && raycaster != null && raycaster) EngineObject.Destroy(raycaster);
    }
}
