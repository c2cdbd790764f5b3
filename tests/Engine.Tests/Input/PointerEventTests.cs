/*
 * Checks how pointer movement becomes events: taps, drags, drops, bubbling, touch phases and hit
 * tests over UI. A UiFixture supplies the canvas and a pointer driver that feeds the host.
 * PointerRecorder components write down what they receive, so most tests compare a whole ordered
 * list, which also catches extra events. TouchProbe does the same for touch phases by polling once
 * per Update.
 */
using Engine.Core;
using Engine.EventSystems;
using Engine.Tests.UI;

namespace Engine.Tests.Input;

public class PointerEventTests
{
    /// <summary>
    /// Follows one press over a 400-wide panel. At 9 pixels there is no "begin" and the release is
    /// a click; at exactly 10 the drag starts and the click is lost. The drop lands on the item
    /// itself because the release is still over it.
    /// </summary>
    [Theory]
    // screen pixels moved while held → was it a tap
    [InlineData(0f, true)]
    [InlineData(9f, true)]    // under the 10-pixel threshold
    [InlineData(10f, false)]
    [InlineData(40f, false)]
    public void Tap_is_press_and_release_without_a_drag(float moved, bool tap)
    {
        using var f = new UiFixture();
        var rec = f.Panel("item", 0, 0, 400, 400).gameObject.AddComponent<PointerRecorder>();
        var start = f.Screen(100, 100);
        f.Pointer.Press(start);
        f.Pointer.DragTo(start + new Vector2(moved, 0), 3);
        f.Pointer.Release();

        var expected = tap
            ? new[] { "item:enter", "item:down", "item:init", "item:up", "item:click" }
            : new[] { "item:enter", "item:down", "item:init", "item:begin", "item:up", "item:drop", "item:end" };
        Assert.Equal(expected, rec.Log);
    }

    [Fact]
    public void Drag_events_go_to_the_dragged_object_and_drop_to_what_lies_under_the_release()
    {
        using var f = new UiFixture();
        var target = f.Panel("target", 600, 0, 300, 300).gameObject.AddComponent<PointerRecorder>();
        var item = f.Panel("item", 0, 0, 300, 300).gameObject.AddComponent<PointerRecorder>();
        // Both recorders write into one list, so the order between the two objects can be checked.
        // It must be shared before the first event.
        target.Log = item.Log;
        // Switched on here because the moves show where enter and exit fall between the drag
        // events.
        item.RecordMoves = true;

        f.Pointer.Press(f.Screen(100, 100));
        f.Pointer.DragTo(f.Screen(700, 100), 4);
        f.Pointer.Release();

        Assert.Equal(new[]
        {
            "item:enter", "item:down", "item:init",
            "item:begin", "item:drag",          // 250: past the threshold
            "item:exit", "item:drag",           // 400: between the two
            "item:drag",                        // 550
            "target:enter", "item:drag",        // 700: over the target
            "item:up", "target:drop", "item:end",
        }, item.Log);
        // The pointer data is still there after the gesture, so the release has to reset its drag
        // state or the next press would start with old values.
        var data = EventSystemRunner.Pointer;
        Assert.False(data.dragging);
        Assert.Null(data.pointerDrag);
    }

    [Fact]
    public void Events_bubble_up_to_the_first_handler()
    {
        using var f = new UiFixture();
        var parent = f.Panel("parent", 0, 0, 400, 400);
        var rec = parent.gameObject.AddComponent<PointerRecorder>();
        // The child has no handler of its own. The press hits it and climbs to the parent, and
        // lastPress names the parent that handled it, not the child that was hit.
        var child = f.Panel("child", 0, 0, 200, 200, parent.transform);
        f.Pointer.Tap(child.rectTransform);
        Assert.Contains("parent:click", rec.Log);
        Assert.Equal(parent.gameObject, EventSystemRunner.Pointer.lastPress);
    }

    [Fact]
    public void Touch_zero_follows_the_mouse_through_its_phases()
    {
        using var f = new UiFixture();
        var phases = new List<TouchPhase>();
        var probe = new GameObject("probe").AddComponent<TouchProbe>();
        probe.Phases = phases;
        f.Pointer.Press(new Vector2(10, 10));
        f.Pointer.DragTo(new Vector2(30, 10), 1);
        // Moving to the position it already has gives a frame with the touch down but unmoved,
        // hence Stationary.
        f.Pointer.MoveTo(new Vector2(30, 10));
        f.Pointer.Release();
        // The ended touch is still visible in the frame of the release; one further step takes the
        // count to zero.
        f.T.Step();
        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Moved, TouchPhase.Stationary, TouchPhase.Ended }, phases);
        Assert.Equal(0, Engine.EventSystems.Input.touchCount);
    }

    /// <summary>
    /// The limit itself counts as a drag: 6 and 8 give 36 + 64 = 100, a distance of exactly 10.
    /// With a threshold of 0, even no movement starts one.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 9, 10, false)]
    [InlineData(0, 0, 6, 8, 10, true)] // a diagonal of exactly 10
    [InlineData(5, 5, 5, 5, 0, true)]
    public void ShouldStartDrag_measures_distance_from_the_press(float px, float py, float cx, float cy, float threshold, bool start) =>
        Assert.Equal(start, EventSystemRunner.ShouldStartDrag(new Vector2(px, py), new Vector2(cx, cy), threshold));

    [Fact]
    public void Pointer_over_ui_is_reported()
    {
        using var f = new UiFixture();
        f.Panel("panel", 0, 0, 200, 200);
        f.Pointer.MoveTo(f.Screen(100, 100));
        Assert.True(EventSystem.current!.IsPointerOverGameObject());
        // Outside the 200-unit panel, so the answer has to go back to false and not stick.
        f.Pointer.MoveTo(f.Screen(900, 900));
        Assert.False(EventSystem.current!.IsPointerOverGameObject());
    }
}

public sealed class TouchProbe : MonoBehaviour
{
    public List<TouchPhase> Phases = new();
    protected override void Update()
    {
        // Adds one entry per frame with a touch and none without, so the list is also a count of
        // touch frames.
        if (Engine.EventSystems.Input.touchCount > 0) Phases.Add(Engine.EventSystems.Input.GetTouch(0).phase);
    }
}
