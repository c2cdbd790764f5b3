using Engine.Core;

namespace Engine.Animation;

/// <summary>Main settings of a particle system.</summary>
public sealed class ParticleMainModule
{
    /// <summary>Seconds of one emission cycle.</summary>
    public float duration = 1f;
    public bool loop;
    public ParticleRange startDelay = 0f;
    public ParticleRange startLifetime = 1f;
    /// <summary>Canvas units per second.</summary>
    public ParticleRange startSpeed = 100f;
    /// <summary>Edge length of a particle in canvas units.</summary>
    public ParticleRange startSize = 20f;
    /// <summary>Degrees.</summary>
    public ParticleRange startRotation = 0f;
    /// <summary>Degrees per second.</summary>
    public ParticleRange rotationSpeed = 0f;
    public ParticleColorRange startColor = Color.white;
    /// <summary>Downward acceleration in canvas units per second².</summary>
    public float gravity;
    public int maxParticles = 200;
    public bool playOnAwake = true;
    public bool useUnscaledTime;
    public float simulationSpeed = 1f;
    public ParticleSystemStopAction stopAction;
}

public sealed class ParticleEmissionModule
{
    public bool enabled = true;
    /// <summary>Particles per second.</summary>
    public ParticleRange rateOverTime = 10f;
    private readonly List<ParticleBurst> _bursts = new();

    public IReadOnlyList<ParticleBurst> bursts => _bursts;
    public int burstCount => _bursts.Count;

    public void AddBurst(float time, int count)
    {
        int i = _bursts.Count;
        while (i > 0 && _bursts[i - 1].time > time) i--;
        _bursts.Insert(i, new ParticleBurst(time, count));
    }

    public void ClearBursts() => _bursts.Clear();
}

public sealed class ParticleShapeModule
{
    public ParticleSystemShapeType shapeType = ParticleSystemShapeType.Point;
    public float radius = 10f;
    public bool emitFromEdge;
    /// <summary>Half-angle of the cone, degrees.</summary>
    public float angle = 25f;
    public Vector2 size = new(100, 100);
}

/// <summary>Size multiplier over the normalised age (0 = birth, 1 = death).</summary>
public sealed class ParticleSizeOverLifetimeModule
{
    public bool enabled;
    public AnimationCurve size = AnimationCurve.Linear(0, 1, 1, 0);
}

/// <summary>Colour multiplier from birth to death, blended through the keys.</summary>
public sealed class ParticleColorOverLifetimeModule
{
    public bool enabled;
    public Color start = Color.white;
    public Color end = Color.white.WithAlpha(0);

    public Color Evaluate(float age01) => Color.LerpUnclamped(start, end, age01);
}
