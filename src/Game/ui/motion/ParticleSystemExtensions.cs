using Engine.Animation;
using Engine.Core;

namespace Game.UI;

/// <summary>How long a particle effect runs before it is over by itself.</summary>
public static class ParticleSystemExtensions
{
    /// <summary>
    /// The longest duration among the element's particle systems (and those below it with
    /// <paramref name="includeChildren"/>; inactive ones only with <paramref name="includeInactive"/>);
    /// −1 when there are none, or when the longest is a loop that is not allowed.
    /// </summary>
    public static float GetParticleDuration(this GameObject element, bool includeChildren = true, bool includeInactive = false, bool allowLoop = false)
    {
        if (element == null) return -1;
        var systems = includeChildren
            ? element.GetComponentsInChildren<ParticleSystem>(includeInactive)
            : element.GetComponents<ParticleSystem>();
        float longest = -1;
        bool any = false;
        foreach (var ps in systems)
        {
            if (ps == null || (!includeInactive && !ps.gameObject.activeInHierarchy)) continue;
            float d = GetParticleDuration(ps, allowLoop);
            longest = any ? MathF.Max(longest, d) : d;
            any = true;
        }
        return longest;
    }

    /// <summary>One system: 0 without emission, −1 for a forbidden loop, else its delay plus what it lasts.</summary>
    public static float GetParticleDuration(ParticleSystem ps, bool allowLoop)
    {
        if (!ps.emission.enabled) return 0;
        if (ps.main.loop && !allowLoop) return -1;
        float delay = ps.main.startDelay.constant, lifetime = ps.main.startLifetime.constant;
        // Without a rate only the bursts emit, so the last particle dies a lifetime after the start.
        return ps.emission.rateOverTime.constant <= 0 ? delay + lifetime : delay + MathF.Max(ps.main.duration, lifetime);
    }
}
