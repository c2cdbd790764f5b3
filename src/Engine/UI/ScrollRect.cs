/*
 * Moves a content rectangle behind a viewport and keeps its edges from leaving gaps there. Drag
 * and wheel handlers set the position directly, and LateUpdate then adds inertia, pulls content
 * back from beyond an end and estimates the fling speed during a drag. They share CalculateOffset,
 * which tells how far a planned move would have to be corrected. LateUpdate also raises
 * onValueChanged by comparing positions between frames, so moves made by other code are reported
 * too.
 */
using Engine.Core;
using Engine.EventSystems;

namespace Engine.UI;

/// <summary>
/// Scrolls <see cref="content"/> inside <see cref="viewport"/> by dragging and the wheel, with inertia after
/// a fling and an elastic (or hard) stop at the ends. Positions are the content's anchored position.
/// </summary>
public class ScrollRect : MonoBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType { Unrestricted, Elastic, Clamped }

    public RectTransform? content;
    private RectTransform? _viewport;
    public RectTransform viewport { get => _viewport ?? rectTransform; set => _viewport = value; }
    public bool horizontal = true;
    public bool vertical = true;
    public MovementType movementType = MovementType.Elastic;
    public float elasticity = 0.1f;
    public bool inertia = true;
    public float decelerationRate = 0.135f;
    /// <summary>Content units moved per wheel notch.</summary>
    public float scrollSensitivity = 60f;
    /// <summary>
    /// Content units per second; measured while dragging and used up by LateUpdate after release.
    /// </summary>
    public Vector2 velocity;

    public UIEvent<Vector2> onValueChanged { get; set; } = new();

    private Vector2 _pointerStartLocal;
    private Vector2 _contentStartPosition;
    /// <summary>
    /// Content position as LateUpdate last saw it, used both for the drag speed and for detecting
    /// changes; it means nothing until _hasPrev is set.
    /// </summary>
    private Vector2 _prevPosition;
    private bool _dragging;
    private bool _hasPrev;

    public bool isDragging => _dragging;

    // ---- bounds in the viewport's space ----

    private Rect ViewBounds => viewport.rect;

    /// <summary>
    /// Measures the content in the viewport's local space, where it can be compared with
    /// ViewBounds; taking min and max again keeps the corners ordered if a scale flips them.
    /// </summary>
    private Rect ContentBounds()
    {
        if (content == null) return default;
        var r = content.rect;
        var m = content.LocalToWorld;
        var vp = viewport;
        var a = vp.WorldToLocalPoint(Vector2.Transform(r.min, m));
        var b = vp.WorldToLocalPoint(Vector2.Transform(r.max, m));
        var min = Vector2.Min(a, b); var max = Vector2.Max(a, b);
        // Content smaller than the view counts as view-sized, kept where its pivot puts it.
        var size = max - min; var view = ViewBounds.size;
        var pivot = content.pivot;
        var pos = (min + max) * 0.5f;
        // Padding grows away from the pivot. On Y, content 100 high in a view of 300 with pivot 1
        // has its centre lowered by 200 * 0.5 = 100, so its top edge stays put and the extra space
        // lies below.
        if (size.X < view.X) { pos.X -= (view.X - size.X) * (pivot.X - 0.5f); size.X = view.X; }
        if (size.Y < view.Y) { pos.Y -= (view.Y - size.Y) * (pivot.Y - 0.5f); size.Y = view.Y; }
        return new Rect(pos.X - size.X * 0.5f, pos.Y - size.Y * 0.5f, size.X, size.Y);
    }

    /// <summary>
    /// Returns the shift that closes the gap left after moving by delta, or zero. With a view from
    /// 0 to 100 and content from 0 to 300, a delta of 20 gives -20 and a delta of -250 gives 50.
    /// Bounds are never smaller than the view, so an axis cannot have gaps at both ends; the 0.001
    /// margin ignores rounding.
    /// </summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var off = Vector2.Zero;
        if (movementType == MovementType.Unrestricted || content == null) return off;
        var cb = ContentBounds(); var vb = ViewBounds;
        if (horizontal)
        {
            float min = cb.xMin + delta.X, max = cb.xMax + delta.X;
            float maxOff = vb.xMax - max, minOff = vb.xMin - min;
            if (minOff < -0.001f) off.X = minOff; else if (maxOff > 0.001f) off.X = maxOff;
        }
        if (vertical)
        {
            float min = cb.yMin + delta.Y, max = cb.yMax + delta.Y;
            float maxOff = vb.yMax - max, minOff = vb.yMin - min;
            if (maxOff > 0.001f) off.Y = maxOff; else if (minOff < -0.001f) off.Y = minOff;
        }
        return off;
    }

    /// <summary>
    /// Turns overshoot into a softer one that nears viewSize but does not reach it: 100 over in a
    /// view of 100 gives about 35.
    /// </summary>
    private static float RubberDelta(float over, float viewSize) =>
        (1 - 1 / (MathF.Abs(over) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(over);

    /// <summary>
    /// An axis that is switched off keeps its current coordinate, whatever the caller passes.
    /// </summary>
    protected virtual void SetContentAnchoredPosition(Vector2 p)
    {
        if (content == null) return;
        var cur = content.anchoredPosition;
        if (!horizontal) p.X = cur.X;
        if (!vertical) p.Y = cur.Y;
        if (p != cur) content.anchoredPosition = p;
    }

    // ---- normalised position: 0 = left / bottom, 1 = right / top ----

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set { SetNormalized(value.X, 0); SetNormalized(value.Y, 1); }
    }

    public float horizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(value, 0); }
    public float verticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(value, 1); }

    private float GetNormalized(int axis)
    {
        if (content == null) return 0;
        var cb = ContentBounds(); var vb = ViewBounds;
        float cs = axis == 0 ? cb.width : cb.height, vs = axis == 0 ? vb.width : vb.height;
        float cmin = axis == 0 ? cb.xMin : cb.yMin, vmin = axis == 0 ? vb.xMin : vb.yMin;
        // Content that fits has no range to divide by, so the answer is just one end or the other.
        if (cs <= vs + 0.001f) return vmin > cmin ? 1 : 0;
        return (vmin - cmin) / (cs - vs);
    }

    /// <summary>
    /// Inverse of GetNormalized: with a view of 100 and content of 300, value 1 wants the content's
    /// low edge 200 below the view's. It writes the position itself, so it also moves an axis that
    /// is switched off. The value is not clamped, and a move of 0.01 or less leaves the velocity
    /// alone.
    /// </summary>
    private void SetNormalized(float value, int axis)
    {
        if (content == null) return;
        var cb = ContentBounds(); var vb = ViewBounds;
        float hidden = axis == 0 ? cb.width - vb.width : cb.height - vb.height;
        float wantMin = (axis == 0 ? vb.xMin : vb.yMin) - value * hidden;
        float delta = wantMin - (axis == 0 ? cb.xMin : cb.yMin);
        var p = content.anchoredPosition;
        if (MathF.Abs(delta) <= 0.01f) return;
        if (axis == 0) p.X += delta; else p.Y += delta;
        content.anchoredPosition = p;
        velocity = Vector2.Zero;
    }

    public void StopMovement() => velocity = Vector2.Zero;

    // ---- pointer ----

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => velocity = Vector2.Zero;

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || content == null) return;
        _pointerStartLocal = viewport.WorldToLocalPoint(eventData.position);
        _contentStartPosition = content.anchoredPosition;
        _dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || content == null) return;
        var local = viewport.WorldToLocalPoint(eventData.position);
        // Starts from the position at the beginning of the drag, not the last one, so rubber
        // resistance does not pile up from event to event.
        var pos = _contentStartPosition + (local - _pointerStartLocal);
        var off = CalculateOffset(pos - content.anchoredPosition);
        pos += off;
        if (movementType == MovementType.Elastic)
        {
            var vs = ViewBounds.size;
            // Adding off has put the content exactly at its end; this lets it back out by the
            // softened distance.
            if (off.X != 0) pos.X -= RubberDelta(off.X, vs.X);
            if (off.Y != 0) pos.Y -= RubberDelta(off.Y, vs.Y);
        }
        SetContentAnchoredPosition(pos);
    }

    /// <summary>
    /// Velocity is kept, which lets LateUpdate carry on the fling.
    /// </summary>
    public virtual void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public virtual void OnScroll(PointerEventData data)
    {
        if (!isActiveAndEnabled || content == null) return;
        var d = data.scrollDelta;
        // Wheel up (positive) shows what lies above: the content moves down.
        if (vertical && !horizontal) { if (MathF.Abs(d.X) > MathF.Abs(d.Y)) d.Y = d.X; d.X = 0; }
        // A one-axis view takes the stronger wheel direction, so a vertical wheel also scrolls a
        // horizontal strip.
        if (horizontal && !vertical) { if (MathF.Abs(d.Y) > MathF.Abs(d.X)) d.X = d.Y; d.Y = 0; }
        var pos = content.anchoredPosition + new Vector2(d.X, -d.Y) * scrollSensitivity;
        // Only Clamped stops here; Elastic may overshoot and is pulled back by LateUpdate.
        if (movementType == MovementType.Clamped) pos += CalculateOffset(pos - content.anchoredPosition);
        SetContentAnchoredPosition(pos);
        velocity = Vector2.Zero;
    }

    protected override void OnDisable()
    {
        _dragging = false;
        velocity = Vector2.Zero;
    }

    protected override void LateUpdate()
    {
        if (content == null) return;
        float dt = Time.unscaledDeltaTime;
        var off = CalculateOffset(Vector2.Zero);
        if (!_dragging && dt > 0 && (off != Vector2.Zero || velocity != Vector2.Zero))
        {
            var pos = content.anchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float o = axis == 0 ? off.X : off.Y;
                float v = axis == 0 ? velocity.X : velocity.Y;
                float p = axis == 0 ? pos.X : pos.Y;
                // Tested before inertia, so elastic content returns to its end even with inertia
                // off.
                if (movementType == MovementType.Elastic && o != 0)
                {
                    float end = p + o;
                    p = SmoothDamp(p, end, ref v, inertia ? elasticity * 3 : elasticity, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    // Damping alone only creeps towards the end, moving the content a hair every frame forever.
                    if (MathF.Abs(end - p) < 0.5f) { p = end; v = 0; }
                }
                else if (inertia)
                {
                    // The rate is the share of speed left after one second, whatever the frame
                    // rate: at 0.135, a speed of 1000 falls to 135.
                    v *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else v = 0;
                if (axis == 0) { pos.X = p; velocity.X = v; } else { pos.Y = p; velocity.Y = v; }
            }
            if (movementType == MovementType.Clamped) pos += CalculateOffset(pos - content.anchoredPosition);
            SetContentAnchoredPosition(pos);
        }
        // Must run before _prevPosition is updated below. Blending smooths uneven pointer moves: a
        // frame of 1/60 s takes about a sixth of the new speed, and one of 0.1 s or more takes all
        // of it.
        if (_dragging && inertia && dt > 0 && _hasPrev)
        {
            var nv = (content.anchoredPosition - _prevPosition) / dt;
            velocity = Vector2.Lerp(velocity, nv, MathF.Min(1, dt * 10));
        }
        var now = content.anchoredPosition;
        if (!_hasPrev || now != _prevPosition)
        {
            bool first = !_hasPrev;
            _prevPosition = now;
            _hasPrev = true;
            // The first position seen is only recorded, without an event.
            if (!first) onValueChanged.Invoke(normalizedPosition);
        }
    }

    /// <summary>
    /// Moves current towards target like a damped spring, carrying its speed in velocity between
    /// frames. dt must be above zero, as LateUpdate ensures, because it is a divisor below.
    /// </summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float result = target + (change + temp) * exp;
        // True when the step has reached or passed the target from either side; it then stops
        // there with zero velocity, so there is no bounce.
        if (target - current > 0 == result > target) { result = target; velocity = (result - target) / dt; }
        return result;
    }
}
