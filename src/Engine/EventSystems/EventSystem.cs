using Engine.Core;

namespace Engine.EventSystems;

/// <summary>
/// The scene's pointer settings and ray-cast entry point. The input module runs whether or not a scene
/// has one; without one the defaults apply.
/// </summary>
public sealed class EventSystem : MonoBehaviour
{
    public static EventSystem? current { get; set; }

    /// <summary>Screen pixels the pointer must travel from the press before a drag begins.</summary>
    public int pixelDragThreshold = 10;
    public bool sendNavigationEvents = true;

    public GameObject? currentSelectedGameObject { get; private set; }
    public void SetSelectedGameObject(GameObject? go) => currentSelectedGameObject = go;

    protected override void OnEnable()
    {
        if (current == null || !current) current = this;
    }

    protected override void OnDisable()
    {
        if (current == this) current = null;
    }

    /// <summary>True when the pointer is over a ray-cast UI graphic.</summary>
    public bool IsPointerOverGameObject() => IsPointerOverGameObject(0);

    public bool IsPointerOverGameObject(int pointerId) => EventSystemRunner.PointerOverUI;

    /// <summary>Everything under <c>data.position</c>, topmost first.</summary>
    public void RaycastAll(PointerEventData data, List<RaycastResult> results) => Engine.UI.CanvasSystem.Raycast(data.position, results);
}
