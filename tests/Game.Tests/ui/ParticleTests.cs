/*
 * Checks how long a particle effect is judged to last and how ParticleSystemControl turns that
 * length into an end callback. Effect builds a configured system; the first two tests ask
 * GetParticleDuration directly, while the other two let a control wait in game time. A length of
 * -1 means there is no finite one: a loop, or no system that counts.
 */
using Engine.Animation;
using Engine.Core;
using Game.UI;

namespace Game.Tests.ui;

public class ParticleTests
{
    /// <summary>
    /// With the defaults the particles live 0.3 s, shorter than the 0.5 s of emission, so a plain
    /// effect lasts its duration.
    /// </summary>
    static ParticleSystem Effect(string name, Transform parent = null, float duration = 0.5f, float lifetime = 0.3f,
        float rate = 10, float delay = 0, bool loop = false, bool emission = true)
    {
        var go = new GameObject(name);
        if (parent != null) go.rectTransform.SetParent(parent, false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.duration = duration;
        ps.main.startLifetime = lifetime;
        ps.main.startDelay = delay;
        ps.main.loop = loop;
        ps.emission.rateOverTime = rate;
        ps.emission.enabled = emission;
        return ps;
    }

    [Theory]
    [InlineData(0.5f, 0.3f, 10f, 0f, false, true, false, 0.5f)]   // rate: the longer of duration and lifetime
    [InlineData(0.5f, 0.8f, 10f, 0.2f, false, true, false, 1.0f)] // plus the delay
    [InlineData(2f, 0.3f, 0f, 0.2f, false, true, false, 0.5f)]    // bursts only: delay plus lifetime
    [InlineData(0.5f, 0.3f, 10f, 0f, false, false, false, 0f)]    // no emission
    [InlineData(0.5f, 0.3f, 10f, 0f, true, true, false, -1f)]     // a loop with no end
    [InlineData(0.5f, 0.3f, 10f, 0f, true, true, true, 0.5f)]     // a loop counted once when allowed
    public void One_system_lasts_by_its_settings(float duration, float lifetime, float rate, float delay, bool loop, bool emission, bool allowLoop, float expected)
    {
        using var game = GameTestHost.Boot();
        var ps = Effect("eff", null, duration, lifetime, rate, delay, loop, emission);
        Assert.Equal(expected, ps.gameObject.GetParticleDuration(true, false, allowLoop), 4);
    }

    [Fact]
    public void An_effect_lasts_as_long_as_its_longest_system_that_counts()
    {
        using var game = GameTestHost.Boot();
        var root = new GameObject("eff");
        // An object without any system answers -1, not 0; 0 is the answer for a system whose
        // emission is off.
        Assert.Equal(-1f, root.GetParticleDuration());
        Effect("short", root.transform, duration: 0.4f);
        var hidden = Effect("hidden", root.transform, duration: 3f);
        hidden.gameObject.SetActive(false);
        var deep = Effect("deep", root.transform, duration: 1.5f);
        Effect("deeper", deep.transform, duration: 2f);

        // The 2 s come from a grandchild, so the search goes through all depths. The hidden 3 s
        // system counts only when inactive ones are included.
        Assert.Equal(2f, root.GetParticleDuration());
        Assert.Equal(3f, root.GetParticleDuration(includeInactive: true));
        // The root has no system of its own, so without children nothing is found; deep has one
        // and answers its own 1.5 s, not the 2 s below it.
        Assert.Equal(-1f, root.GetParticleDuration(includeChildren: false));
        Assert.Equal(1.5f, deep.gameObject.GetParticleDuration(includeChildren: false));
    }

    [Fact]
    public void An_effect_that_destroys_itself_ends_after_its_duration_once()
    {
        using var game = GameTestHost.Boot();
        var ps = Effect("eff", duration: 0.5f, lifetime: 0.3f);
        var control = ps.gameObject.AddComponent<ParticleSystemControl>();
        control.DestroySelf = true;
        int ends = 0;
        control.SetEndCall(() => ends++);
        game.Step();
        Assert.True(game.Logged("=====fMaxLifetime:0.5"));

        // The two waits bracket the 0.5 s end: 0.4 s is before it, 0.6 s after.
        game.Seconds(0.4f);
        Assert.Equal(0, ends);
        Assert.True(control.gameObject);
        game.Seconds(0.2f);
        Assert.Equal(1, ends);
        Assert.False(control.gameObject);
    }

    [Fact]
    public void Play_restarts_the_wait_and_a_loop_ends_its_wait_at_once()
    {
        using var game = GameTestHost.Boot();
        var ps = Effect("eff", duration: 0.5f, lifetime: 0.3f);
        var control = ps.gameObject.AddComponent<ParticleSystemControl>();
        int ends = 0;
        control.EndCall = () => ends++;
        game.Step();
        game.Seconds(0.3f);
        // Play comes at 0.3 s and moves the end from 0.5 s to 0.8 s. The checks fall at 0.7 s,
        // with no end yet, and at 0.9 s, with exactly one.
        control.Play();
        Assert.True(ps.isPlaying);
        game.Seconds(0.4f);
        Assert.Equal(0, ends);
        game.Seconds(0.2f);
        Assert.Equal(1, ends);
        Assert.True(control.gameObject); // kept: it is not set to destroy itself

        ps.main.loop = true;
        control.Play();
        Assert.True(game.Logged("=====fMaxLifetime:-1"));
        // No frame runs after Play: for a length of -1 the end callback fires inside the call.
        Assert.Equal(2, ends);
    }
}
