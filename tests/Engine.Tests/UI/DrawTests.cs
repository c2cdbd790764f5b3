/*
 * Draws a small screen into a recording renderer, to check what reaches the renderer and that a
 * still screen allocates no memory. Both tests start from Screen(), which lays out one masked,
 * half-faded panel with shapes, a filled image, a label and two colliders, and steps one frame so
 * that everything is ready to draw. They then call CanvasSystem.Draw directly, without further
 * frames, so changes made between two draws must show up in the next one.
 */
using Engine.Core;
using Engine.EventSystems;
using Engine.Physics2D;
using Engine.UI;

namespace Engine.Tests.UI;

public class DrawTests
{
    private static UiFixture Screen()
    {
        var f = new UiFixture();
        var panel = f.Panel("panel", 0, 0, 600, 600);
        panel.gameObject.AddComponent<RectMask2D>();
        var shape = UiFixture.Rect("shape", panel.transform, 10, 10, 200, 100).gameObject.AddComponent<Shape>();
        shape.outlineWidth = 4;
        shape.shadowSoftness = 6;
        var ring = UiFixture.Rect("ring", panel.transform, 300, 10, 100, 100).gameObject.AddComponent<Shape>();
        ring.kind = Shape.Kind.Ring;
        ring.fillAmount = 0.6f;
        var fill = f.Panel("fill", 0, 300, 200, 200, panel.transform);
        fill.type = Image.Type.Filled;
        fill.fillAmount = 0.3f;
        var label = UiFixture.Rect("label", panel.transform, 0, 500, 600, 100).gameObject.AddComponent<Text>();
        label.text = "Level <color=yellow>12</color>";
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0.8f;
        // The trigger on the fill lies inside the panel's own collider, which gives TriggerSystem
        // an overlapping pair to work on.
        var col = fill.gameObject.AddComponent<BoxCollider2D>();
        col.autoSizeFromRect = true;
        col.isTrigger = true;
        fill.gameObject.AddComponent<Rigidbody2D>();
        var other = panel.gameObject.AddComponent<BoxCollider2D>();
        other.autoSizeFromRect = true;
        f.T.Step();
        return f;
    }

    [Fact]
    public void Groups_masks_and_inactive_objects_shape_what_is_drawn()
    {
        using var f = Screen();
        var r = new RecordingRenderer();
        CanvasSystem.Draw(r);
        int all = r.Triangles;
        Assert.True(all > 0);
        Assert.Equal(1, r.Clips);
        // The colour tag splits the label into two runs, "Level " and "12".
        Assert.Equal(2, r.Texts.Count);
        Assert.Equal(0.8f, r.Texts[0].color.a, 3);

        GameObject.Find("ring")!.SetActive(false);
        // The recorder adds up over draws, so it is emptied before each new count.
        r.Clear();
        CanvasSystem.Draw(r);
        Assert.True(r.Triangles < all);

        f.Canvas.GetComponentInChildren<CanvasGroup>()!.alpha = 0;
        r.Clear();
        CanvasSystem.Draw(r);
        Assert.Equal(0, r.Triangles);
        Assert.Empty(r.Texts);
    }

    [Fact]
    public void A_still_screen_lays_out_draws_ray_casts_and_checks_triggers_without_allocating()
    {
        using var f = Screen();
        // Keeping the drawn strings would make the recorder itself allocate and spoil the
        // measurement.
        var r = new RecordingRenderer { KeepText = false };
        var hits = new List<RaycastResult>(16);
        var at = f.Screen(50, 350);
        // Warm up: first frames size buffers.
        for (int i = 0; i < 3; i++) { CanvasSystem.Layout(force: true); CanvasSystem.Draw(r); CanvasSystem.Raycast(at, hits); TriggerSystem.Process(); }

        // Counts this thread's allocations alone, so the measured work has to run on the calling
        // thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            // Forced, because with nothing changed the layout pass might otherwise have no work to
            // measure.
            CanvasSystem.Layout(force: true);
            CanvasSystem.Draw(r);
            CanvasSystem.Raycast(at, hits);
            TriggerSystem.Process();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.NotEmpty(hits);
    }
}
