/*
 * Checks that a change to a transform reaches what depends on it and costs nothing beyond that.
 * The tests step a frame to settle the scene, note positions or a counter, make one kind of change
 * and compare. Two static counters carry the evidence: CanvasSystem.OrderBuilds for rebuilds of
 * the draw order and Transform.s_version for transform changes. As both are shared by the whole
 * process, the tests compare them with a value read just before the change and not with a fixed
 * number.
 */
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

public class DirtyTrackingTests
{
    [Fact]
    public void Moving_a_parent_moves_its_subtree_and_leaves_its_siblings_alone()
    {
        using var f = new UiFixture();
        var a = UiFixture.Rect("a", f.Canvas.transform, 0, 0, 100, 100);
        var child = UiFixture.Rect("child", a, 10, 10, 20, 20);
        var grandchild = UiFixture.Rect("grandchild", child, 5, 5, 5, 5);
        var b = UiFixture.Rect("b", f.Canvas.transform, 300, 300, 100, 100);
        f.T.Step();
        var bBefore = b.position;
        var gBefore = grandchild.position;
        var cBefore = child.position;

        a.anchoredPosition += new Vector2(50, 0);
        // Read the middle first: the grandchild must not keep a matrix computed before the move.
        Assert.Equal(cBefore.X + 25, child.position.X, 3); // reference units are half a pixel at 540 wide
        Assert.Equal(gBefore.X + 25, grandchild.position.X, 3);
        Assert.Equal(bBefore, b.position);

        a.sizeDelta = new Vector2(200, 100); // anchors of children follow the parent's rectangle
        child.anchorMin = child.anchorMax = new Vector2(1, 0);
        // The parent is now 200 units wide, which is 100 pixels, and the child hangs from its
        // right edge with its old offset of 10 units, or 5 pixels.
        Assert.Equal(a.position.X + 100 + 5, child.position.X, 3);
    }

    [Fact]
    public void Movement_keeps_the_draw_order_and_tree_changes_rebuild_it()
    {
        using var f = new UiFixture();
        var a = f.Panel("a", 0, 0, 100, 100);
        var b = f.Panel("b", 50, 50, 100, 100);
        f.T.Step();
        int builds = CanvasSystem.OrderBuilds;

        // Ten moves of 3 bring a to 30..130, so it still shares the point (60, 60) with b at
        // 50..150 and the order of the hits can be compared.
        for (int i = 0; i < 10; i++) { a.rectTransform.anchoredPosition += new Vector2(3, 0); f.T.Step(); }
        Assert.Equal(builds, CanvasSystem.OrderBuilds);
        // Hits come topmost first: b was added later and so lies over a.
        Assert.Equal(new[] { "b", "a" }, f.HitsAt(60, 60).Take(2));

        a.transform.SetAsLastSibling();
        f.T.Step();
        Assert.Equal(builds + 1, CanvasSystem.OrderBuilds);
        Assert.Equal(new[] { "a", "b" }, f.HitsAt(60, 60).Take(2));

        a.transform.SetAsLastSibling(); // already last: nothing to redo
        f.T.Step();
        Assert.Equal(builds + 1, CanvasSystem.OrderBuilds);
    }

    [Fact]
    public void A_moving_mask_moves_its_clip_without_a_rebuild()
    {
        using var f = new UiFixture();
        var viewport = UiFixture.Rect("viewport", f.Canvas.transform, 0, 0, 200, 200);
        viewport.gameObject.AddComponent<RectMask2D>();
        var inner = f.Panel("inner", 0, 0, 600, 200, viewport);
        f.T.Step();
        Assert.Contains("inner", f.HitsAt(100, 100));
        Assert.DoesNotContain("inner", f.HitsAt(300, 100));
        int builds = CanvasSystem.OrderBuilds;

        // The inner panel is a child and travels with the mask to 200..800, so x = 300 is inside
        // both and x = 100 is inside neither.
        viewport.anchoredPosition = new Vector2(200, 0); // the clip now covers 200..400
        f.T.Step();
        Assert.Contains("inner", f.HitsAt(300, 100));
        Assert.DoesNotContain("inner", f.HitsAt(100, 100));
        Assert.Equal(builds, CanvasSystem.OrderBuilds);
    }

    [Fact]
    public void Setting_the_values_a_transform_has_changes_nothing()
    {
        using var f = new UiFixture();
        var rt = UiFixture.Rect("a", f.Canvas.transform, 10, 20, 30, 40);
        rt.localScale = new Vector3(2, 2, 1);
        f.T.Step();
        // Read after the step, so that changes made by setup and layout are already counted.
        int version = Transform.s_version;

        rt.anchoredPosition = rt.anchoredPosition;
        rt.sizeDelta = rt.sizeDelta;
        rt.anchorMin = rt.anchorMin;
        rt.anchorMax = rt.anchorMax;
        rt.pivot = rt.pivot;
        rt.localPosition = rt.localPosition;
        rt.localScale = rt.localScale;
        rt.localEulerAngles = rt.localEulerAngles;
        rt.offsetMin = rt.offsetMin;
        rt.offsetMax = rt.offsetMax;
        rt.anchoredPosition3D = rt.anchoredPosition3D;
        Assert.Equal(version, Transform.s_version);

        // A real change, from scale 2 to 1, must move the counter; otherwise the check above would
        // also pass with a counter that stands still.
        rt.localScale = Vector3.One;
        Assert.NotEqual(version, Transform.s_version);
    }
}
