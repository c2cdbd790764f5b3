using Engine.Core;
using Engine.EventSystems;

namespace Engine.UI;

/// <summary>
/// Base of the controls. It reacts to the pointer with a colour tint and, when asked, a press scale.
/// A control is interactable only when its own flag and every canvas group above it allow it.
/// </summary>
public class Selectable : MonoBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public enum Transition { None, ColorTint }

    private bool _interactable = true;
    private Vector3 _restScale;
    private bool _scaled;

    public Transition transition = Transition.ColorTint;
    public ColorBlock colors = ColorBlock.defaultColorBlock;
    public Graphic? targetGraphic;

    /// <summary>Shrinks the control to <see cref="pressScale"/> while it is held down.</summary>
    public bool scaleOnPress;
    public float pressScale = 0.92f;

    public bool interactable
    {
        get => _interactable;
        set { if (_interactable == value) return; _interactable = value; UpdateVisual(); }
    }

    protected bool isPointerInside { get; private set; }
    protected bool isPointerDown { get; private set; }

    public Image? image { get => targetGraphic as Image; set => targetGraphic = value; }

    /// <summary>False when switched off here or by a canvas group above.</summary>
    public bool IsInteractable()
    {
        if (!_interactable) return false;
        for (var t = transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.Components;
            bool stop = false;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup g || !g.enabled || g.IsDestroyed) continue;
                if (!g.interactable) return false;
                if (g.ignoreParentGroups) stop = true;
            }
            if (stop) break;
        }
        return true;
    }

    public bool IsActive() => isActiveAndEnabled;

    protected override void Awake()
    {
        targetGraphic ??= gameObject.GetComponent<Graphic>();
    }

    protected override void OnEnable() => UpdateVisual();

    protected override void OnDisable()
    {
        isPointerDown = false;
        isPointerInside = false;
        RestoreScale();
        UpdateVisual();
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        isPointerDown = true;
        if (scaleOnPress && IsInteractable() && !_scaled)
        {
            _restScale = transform.localScale;
            transform.localScale = _restScale * pressScale;
            _scaled = true;
        }
        UpdateVisual();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        isPointerDown = false;
        RestoreScale();
        UpdateVisual();
    }

    public virtual void OnPointerEnter(PointerEventData eventData) { isPointerInside = true; UpdateVisual(); }
    public virtual void OnPointerExit(PointerEventData eventData) { isPointerInside = false; UpdateVisual(); }

    private void RestoreScale()
    {
        if (!_scaled) return;
        _scaled = false;
        if (!IsDestroyed) transform.localScale = _restScale;
    }

    protected void UpdateVisual()
    {
        // Builders often add the graphic after the button, so look again until there is one.
        targetGraphic ??= IsDestroyed ? null : gameObject.GetComponent<Graphic>();
        if (transition != Transition.ColorTint || targetGraphic == null || targetGraphic.IsDestroyed) return;
        var c = !IsInteractable() ? colors.disabledColor
            : isPointerDown && isPointerInside ? colors.pressedColor
            : isPointerInside ? colors.highlightedColor
            : colors.normalColor;
        targetGraphic.CrossFadeColor(c * colors.colorMultiplier, colors.fadeDuration, true, true);
    }
}
