using Engine.Core;
using Engine.UI;

namespace Game.UI;

public partial class Gui
{
    /// <summary>A full-parent rectangle named <paramref name="name"/>; with a sort layer it gets its own canvas.</summary>
    public static RectTransform CreateTrans(string name, Transform parent, int sortLayer = NoSortLayer)
    {
        var go = new GameObject(name);
        var rt = go.rectTransform;
        rt.SetParent(parent, false);
        rt.StretchToParent();
        rt.localPosition = Vector3.Zero;
        rt.localScale = Vector3.One;
        if (sortLayer != NoSortLayer) AddCanvasRaycaster(rt, sortLayer);
        return rt;
    }

    /// <summary>Gives <paramref name="trans"/> its own sorted canvas and a ray-caster (the tutorial lifts targets with it).</summary>
    public static void AddCanvasRaycaster(Transform trans, int sortLayer)
    {
        if (trans == null) { Debug.LogError("Transform is null"); return; }
        var go = trans.gameObject;
        var canvas = go.GetComponent<Canvas>() ?? go.AddComponent<Canvas>();
        if (go.GetComponent<GraphicRaycaster>() == null) go.AddComponent<GraphicRaycaster>();
        canvas.overrideSorting = true;
        canvas.sortingOrder = sortLayer;
        // TexCoord1 | Normal | Tangent, which some effects read.
        canvas.additionalShaderChannels = 25;
    }

    public static int GetSortLayer(Transform trans)
    {
        if (trans == null) { Debug.LogError("Transform is null"); return 0; }
        var canvas = trans.gameObject.GetComponent<Canvas>();
        return canvas != null ? canvas.sortingOrder : 0;
    }

    public static void RemoveCanvasRaycaster(Transform trans)
    {
        if (trans == null) { Debug.LogError("Transform is null"); return; }
        var raycaster = trans.gameObject.GetComponent<GraphicRaycaster>();
        if (raycaster != null) EngineObject.Destroy(raycaster);
        var canvas = trans.gameObject.GetComponent<Canvas>();
        if (canvas != null) EngineObject.Destroy(canvas);
    }
}
