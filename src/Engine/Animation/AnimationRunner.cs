using Engine.Core;

namespace Engine.Animation;

/// <summary>
/// Advances every enabled animator and particle system once per frame, after the tweens.
/// Registration happens on enable/disable; the lists are walked by index over a snapshot of their length,
/// so effects that end (and disable or destroy themselves) during the pass are safe.
/// </summary>
internal static class AnimationRunner
{
    private static readonly List<Animator> Animators = new();
    private static readonly List<ParticleSystem> Systems = new();

    internal static int AnimatorCount => Animators.Count;
    internal static int ParticleSystemCount => Systems.Count;

    internal static void Reset()
    {
        foreach (var a in Animators) a._registered = false;
        foreach (var p in Systems) p._registered = false;
        Animators.Clear();
        Systems.Clear();
    }

    internal static void Register(Animator a)
    {
        if (a._registered) return;
        a._registered = true;
        Animators.Add(a);
    }

    internal static void Unregister(Animator a)
    {
        if (!a._registered) return;
        a._registered = false;
        Animators.Remove(a);
    }

    internal static void Register(ParticleSystem p)
    {
        if (p._registered) return;
        p._registered = true;
        Systems.Add(p);
    }

    internal static void Unregister(ParticleSystem p)
    {
        if (!p._registered) return;
        p._registered = false;
        Systems.Remove(p);
    }

    internal static void Update(float deltaTime, float unscaledDeltaTime)
    {
        for (int i = 0; i < Animators.Count; i++)
        {
            var a = Animators[i];
            if (a.IsDestroyed) continue;
            try { a.Evaluate(a.updateMode == AnimatorUpdateMode.UnscaledTime ? unscaledDeltaTime : deltaTime); }
            catch (Exception e) { Debug.LogException(e); }
            if (i < Animators.Count && Animators[i] != a) i--; // it unregistered itself
        }
        for (int i = 0; i < Systems.Count; i++)
        {
            var p = Systems[i];
            if (p.IsDestroyed) continue;
            try { p.Simulate(p.main.useUnscaledTime ? unscaledDeltaTime : deltaTime); }
            catch (Exception e) { Debug.LogException(e); }
            if (i < Systems.Count && Systems[i] != p) i--;
        }
    }
}
