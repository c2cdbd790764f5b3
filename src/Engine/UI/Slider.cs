/*
 * Keeps a number within two bounds and shows it by moving the anchors of a fill and a handle.
 * Pointer presses and drags become a fraction of the track, which normalizedValue turns into a
 * value; Set then clamps, rounds, stores, redraws and, if asked, notifies. Changes to the bounds
 * or to rounding go through Set silently.
 */
using Engine.Core;
using Engine.EventSystems;

namespace Engine.UI;

/// <summary>A value between <see cref="minValue"/> and <see cref="maxValue"/> shown by a fill and a handle, set by pressing or dragging.</summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    private float _value;
    private float _min;
    private float _max = 1;
    private bool _whole;
    private RectTransform? _fillRect, _handleRect;
    private Direction _direction;

    public UIEvent<float> onValueChanged { get; set; } = new();

    public RectTransform? fillRect { get => _fillRect; set { _fillRect = value; UpdateVisuals(); } }
    public RectTransform? handleRect { get => _handleRect; set { _handleRect = value; UpdateVisuals(); } }
    public Direction direction { get => _direction; set { _direction = value; UpdateVisuals(); } }
    /// <summary>
    /// Set may move the value into the new range without an event: raising the minimum to 5 turns a
    /// value of 3 into 5. UpdateVisuals still has to follow, because an unchanged value makes Set
    /// return early although its fraction has moved.
    /// </summary>
    public float minValue { get => _min; set { _min = value; Set(_value, false); UpdateVisuals(); } }
    public float maxValue { get => _max; set { _max = value; Set(_value, false); UpdateVisuals(); } }
    public bool wholeNumbers { get => _whole; set { _whole = value; Set(_value, false); UpdateVisuals(); } }

    public float value { get => _whole ? MathF.Round(_value) : _value; set => Set(value, true); }

    public float normalizedValue
    {
        // Equal bounds leave no range to divide by, so the fraction is 0.
        get => Mathf.Approximately(_min, _max) ? 0 : Mathf.InverseLerp(_min, _max, value);
        set => this.value = Mathf.Lerp(_min, _max, value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private void Set(float v, bool notify)
    {
        // The bounds may be given in either order; Math.Clamp throws when its lower bound exceeds
        // the upper.
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        if (_whole) v = MathF.Round(v);
        // Stops repeated drag events at the same value from notifying again.
        if (_value == v) return;
        _value = v;
        UpdateVisuals();
        // Comes last, so listeners find the new value and anchors in place.
        if (notify) onValueChanged.Invoke(v);
    }

    private int Axis => _direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;
    private bool Reversed => _direction is Direction.RightToLeft or Direction.TopToBottom;

    protected override void OnEnable() { base.OnEnable(); UpdateVisuals(); }

    private void UpdateVisuals()
    {
        float n = normalizedValue;
        if (Reversed) n = 1 - n;
        int a = Axis;
        if (_fillRect != null && !_fillRect.IsDestroyed)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            // The fill grows from the far end when reversed: a value at 0.25 gives n = 0.75, so it
            // spans 0.75 to 1.
            if (Reversed) { if (a == 0) min.X = n; else min.Y = n; }
            else { if (a == 0) max.X = n; else max.Y = n; }
            if (_fillRect.anchorMin != min) _fillRect.anchorMin = min;
            if (_fillRect.anchorMax != max) _fillRect.anchorMax = max;
        }
        if (_handleRect != null && !_handleRect.IsDestroyed)
        {
            var min = _handleRect.anchorMin; var max = _handleRect.anchorMax;
            // Both anchors meet at one point along the axis; those across it keep their setting.
            if (a == 0) { min.X = max.X = n; } else { min.Y = max.Y = n; }
            _handleRect.anchorMin = min;
            _handleRect.anchorMax = max;
        }
    }

    /// <summary>
    /// Anchors are fractions of the parent, so the pointer is measured against the parent too, not
    /// against the moving handle.
    /// </summary>
    private RectTransform? ClickRect => (_handleRect?.parent ?? _fillRect?.parent) as RectTransform;

    private void SetFromPointer(PointerEventData e)
    {
        var area = ClickRect ?? rectTransform;
        var local = area.InverseTransformPoint(new Vector3(e.position, 0));
        var r = area.rect;
        int a = Axis;
        float t = a == 0 ? Mathf.InverseLerp(r.xMin, r.xMax, local.X) : Mathf.InverseLerp(r.yMin, r.yMax, local.Y);
        // On a track from 0 to 200, a press at 50 gives 0.25, or 0.75 when reversed. Going through
        // normalizedValue also notifies listeners.
        normalizedValue = Reversed ? 1 - t : t;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsActive() && IsInteractable()) SetFromPointer(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsActive() && IsInteractable()) SetFromPointer(eventData);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;
}
