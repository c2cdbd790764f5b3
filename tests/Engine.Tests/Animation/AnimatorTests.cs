/*
 * Checks how an animator plays clips, moves between states and fires clip events. Three tests
 * share one small view with the states Idle, Pop and Breathe, then advance it through a test host
 * whose frames drive the animator. The last test builds its own animator and calls Evaluate
 * directly, so that each time step is exact. Results are read from the animated objects, from the
 * current state info and from a list the event callbacks fill.
 */
using Engine.Animation;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// Idle is added first, and the tests rely on that making it the default state. The canvas
    /// group sits on the icon, so its alpha is reached through the same "icon" path as the scale.
    /// </summary>
    private static (GameObject root, Animator anim, Transform icon, CanvasGroup group) Build()
    {
        var root = new GameObject("view");
        var icon = new GameObject("icon");
        icon.transform.SetParent(root.transform, false);
        var group = icon.AddComponent<CanvasGroup>();
        var anim = root.AddComponent<Animator>();
        anim.AddState("Idle", new AnimationClip("Idle").Scale("icon", AnimationCurve.Constant(0, 0.1f, 1f)));
        // The curves end at different times: alpha at 0.25 s, scale and position at 0.5 s. The
        // longest sets the clip's length of 0.5 s, and alpha has to hold 1 after its own last key.
        anim.AddState("Pop", new AnimationClip("Pop")
            .Scale("icon", AnimationCurve.Lines((0, 0), (0.3f, 1.2f), (0.5f, 1f)))
            .Alpha("icon", AnimationCurve.Linear(0, 0, 0.25f, 1))
            .AnchoredPosition("icon", AnimationCurve.Constant(0, 0.5f, 0), AnimationCurve.Linear(0, -40, 0.5f, 12.5f)));
        // The empty path addresses the animator's own object, which is why the looping test reads
        // the root's scale and not the icon's.
        anim.AddState("Breathe", new AnimationClip("Breathe", WrapMode.Loop).Scale("", AnimationCurve.Lines((0, 1), (0.5f, 1.1f), (1, 1))));
        return (root, anim, icon.transform, group);
    }

    [Fact]
    public void Playing_a_named_state_reaches_the_clips_end_values_and_holds_them()
    {
        using var t = new TestHost();
        var (_, anim, icon, group) = Build();
        t.Step();
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Idle"));

        anim.Play("Pop");
        Assert.Equal(Vector3.Zero, icon.localScale); // the first frame shows at once
        t.Frames(18, 1f / 60f);                       // 0.3 s: the overshoot
        Assert.Equal(1.2f, icon.localScale.X, 3);
        // Together with the 18 frames before, this makes 48 / 60 = 0.8 s, well past the 0.5 s
        // clip, so the values below are held and not just passed through.
        t.Frames(30, 1f / 60f);
        var info = anim.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Pop"));
        Assert.Equal(0.5f, info.length, 4);
        Assert.True(info.normalizedTime >= 1f);
        Assert.Equal(Vector3.One, icon.localScale);
        Assert.Equal(1f, group.alpha);
        Assert.Equal(new Vector2(0, 12.5f), ((RectTransform)icon).anchoredPosition);
    }

    [Fact]
    public void Looping_state_repeats_and_disabling_the_animator_stops_it()
    {
        using var t = new TestHost();
        var (root, anim, _, _) = Build();
        anim.Play("Breathe");
        t.Frames(90, 1f / 60f); // 1.5 loops
        // The loop is 1 s long, so 1.5 s is halfway through the second pass, where the curve peaks
        // at 1.1. The normalized time keeps counting whole passes and reads 1.5, not 0.5.
        Assert.Equal(1.1f, root.transform.localScale.X, 3);
        Assert.Equal(1.5f, anim.GetCurrentAnimatorStateInfo(0).normalizedTime, 2);

        anim.enabled = false;
        // Written by hand while the animator is off; an animator still running would overwrite it
        // within the next frames.
        root.transform.localScale = Vector3.One;
        t.Frames(10);
        Assert.Equal(Vector3.One, root.transform.localScale);
        anim.enabled = true;
        t.Step();
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Idle")); // back to the default state
    }

    [Fact]
    public void Triggers_bools_and_exit_times_drive_transitions_and_events_fire_once_per_pass()
    {
        using var t = new TestHost();
        var (_, anim, _, _) = Build();
        var fired = new List<string>();
        var pop = anim.states.First(s => s.name == "Pop");
        pop.clip.AddEvent(0.25f, a => fired.Add("half"));
        anim.states.First(s => s.name == "Idle").AddTransition("Pop").When("pop");
        // Once the exit time is reached with "breathe" set, both transitions out of Pop qualify,
        // and the one added first wins. Swapping these two lines would send Pop to Idle in both
        // halves of the test.
        pop.AddTransition("Breathe").AfterExitTime(1f).When("breathe");
        pop.AddTransition("Idle").AfterExitTime(1f);

        t.Frames(5);
        anim.SetTrigger("pop");
        t.Step();
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Pop"));
        t.Step();
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Pop")); // the trigger was used up
        anim.SetBool("breathe", true);
        t.Frames(40);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Breathe"));
        Assert.Equal(new[] { "half" }, fired);

        anim.SetBool("breathe", false);
        anim.Play("Pop");
        t.Frames(40);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.Equal(new[] { "half", "half" }, fired);
    }

    [Fact]
    public void An_event_that_restarts_its_own_state_ends_the_old_pass_and_the_new_pass_starts_from_zero()
    {
        using var t = new TestHost();
        var go = new GameObject("view");
        var anim = go.AddComponent<Animator>();
        var fired = new List<string>();
        var clip = new AnimationClip("Shake");
        clip.AddEvent(0f, _ => fired.Add("start"));
        clip.AddEvent(0.5f, a => { fired.Add("replay"); a.Play("Shake"); });
        clip.AddEvent(0.6f, _ => fired.Add("late"));
        // The clip has no curves to take a length from, so it is set by hand; at 1 s, normalized
        // time equals seconds.
        clip.length = 1;
        anim.AddState("Shake", clip);

        anim.Evaluate(0.1f);   // enters the default state: the event at 0 fires
        // The same step also reaches the event at 0.6, but the replay at 0.5 ends the old pass, so
        // "late" must not appear. The 0.1 s left over is not carried into the new pass, whose time
        // stays 0.
        anim.Evaluate(0.5f);   // 0.1 → 0.6 crosses 0.5, which starts the state over
        Assert.Equal(new[] { "start", "replay" }, fired);
        Assert.Equal(0, anim.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
        anim.Evaluate(0.1f);   // the restarted pass fires its own start
        Assert.Equal(new[] { "start", "replay", "start" }, fired);
    }
}
