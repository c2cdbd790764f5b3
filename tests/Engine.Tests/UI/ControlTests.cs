/*
 * Drives a button, a toggle group and a slider with a simulated pointer and checks both what they
 * show and which events they raise. Each test builds its own UiFixture, puts the control on a
 * rectangle of the fixture's canvas, sends presses, taps or drags through f.Pointer and reads the
 * result straight back. ClickCounter serves as a listener target that is a component, so it can be
 * destroyed while a button still holds its method.
 */
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

public class ControlTests
{
    [Fact]
    public void Button_tints_and_shrinks_while_held_and_restores_on_release()
    {
        using var f = new UiFixture();
        var btn = f.Panel("btn", 0, 0, 200, 100).gameObject.AddComponent<Button>();
        btn.scaleOnPress = true;
        f.Pointer.Press(btn.rectTransform);
        Assert.Equal(0.92f, btn.transform.localScale.X, 4);
        Assert.Equal(btn.colors.pressedColor, btn.targetGraphic!.Tint);

        f.Pointer.Release();
        Assert.Equal(1f, btn.transform.localScale.X, 4);
        Assert.Equal(btn.colors.highlightedColor, btn.targetGraphic.Tint); // still under the pointer

        // Disabling has to win over the highlight that the pointer, still resting on the button,
        // gave it a moment ago.
        btn.interactable = false;
        Assert.Equal(btn.colors.disabledColor, btn.targetGraphic.Tint);
        Assert.Equal(Color.white, btn.targetGraphic.color); // content's own colour is untouched
    }

    [Fact]
    public void Listeners_of_destroyed_objects_are_skipped_and_a_throwing_one_does_not_stop_the_rest()
    {
        using var f = new UiFixture();
        var btn = f.Panel("btn", 0, 0, 200, 100).gameObject.AddComponent<Button>();
        var gone = new GameObject("gone").AddComponent<ClickCounter>();
        var kept = new GameObject("kept").AddComponent<ClickCounter>();
        btn.onClick.AddListener(gone.Count);
        // Registered between the two counters, so the second can reach 1 only if the button
        // carries on after the exception.
        btn.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        btn.onClick.AddListener(kept.Count);
        EngineObject.Destroy(gone.gameObject);
        f.T.Step();

        f.Pointer.Tap(btn.rectTransform);
        Assert.Equal(0, gone.Clicks);
        Assert.Equal(1, kept.Clicks);
        Assert.Contains(f.T.Logs, l => l.text.Contains("boom"));
    }

    [Fact]
    public void Toggle_group_keeps_exactly_one_on()
    {
        using var f = new UiFixture();
        var group = new GameObject("group").AddComponent<ToggleGroup>();
        var toggles = Enumerable.Range(0, 3).Select(i =>
        {
            var t = f.Panel("t" + i, i * 200, 0, 150, 150).gameObject.AddComponent<Toggle>();
            t.group = group;
            return t;
        }).ToArray();
        var changes = new List<string>();
        // A for loop shares one variable between its closures, so without the copy each listener
        // would report index 3.
        for (int i = 0; i < 3; i++) { int k = i; toggles[i].onValueChanged.AddListener(on => changes.Add($"{k}:{on}")); }

        f.Pointer.Tap(toggles[0].rectTransform);
        f.Pointer.Tap(toggles[2].rectTransform);
        f.Pointer.Tap(toggles[2].rectTransform); // the last one on cannot be switched off
        Assert.Equal(new[] { false, false, true }, toggles.Select(t => t.isOn));
        // The old toggle reports its switch-off before the new one reports its switch-on, and the
        // refused third tap raises no event.
        Assert.Equal(new[] { "0:True", "0:False", "2:True" }, changes);
    }

    [Fact]
    public void Slider_follows_the_pointer_in_whole_numbers_and_moves_its_fill()
    {
        using var f = new UiFixture();
        var slider = UiFixture.Rect("slider", f.Canvas.transform, 0, 0, 1000, 50).gameObject.AddComponent<Slider>();
        slider.gameObject.AddComponent<Image>();
        var area = UiFixture.Rect("area", slider.transform, 0, 0, 1000, 50);
        var fill = UiFixture.Rect("fill", area, 0, 0, 0, 0);
        // Keeps the fill out of hit testing, so the pointer meets the slider's own Image.
        fill.gameObject.AddComponent<Image>().raycastTarget = false;
        slider.fillRect = fill;
        slider.maxValue = 10;
        slider.wholeNumbers = true;
        var values = new List<float>();
        slider.onValueChanged.AddListener(values.Add);

        f.Pointer.Press(f.Screen(310, 25));
        f.Pointer.DragTo(f.Screen(760, 25), 2);
        f.Pointer.Release();
        // On a 1000-wide track from 0 to 10, the press at 310 gives 3.1, so 3; the two drag steps
        // reach 535 and 760, giving 5.35 and 7.6, so 5 and 8.
        Assert.Equal(new[] { 3f, 5f, 8f }, values);
        Assert.Equal(0.8f, fill.anchorMax.X, 4);
    }

    public sealed class ClickCounter : MonoBehaviour
    {
        public int Clicks;
        public void Count() => Clicks++;
    }
}
