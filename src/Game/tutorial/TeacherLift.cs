using Engine;
using Engine.UI;
using Game.UI;

namespace Game.Tutorial;

/// <summary>
/// One target raised above the lesson's dimming with its own sorted canvas and ray-caster. A canvas the
/// target already had (a board item's drag layer, the desk's) is given back as it was found.
/// </summary>
public sealed class TeacherLift
{
    public readonly Transform target;
    public readonly int order;
    readonly bool _hadCanvas, _hadRaycaster;
    readonly bool _wasEnabled, _wasOverride;
    readonly int _wasOrder;

    public TeacherLift(Transform target, int order)
    {
        this.target = target;
        this.order = order;
        var canvas = target.gameObject.GetComponent<Canvas>();
        _hadCanvas = canvas != null && canvas;
        if (_hadCanvas)
        {
            _wasEnabled = canvas.enabled;
            _wasOverride = canvas.overrideSorting;
            _wasOrder = canvas.sortingOrder;
        }
        var raycaster = target.gameObject.GetComponent<GraphicRaycaster>();
        _hadRaycaster = raycaster != null && raycaster;
        apply();
    }

    /// <summary>Lifts, or lifts again after the target's own code lowered it (a drag ending, the desk's layer dropped).</summary>
    public void apply()
    {
        if (!target) return;
        var canvas = target.gameObject.GetComponent<Canvas>();
        if (canvas == null || !canvas || !target.gameObject.GetComponent<GraphicRaycaster>())
        {
            GUIManager.AddCanvasRaycaster(target, order);
            canvas = target.gameObject.GetComponent<Canvas>();
        }
        canvas.overrideSorting = true;
        canvas.sortingOrder = order;
        if (!canvas.enabled) canvas.enabled = true;
    }

    public void drop()
    {
        if (!target) return;
        var canvas = target.gameObject.GetComponent<Canvas>();
        if (_hadCanvas && canvas != null && canvas)
        {
            canvas.overrideSorting = _wasOverride;
            canvas.sortingOrder = _wasOrder;
            canvas.enabled = _wasEnabled;
        }
        else if (canvas != null && canvas) EngineObject.Destroy(canvas);
        var raycaster = target.gameObject.GetComponent<GraphicRaycaster>();
        if (!_hadRaycaster && raycaster != null && raycaster) EngineObject.Destroy(raycaster);
    }
}
