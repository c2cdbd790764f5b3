/*
 * Turns one mouse or first touch into enter, exit, press, drag, click, drop and scroll events.
 * Process takes a frame's pointer state, finds press and release by comparing it with the previous
 * frame, ray-casts, and then runs Hover, Press, Release or Drag, scrolling and Secondary in that
 * order. The static fields and the single shared PointerEventData carry the gesture from frame to
 * frame, so Press must set up what Drag and Release later read. Reset drops all of that between
 * runs.
 */
using Engine.Core;
using Engine.UI;

namespace Engine.EventSystems;

/// <summary>
/// The input module: turns the frame's pointer state into pointer events. It owns press and drag state;
/// the ray-cast says what is under the pointer, topmost first. A tap is a press and release without a drag.
/// </summary>
internal static class EventSystemRunner
{
    /// <summary>
    /// One instance is reused for every event, so a handler that keeps a reference will see its
    /// values change.
    /// </summary>
    private static readonly PointerEventData s_pointer = new() { pointerId = 0 };
    private static readonly List<RaycastResult> s_hits = new(16);
    /// <summary>
    /// Held state of the previous frame; press and release are the differences from it.
    /// </summary>
    private static bool s_held;
    /// <summary>
    /// False until a first position is known, so the first frame reports no movement instead of a
    /// jump from the origin.
    /// </summary>
    private static bool s_hadPosition;
    private static Vector2 s_lastPos;
    private static float s_pressTime;
    private static bool s_secondaryHeld;
    /// <summary>
    /// The handler found when the secondary button went down, or null when no right click is in
    /// progress.
    /// </summary>
    private static GameObject? s_secondaryPress;

    /// <summary>
    /// Measured from the release that made the last click to the next press, not from press to
    /// press.
    /// </summary>
    internal const float DoubleClickSeconds = 0.3f;

    /// <summary>The mouse / first touch, for tests and diagnostics.</summary>
    internal static PointerEventData Pointer => s_pointer;
    internal static bool PointerOverUI { get; private set; }

    /// <summary>
    /// Forgets the gesture silently: no exit, pointer-up or end-drag events are sent.
    /// </summary>
    internal static void Reset()
    {
        s_held = false;
        s_secondaryHeld = false;
        s_secondaryPress = null;
        s_hadPosition = false;
        s_lastPos = default;
        PointerOverUI = false;
        var p = s_pointer;
        p.pointerEnter = p.pointerPress = p.rawPointerPress = p.lastPress = p.pointerDrag = null;
        p.hovered.Clear();
        p.dragging = false;
        p.eligibleForClick = false;
        p.clickCount = 0;
        p.clickTime = 0;
        p.pointerCurrentRaycast = default;
        p.pointerPressRaycast = default;
        p.eventSystem = null;
        EventSystem.current = null;
        Input.Reset();
    }

    /// <summary>True once the pointer has left the press position by at least the threshold (screen pixels).</summary>
    public static bool ShouldStartDrag(Vector2 pressPos, Vector2 currentPos, float threshold, bool useDragThreshold = true) =>
        !useDragThreshold || (pressPos - currentPos).LengthSquared() >= threshold * threshold;

    internal static void Process(EngineHost host)
    {
        var state = host.InputState;
        var es = EventSystem.current;
        var data = s_pointer;
        data.eventSystem = es;
        data.Reset();

        var pos = state.PointerPosition;
        bool held = state.PointerHeld;
        bool pressed = held && !s_held;
        bool released = !held && s_held;
        data.delta = s_hadPosition ? pos - s_lastPos : Vector2.Zero;
        data.position = pos;
        data.scrollDelta = state.ScrollDelta;
        // Touch input is updated before the early return below, so it keeps working while the
        // event system is disabled.
        UpdateTouch(pos, data.delta, pressed, released, held);
        s_hadPosition = true;
        s_lastPos = pos;
        s_held = held;

        // The held flag and last position are already stored, so re-enabling causes neither a
        // false press nor a jump in delta. Having no event system at all does not stop processing.
        if (es != null && !es.isActiveAndEnabled) return;

        // A pointer outside the window is over nothing.
        if (state.PointerPresent) CanvasSystem.Raycast(pos, s_hits);
        else s_hits.Clear();
        var hit = s_hits.Count > 0 ? s_hits[0] : default;
        data.pointerCurrentRaycast = hit;
        PointerOverUI = hit.isValid;
        var go = hit.gameObject;

        // Hover goes first, so an object that the pointer reaches and presses in the same frame
        // gets its enter before its pointer-down.
        Hover(data, go);
        if (pressed) Press(data, go, hit);
        if (released) Release(data, go);
        else if (held && !pressed) Drag(data, es?.pixelDragThreshold ?? 10);
        if (data.scrollDelta != Vector2.Zero && go != null)
            ExecuteEvents.ExecuteHierarchy(go, data, ExecuteEvents.scrollHandler);
        Secondary(data, go, state.SecondaryHeld, held);
    }

    /// <summary>A right click: press and release over the same handler; a left press meanwhile cancels it.</summary>
    private static void Secondary(PointerEventData data, GameObject? go, bool secondaryHeld, bool primaryHeld)
    {
        bool pressed = secondaryHeld && !s_secondaryHeld;
        bool released = !secondaryHeld && s_secondaryHeld;
        // Stored before the primary check, so a right press made during a left hold is used up and
        // cannot turn into a click once the left button is let go.
        s_secondaryHeld = secondaryHeld;
        if (primaryHeld) { s_secondaryPress = null; return; }
        if (pressed) s_secondaryPress = ExecuteEvents.GetEventHandler<ISecondaryClickHandler>(go);
        if (!released) return;
        var target = s_secondaryPress;
        s_secondaryPress = null;
        if (target == null || target != ExecuteEvents.GetEventHandler<ISecondaryClickHandler>(go)) return;
        // The event data is shared, so the button is switched for this one event and then put
        // back.
        data.button = PointerEventData.InputButton.Right;
        ExecuteEvents.Execute(target, data, ExecuteEvents.secondaryClickHandler);
        data.button = PointerEventData.InputButton.Left;
    }

    private static void UpdateTouch(Vector2 pos, Vector2 delta, bool pressed, bool released, bool held)
    {
        // The touch is still reported on the release frame, so callers can see Ended; the count
        // drops to 0 on the next frame.
        if (!held && !released) { Input.s_touchCount = 0; return; }
        Input.s_touchCount = 1;
        // Taken by reference so the writes land in Input's own touch and not in a copy.
        ref var t = ref Input.s_touch;
        t.fingerId = 0;
        t.position = pos;
        t.rawPosition = pos;
        t.deltaPosition = pressed ? Vector2.Zero : delta;
        t.deltaTime = Time.unscaledDeltaTime;
        t.tapCount = 1;
        // Press and release cannot both be true, and each outranks movement: a touch that moves on
        // its last frame reports Ended.
        t.phase = pressed ? TouchPhase.Began : released ? TouchPhase.Ended : delta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
    }

    private static void Press(PointerEventData data, GameObject? go, in RaycastResult hit)
    {
        data.eligibleForClick = true;
        // Movement that brought the pointer here is not part of the gesture.
        data.delta = Vector2.Zero;
        data.dragging = false;
        // Restored on each press, before the potential-drag event at the end, so a handler of that
        // event can turn the threshold off for this gesture only.
        data.useDragThreshold = true;
        data.pressPosition = data.position;
        data.pointerPressRaycast = hit;

        // Falls back to the click handler when nothing takes the pointer-down, so an object that
        // handles only clicks can still be matched on release.
        var pressTarget = ExecuteEvents.ExecuteHierarchy(go, data, ExecuteEvents.pointerDownHandler)
                          ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(go);
        float now = Time.unscaledTime;
        // A click released at 1.00 s followed by a press on the same target at 1.25 s counts 2; a
        // press at 1.35 s starts again at 1.
        if (pressTarget != null && pressTarget == data.lastPress && now - data.clickTime < DoubleClickSeconds) data.clickCount++;
        else data.clickCount = 1;
        s_pressTime = now;
        data.pointerPress = pressTarget;
        data.rawPointerPress = go;
        // The drag target is fixed at the press, so it keeps receiving the drag after the pointer
        // leaves it.
        data.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(go);
        if (data.pointerDrag != null) ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.initializePotentialDrag);
    }

    private static void Drag(PointerEventData data, int threshold)
    {
        if (data.pointerDrag == null) return;
        // The test compares squared distances and includes the limit: with a threshold of 10, a
        // move of (6, 8) gives 100 against 100 and starts the drag.
        if (!data.dragging && ShouldStartDrag(data.pressPosition, data.position, threshold, data.useDragThreshold))
        {
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.beginDragHandler);
            data.dragging = true;
            // A drag is never a tap, even when the same object handles both.
            data.eligibleForClick = false;
            // A separate press target gets its pointer-up now and is forgotten, so Release does
            // not send a second one. If one object handles both, it stays pressed until the
            // release.
            if (data.pointerPress != null && data.pointerPress != data.pointerDrag)
            {
                ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
                data.pointerPress = null;
                data.rawPointerPress = null;
            }
        }
        if (data.dragging && data.delta != Vector2.Zero && data.pointerDrag != null)
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.dragHandler);
    }

    private static void Release(PointerEventData data, GameObject? go)
    {
        // A move on the release frame still counts towards the drag.
        if (data.delta != Vector2.Zero) Drag(data, EventSystem.current?.pixelDragThreshold ?? 10);

        if (data.pointerPress != null) ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
        var clickTarget = ExecuteEvents.GetEventHandler<IPointerClickHandler>(go);
        // A click needs the release to be over the same click handler that was pressed, with no
        // drag in between.
        if (data.pointerPress != null && data.pointerPress == clickTarget && data.eligibleForClick)
        {
            data.clickTime = Time.unscaledTime;
            ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerClickHandler);
        }
        // The drop goes to the object under the pointer before the dragged object hears that its
        // drag ended.
        if (data.dragging && go != null) ExecuteEvents.ExecuteHierarchy(go, data, ExecuteEvents.dropHandler);
        if (data.dragging && data.pointerDrag != null) ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.endDragHandler);

        // A press with no target, or one given up to a drag, leaves the earlier lastPress in
        // place.
        data.lastPress = data.pointerPress ?? data.lastPress;
        data.eligibleForClick = false;
        data.pointerPress = null;
        data.rawPointerPress = null;
        data.pointerDrag = null;
        data.dragging = false;
    }

    /// <summary>Exit to objects the pointer left, enter to those it came into; shared ancestors hear nothing.</summary>
    private static void Hover(PointerEventData data, GameObject? go)
    {
        if (data.pointerEnter == go && (go == null || go)) return;
        var hovered = data.hovered;
        Transform? common = null;
        // Finds the innermost ancestor shared by the old and new objects; either object can itself
        // be that ancestor.
        if (go != null && data.pointerEnter != null && data.pointerEnter)
            for (var t = go.transform; t != null && common == null; t = t.parent)
                for (var o = data.pointerEnter.transform; o != null; o = o.parent)
                    if (o == t) { common = t; break; }

        // Exits run innermost first and stop at the shared ancestor, while pointerEnter still
        // names the old object.
        for (int i = 0; i < hovered.Count; i++)
        {
            var h = hovered[i];
            if (common != null && common.gameObject == h) break;
            ExecuteEvents.Execute(h, data, ExecuteEvents.pointerExitHandler);
        }
        // Hovered keeps the chain from the hit object to the root, innermost first.
        hovered.Clear();
        data.pointerEnter = go;
        if (go == null) return;
        int firstKept = -1;
        for (var t = go.transform; t != null; t = t.parent)
        {
            hovered.Add(t.gameObject);
            if (firstKept < 0 && common != null && t == common) firstKept = hovered.Count - 1;
        }
        // Moving from Panel/A to Panel/B exits A, then fills hovered with B, Panel and Panel's
        // ancestors. Panel is at index 1, so only index 0, B, is entered. With nothing shared the
        // whole chain is entered, outermost first.
        int stop = firstKept < 0 ? hovered.Count : firstKept;
        for (int i = stop - 1; i >= 0; i--) ExecuteEvents.Execute(hovered[i], data, ExecuteEvents.pointerEnterHandler);
    }
}
