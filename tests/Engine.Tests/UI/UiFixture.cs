using Engine.Core;
using Engine.EventSystems;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A headless host with one scaled root canvas at the 1080×1920 reference, and a pointer driver.</summary>
public sealed class UiFixture : IDisposable
{
    public TestHost T { get; }
    public Canvas Canvas { get; }
    public PointerDriver Pointer { get; }

    public UiFixture(int width = 540, int height = 960)
    {
        T = new TestHost(width, height);
        var go = new GameObject("Canvas");
        Canvas = go.AddComponent<Canvas>();
        go.AddComponent<CanvasScaler>();
        go.AddComponent<GraphicRaycaster>();
        new GameObject("EventSystem").AddComponent<EventSystem>();
        Pointer = new PointerDriver(T.Host);
        T.Step();
    }

    /// <summary>A child rectangle anchored at the parent's bottom-left, at (x, y) with size (w, h) in reference units.</summary>
    public static RectTransform Rect(string name, Transform parent, float x, float y, float w, float h)
    {
        var go = new GameObject(name);
        var rt = go.rectTransform;
        rt.SetParent(parent, false);
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = Vector2.Zero;
        rt.anchoredPosition = new Vector2(x, y);
        rt.sizeDelta = new Vector2(w, h);
        return rt;
    }

    public Image Panel(string name, float x, float y, float w, float h, Transform? parent = null) =>
        Rect(name, parent ?? Canvas.transform, x, y, w, h).gameObject.AddComponent<Image>();

    /// <summary>Names of what is under a reference point, topmost first.</summary>
    public List<string> HitsAt(float x, float y)
    {
        var hits = new List<RaycastResult>();
        CanvasSystem.Raycast(PointerDriver.CanvasToScreen(Canvas, new Vector2(x, y)), hits);
        return hits.Select(h => h.gameObject!.name).ToList();
    }

    public Vector2 Screen(float x, float y) => PointerDriver.CanvasToScreen(Canvas, new Vector2(x, y));

    public void Dispose() => T.Dispose();
}
