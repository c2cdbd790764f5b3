/*
 * Checks the life of a particle effect: emission, fading out and the stop action that follows.
 * Both tests configure their systems through one helper and advance time in fixed 0.05 s steps, so
 * particle counts and end times can be worked out by hand.
 */
using Engine.Animation;
using Engine.Core;

namespace Engine.Tests.Animation;

public class ParticleSystemTests
{
    private static ParticleSystem Burst(GameObject go, ParticleSystemStopAction stopAction)
    {
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.duration = 0.5f;
        ps.main.startLifetime = new ParticleRange(0.2f, 0.4f);
        ps.main.gravity = 300;
        ps.main.stopAction = stopAction;
        // At 20 per second, one particle is due every 0.05 s step, on top of the 12 in the burst
        // at time 0.
        ps.emission.rateOverTime = 20;
        ps.emission.AddBurst(0, 12);
        ps.shape.shapeType = ParticleSystemShapeType.Circle;
        ps.sizeOverLifetime.enabled = true;
        ps.colorOverLifetime.enabled = true;
        return ps;
    }

    [Fact]
    public void A_one_shot_effect_emits_ends_by_itself_and_destroys_its_object()
    {
        using var t = new TestHost();
        var go = new GameObject("effMerge");
        var ps = Burst(go, ParticleSystemStopAction.Destroy);
        t.Step(0.05f); // plays on awake, on the first frame
        Assert.True(ps.isPlaying);
        Assert.Equal(13, ps.particleCount); // the burst and one from the rate
        // Each particle takes six mesh entries, so 13 particles give 78.
        Assert.Equal(13 * 6, ps.GetLocalMesh().Length);

        for (int i = 0; i < 8; i++) t.Step(0.05f); // 0.45 s: still emitting
        Assert.True(ps.isEmitting);
        Assert.False(go.IsDestroyed);
        // The latest particle can start at 0.5 s and live 0.4 s. These steps bring the total to 19
        // × 0.05 = 0.95 s, just past that.
        for (int i = 0; i < 10; i++) t.Step(0.05f); // emission over at 0.5 s, last particles gone by 0.9 s
        Assert.False(ps.isPlaying);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void Stop_actions_disable_or_call_back_and_looping_systems_run_until_stopped()
    {
        using var t = new TestHost();
        var a = new GameObject("disable");
        Burst(a, ParticleSystemStopAction.Disable);
        var b = new GameObject("loop");
        var loop = Burst(b, ParticleSystemStopAction.Callback);
        loop.main.loop = true;
        int stopped = 0;
        loop.stopped += () => stopped++;

        // This is 3 s, six times the 0.5 s duration: the one-shot system is long over, while the
        // loop must still be emitting.
        for (int i = 0; i < 60; i++) t.Step(0.05f);
        Assert.False(a.activeSelf);
        Assert.True(loop.isPlaying);
        Assert.True(loop.particleCount > 0);

        loop.Stop(behavior: ParticleSystemStopBehavior.StopEmittingAndClear);
        t.Step(0.05f);
        // The second step shows that the callback is not raised again on a later frame.
        t.Step(0.05f);
        Assert.Equal(1, stopped);
        Assert.Equal(0, loop.particleCount);
        Assert.True(b.activeSelf);
    }
}
