/*
 * Checks which UI elements lie under the pointer, and in what order, once canvases, groups, masks,
 * rotation and disabled states come into play. Each test builds its own UiFixture, lays out
 * overlapping panels in reference units and compares the names from HitsAt, which lists the
 * topmost hit first. Siblings added later lie on top, so the order of the Panel calls is part of
 * each test's setup. The button test also sends taps through the pointer driver, because being hit
 * and reacting to a click are separate matters.
 */
using Engine.EventSystems;
using Engine.UI;

namespace Engine.Tests.UI;

public class RaycastTests
{
    [Fact]
    public void Nested_override_canvases_are_hit_in_their_sorting_order()
    {
        using var f = new UiFixture();
        var low = f.Panel("low", 0, 0, 500, 500);
        var high = f.Panel("high", 0, 0, 500, 500);
        var plain = f.Panel("plain", 0, 0, 500, 500); // last sibling, base canvas
        // "low" and "high" become their own canvases; sibling order says plain is on top, sorting says otherwise.
        foreach (var (img, order) in new[] { (low, 5), (high, 10) })
        {
            var c = img.gameObject.AddComponent<Canvas>();
            c.overrideSorting = true;
            c.sortingOrder = order;
            img.gameObject.AddComponent<GraphicRaycaster>();
        }
        f.T.Step();
        Assert.Equal(new[] { "high", "low", "plain" }, f.HitsAt(100, 100));

        // There is no frame step before the next check, so a changed order has to count at the
        // very next raycast. Minus one sinks "high" below the root canvas, which holds "plain" and
        // keeps its default order.
        high.GetComponent<Canvas>()!.sortingOrder = -1;
        Assert.Equal(new[] { "low", "plain", "high" }, f.HitsAt(100, 100));
    }

    [Fact]
    public void Override_canvas_without_a_raycaster_is_not_hit_and_children_follow_their_canvas()
    {
        using var f = new UiFixture();
        var back = f.Panel("back", 0, 0, 500, 500);
        var layer = f.Panel("layer", 0, 0, 500, 500);
        var c = layer.gameObject.AddComponent<Canvas>();
        c.overrideSorting = true;
        c.sortingOrder = 3;
        var child = f.Panel("child", 0, 0, 100, 100, layer.transform);
        // The point lies inside all three panels, yet only "back" answers: "child" belongs to the
        // canvas on "layer", and that canvas has no raycaster yet.
        Assert.Equal(new[] { "back" }, f.HitsAt(50, 50));

        layer.gameObject.AddComponent<GraphicRaycaster>();
        // Order 3 lifts the whole nested canvas above "back", and within it a child lies over its
        // parent.
        Assert.Equal(new[] { "child", "layer", "back" }, f.HitsAt(50, 50));
    }

    [Theory]
    // alpha, blocksRaycasts → is the panel hit
    [InlineData(1f, true, true)]
    [InlineData(0f, true, true)]   // invisible but still blocking, as dimming masks rely on
    [InlineData(1f, false, false)]
    [InlineData(0f, false, false)]
    public void Canvas_group_alpha_does_not_stop_raycasts_but_blocksRaycasts_does(float alpha, bool blocks, bool hit)
    {
        using var f = new UiFixture();
        f.Panel("back", 0, 0, 500, 500);
        var group = UiFixture.Rect("group", f.Canvas.transform, 0, 0, 500, 500).gameObject.AddComponent<CanvasGroup>();
        f.Panel("front", 0, 0, 500, 500, group.transform);
        group.alpha = alpha;
        group.blocksRaycasts = blocks;
        // Only the first name is compared, as "back" stays in the list below "front" when the
        // group blocks.
        Assert.Equal(hit ? "front" : "back", f.HitsAt(10, 10)[0]);
    }

    [Fact]
    public void Ignore_parent_groups_restores_blocking_below_a_non_blocking_group()
    {
        using var f = new UiFixture();
        var outer = UiFixture.Rect("outer", f.Canvas.transform, 0, 0, 500, 500).gameObject.AddComponent<CanvasGroup>();
        outer.blocksRaycasts = false;
        var inner = UiFixture.Rect("inner", outer.transform, 0, 0, 500, 500).gameObject.AddComponent<CanvasGroup>();
        f.Panel("a", 0, 0, 500, 500, inner.transform);
        // The inner group has not turned blocking off itself; the outer group's setting reaches
        // the panel through it until the inner one ignores its parents.
        Assert.Empty(f.HitsAt(10, 10));
        inner.ignoreParentGroups = true;
        Assert.Equal(new[] { "a" }, f.HitsAt(10, 10));
    }

    [Fact]
    public void Raycast_target_off_lets_the_pointer_through()
    {
        using var f = new UiFixture();
        f.Panel("back", 0, 0, 500, 500);
        var label = f.Panel("label", 0, 0, 500, 500);
        label.raycastTarget = false;
        Assert.Equal(new[] { "back" }, f.HitsAt(10, 10));
    }

    [Fact]
    public void Masks_hide_the_clipped_part_from_the_pointer()
    {
        using var f = new UiFixture();
        var view = f.Panel("viewport", 100, 100, 200, 200);
        view.gameObject.AddComponent<RectMask2D>();
        // Positions are relative to the viewport at x 100, so the row spans x 0 to 600 on the
        // canvas while the mask leaves 100 to 300. The probes at 50 and 450 are inside the row but
        // outside the mask.
        f.Panel("row", -100, 0, 600, 100, view.transform); // sticks out on both sides
        Assert.Equal(new[] { "row", "viewport" }, f.HitsAt(150, 150));
        Assert.Empty(f.HitsAt(50, 150));  // row is there, but clipped away
        Assert.Empty(f.HitsAt(450, 150));
    }

    [Fact]
    public void Rotated_rectangles_are_hit_by_their_true_shape()
    {
        using var f = new UiFixture();
        var img = f.Panel("diamond", 400, 400, 200, 200);
        // Moving the pivot to the centre makes the panel span 300 to 500 on both axes. Turned by
        // 45 degrees, its corners reach 100 × √2, about 141, from (400, 400) along the axes. So
        // 130 to the right is a hit although the unrotated square ends at 100, while (90, 90) is a
        // miss because 90 + 90 exceeds 141.
        img.rectTransform.pivot = new Vector2(0.5f, 0.5f);
        img.rectTransform.localEulerAngles = new Vector3(0, 0, 45);
        Assert.Equal(new[] { "diamond" }, f.HitsAt(400, 400));
        Assert.Empty(f.HitsAt(400 + 90, 400 + 90)); // inside the unrotated square, outside the diamond
        Assert.Equal(new[] { "diamond" }, f.HitsAt(400 + 130, 400));
    }

    [Fact]
    public void Non_interactable_group_stops_buttons_but_still_blocks()
    {
        using var f = new UiFixture();
        var group = UiFixture.Rect("group", f.Canvas.transform, 0, 0, 500, 500).gameObject.AddComponent<CanvasGroup>();
        var btn = f.Panel("button", 0, 0, 300, 300, group.transform).gameObject.AddComponent<Button>();
        int clicks = 0;
        btn.onClick.AddListener(() => clicks++);

        // The first tap proves that the button is wired up, so the unchanged counts further down
        // mean something.
        f.Pointer.Tap(btn.rectTransform);
        Assert.Equal(1, clicks);

        group.interactable = false;
        f.Pointer.Tap(btn.rectTransform);
        Assert.Equal(1, clicks);
        Assert.Equal(new[] { "button" }, f.HitsAt(10, 10));

        // The group is switched back on first, so that the button's own flag alone has to stop the
        // last tap.
        group.interactable = true;
        btn.interactable = false;
        f.Pointer.Tap(btn.rectTransform);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Inactive_and_disabled_graphics_are_not_hit()
    {
        using var f = new UiFixture();
        var a = f.Panel("a", 0, 0, 500, 500);
        Assert.Single(f.HitsAt(10, 10));
        a.enabled = false;
        Assert.Empty(f.HitsAt(10, 10));
        // Enabled again before the object is deactivated, so the last check depends on the
        // inactive object only.
        a.enabled = true;
        a.gameObject.SetActive(false);
        Assert.Empty(f.HitsAt(10, 10));
    }
}
