/*
 * Checks hovering and the right mouse button, which must give its own click without disturbing the
 * left button's taps. Left input goes through the fixture's pointer driver; where a test needs
 * press and release apart, it calls the headless backend and steps the host after each change.
 */
using Engine.Backend;
using Engine.EventSystems;
using Engine.Tests.UI;

namespace Engine.Tests.Input;

public class SecondaryClickTests
{
    [Fact]
    public void Hover_without_a_press_enters_and_exits()
    {
        using var f = new UiFixture();
        var a = f.Panel("a", 0, 0, 300, 300).gameObject.AddComponent<PointerRecorder>();
        var b = f.Panel("b", 600, 0, 300, 300).gameObject.AddComponent<PointerRecorder>();
        // One shared list shows that a is left before b is entered.
        b.Log = a.Log;
        f.Pointer.MoveTo(f.Screen(100, 100));
        // Still inside a, so this move must add no entry.
        f.Pointer.MoveTo(f.Screen(120, 110));
        f.Pointer.MoveTo(f.Screen(700, 100));
        // Over neither panel, so b gets its exit.
        f.Pointer.MoveTo(f.Screen(500, 1500));
        Assert.Equal(new[] { "a:enter", "a:exit", "b:enter", "b:exit" }, a.Log);
    }

    [Theory]
    // where the right button goes up (reference x), left press in between → what the item hears
    [InlineData(100f, false, "item:enter item:right")]
    [InlineData(700f, false, "item:enter item:exit")]   // released elsewhere: no click
    [InlineData(100f, true, "item:enter item:down item:init item:up item:click")]
    public void Right_click_is_press_and_release_over_the_same_handler_and_never_a_tap(float releaseX, bool leftMeanwhile, string expected)
    {
        using var f = new UiFixture();
        var rec = f.Panel("item", 0, 0, 300, 300).gameObject.AddComponent<PointerRecorder>();
        var backend = (HeadlessBackend)f.T.Host.Backend;
        backend.SecondaryDown(f.Screen(100, 100));
        f.T.Step();
        // A left tap while the right button is held cancels the right click: the third case
        // expects the tap's events and no "right".
        if (leftMeanwhile) f.Pointer.Tap(f.Screen(100, 100));
        backend.SecondaryUp(f.Screen(releaseX, 100));
        f.T.Step();
        Assert.Equal(expected.Split(' '), rec.Log);
        // The shared pointer data must be back on Left, or later left events would carry the wrong
        // button.
        Assert.Equal(PointerEventData.InputButton.Left, EventSystemRunner.Pointer.button);
    }

    [Fact]
    public void Right_click_bubbles_to_the_first_handler_above_the_hit()
    {
        using var f = new UiFixture();
        var parent = f.Panel("parent", 0, 0, 400, 400);
        var rec = parent.gameObject.AddComponent<PointerRecorder>();
        f.Panel("child", 50, 50, 100, 100, parent.transform);
        // The point (80, 80) lies in the child, which spans 50 to 150 and has no handler, so the
        // click climbs to the parent.
        f.Pointer.RightClick(f.Screen(80, 80));
        Assert.Contains("parent:right", rec.Log);
        Assert.DoesNotContain("parent:click", rec.Log);
    }
}
