/*
 * Simulates particles in an array sized by Play and draws them as quads of one mesh. Simulate is
 * the frame step: it starts a pending play, ages the particles, emits new ones, marks the mesh
 * dirty and calls End once emission is over and no particle is left. OnPopulateMesh builds the
 * quads from the particles' current values. Play has to run before anything can be spawned, as the
 * array is empty until then.
 */
using Engine.Assets;
using Engine.Backend;
using Engine.Core;
using Engine.UI;

namespace Engine.Animation;

/// <summary>
/// A small particle effect drawn as one graphic: each live particle is a (sprite-textured) quad in the object's local space.
/// Emission runs for <c>main.duration</c> (again and again with <c>main.loop</c>); once stopped and empty the system
/// ends and applies <c>main.stopAction</c>, so one-shot effects clean up after themselves.
/// Storage is allocated once at the first play; the frame loop allocates nothing.
/// </summary>
public sealed class ParticleSystem : Graphic
{
    public readonly ParticleMainModule main = new();
    public readonly ParticleEmissionModule emission = new();
    public readonly ParticleShapeModule shape = new();
    public readonly ParticleSizeOverLifetimeModule sizeOverLifetime = new();
    public readonly ParticleColorOverLifetimeModule colorOverLifetime = new();

    /// <summary>Texture of every particle; a plain square without one.</summary>
    public Sprite? sprite;

    /// <summary>Runs when the system ends with <see cref="ParticleSystemStopAction.Callback"/>.</summary>
    public event Action? stopped;

    private Particle[] _particles = Array.Empty<Particle>();
    /// <summary>
    /// Live particles fill slots 0 to _count - 1, in no fixed order; the slots after them hold old
    /// data that Spawn overwrites.
    /// </summary>
    private int _count;
    private float _time;          // seconds into emission, after the start delay
    private float _delayLeft;
    private int _cycle;
    /// <summary>
    /// Next burst due in this cycle; it only moves forward, which works because AddBurst keeps the
    /// list sorted by time.
    /// </summary>
    private int _burstIndex;
    /// <summary>
    /// Fraction of a particle owed by the rate, carried to the next step.
    /// </summary>
    private float _emitCarry;
    private bool _playing;
    private bool _alive;          // played and not yet ended: the stop action is still due
    private bool _emitting;
    private bool _playPending;
    private uint _rng;
    private static uint s_seed = 0x9E3779B9u;
    internal bool _registered;

    public bool isPlaying => _playing;
    public bool isEmitting => _emitting;
    /// <summary>
    /// Stop clears _playing at once, but this turns true only when the last particle is gone.
    /// </summary>
    public bool isStopped => !_playing && _count == 0;
    public int particleCount => _count;
    /// <summary>Seconds since the start of emission (after the delay), across cycles.</summary>
    public float time => _time;

    /// <summary>
    /// Also true during the start delay, since Play sets _emitting before the delay has run out.
    /// </summary>
    public bool IsAlive() => _emitting || _count > 0;

    public override Texture2D? mainTexture => sprite?.texture;

    // Effects never take taps from what lies under them.
    public override bool Raycast(Vector2 worldPoint) => false;

    protected override void Awake()
    {
        base.Awake();
        raycastTarget = false;
        // Own generator, not the game's: an effect must not change what the game draws next.
        _rng = s_seed += 0x6D2B79F5u;
        // Zero is the one state the shifts in Random01 cannot leave: every draw would be 0.
        if (_rng == 0) _rng = 1;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        AnimationRunner.Register(this);
        // Played on the next frame, so code that adds the component can still set it up.
        if (main.playOnAwake) _playPending = true;
    }

    /// <summary>
    /// Leaves the particles and the clock alone, so enabling again goes on from there, or restarts
    /// emission if playOnAwake is set.
    /// </summary>
    protected override void OnDisable()
    {
        base.OnDisable();
        AnimationRunner.Unregister(this);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        AnimationRunner.Unregister(this);
    }

    public void Play(bool withChildren = true)
    {
        _playPending = false;
        // Reallocates only when maxParticles has changed, and keeps the live particles that fit:
        // going from 200 to 50 keeps at most the first 50. There is always at least one slot.
        if (_particles.Length != Math.Max(1, main.maxParticles))
        {
            var bigger = new Particle[Math.Max(1, main.maxParticles)];
            _count = Math.Min(_count, bigger.Length);
            Array.Copy(_particles, bigger, _count);
            _particles = bigger;
        }
        // Only emission restarts; particles left from an earlier run live on.
        _time = 0;
        _cycle = 0;
        _burstIndex = 0;
        _emitCarry = 0;
        _delayLeft = main.startDelay.Evaluate(Random01());
        _playing = true;
        _emitting = true;
        _alive = true;
        if (withChildren) ForChildren(static p => p.Play(false));
    }

    public void Stop(bool withChildren = true, ParticleSystemStopBehavior behavior = ParticleSystemStopBehavior.StopEmitting)
    {
        // Cancels a play still waiting from OnEnable, which would otherwise undo this call on the
        // next step.
        _playPending = false;
        _emitting = false;
        // _alive stays set, so a later Simulate still runs End and its stop action when no
        // particle is left.
        _playing = false;
        if (behavior == ParticleSystemStopBehavior.StopEmittingAndClear) ClearParticles();
        if (withChildren) ForChildren(behavior == ParticleSystemStopBehavior.StopEmitting ? static p => p.Stop(false) : static p => p.Stop(false, ParticleSystemStopBehavior.StopEmittingAndClear));
    }

    public void Clear(bool withChildren = true)
    {
        ClearParticles();
        if (withChildren) ForChildren(static p => p.Clear(false));
    }

    private void ClearParticles()
    {
        if (_count == 0) return;
        _count = 0;
        SetVerticesDirty();
    }

    /// <summary>
    /// Skips this system, which the caller handles itself. The actions pass false for withChildren,
    /// so a child does not start a walk of its own.
    /// </summary>
    private void ForChildren(Action<ParticleSystem> act)
    {
        foreach (var p in GetComponentsInChildren<ParticleSystem>(true))
            if (p != this) act(p);
    }

    /// <summary>Advances the simulation; the animation runner calls it every frame.</summary>
    public void Simulate(float deltaTime)
    {
        if (_playPending) Play(false);
        // Both tests are needed: a system in its start delay has no particles yet but must go on,
        // and one that has ended must not redraw.
        if (!_alive && _count == 0) return;
        float dt = deltaTime * main.simulationSpeed;
        // Remembered so that the step in which the last particle dies still redraws and removes it
        // from the mesh.
        bool had = _count > 0;
        // Ageing comes before emission, so new particles are first drawn at age 0, where they were
        // spawned.
        Age(dt);
        if (_emitting) Emit(dt);
        if (had || _count > 0) SetVerticesDirty();
        // Runs last because the stop action may destroy or disable the object.
        if (!_emitting && _count == 0 && _alive) End();
    }

    private void Age(float dt)
    {
        float g = main.gravity;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                // The last live particle fills the gap, which avoids shifting the array; stepping
                // i back makes sure the moved one is aged too.
                _particles[i] = _particles[--_count];
                i--;
                continue;
            }
            // Velocity changes before position. With gravity 100 and dt 0.1, a particle at rest
            // gets a speed of -10 and moves by -1 in the same step.
            p.velocity.Y -= g * dt;
            p.position += p.velocity * dt;
            p.rotation += p.rotationSpeed * dt;
        }
    }

    private void Emit(float dt)
    {
        if (_delayLeft > 0)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0) return;
            // The part of the step after the delay still emits: a delay of 0.05 and a step of 0.08
            // leave 0.03.
            dt = -_delayLeft;
            _delayLeft = 0;
        }
        // The lower limit keeps the loop below from running forever on cycles of no length.
        float duration = MathF.Max(main.duration, 0.0001f);
        float segStart = _time;
        _time += dt;
        var bursts = emission.bursts;
        // Splits the step at the cycle borders. With duration 1 and a looping step from 0.9 to
        // 2.2, the segments are 0.9 to 1, 1 to 2 and 2 to 2.2, each with its own bursts and share
        // of the rate.
        while (true)
        {
            float cycleStart = _cycle * duration;
            float cycleEnd = cycleStart + duration;
            float segEnd = MathF.Min(_time, cycleEnd);
            if (emission.enabled)
            {
                // A burst timed later than the duration is not reached, because segEnd stops at
                // the cycle's end.
                while (_burstIndex < bursts.Count && cycleStart + bursts[_burstIndex].time <= segEnd)
                    Spawn(bursts[_burstIndex++].count);
                _emitCarry += emission.rateOverTime.constant * (segEnd - segStart);
                // At 10 per second and steps of 0.016, each step adds 0.16; the seventh reaches
                // 1.12, spawns one and keeps 0.12.
                int n = (int)_emitCarry;
                _emitCarry -= n;
                Spawn(n);
            }
            if (_time < cycleEnd) break;
            if (!main.loop)
            {
                _emitting = false;
                _time = cycleEnd;
                break;
            }
            _cycle++;
            _burstIndex = 0;
            segStart = cycleEnd;
        }
    }

    private void Spawn(int n)
    {
        // When the array is full the remaining particles are dropped, not queued.
        for (int k = 0; k < n && _count < _particles.Length; k++)
        {
            ref var p = ref _particles[_count++];
            // Point uses these as they are: the origin, moving up. Rect changes only the position,
            // Cone only the direction.
            Vector2 pos = Vector2.Zero, dir = Vector2.UnitY;
            switch (shape.shapeType)
            {
                case ParticleSystemShapeType.Circle:
                {
                    float a = Random01() * MathF.Tau;
                    dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    // The square root spreads particles evenly over the area: a quarter of them
                    // land within half the radius, as the root of 0.25 is 0.5.
                    float r = shape.emitFromEdge ? shape.radius : shape.radius * MathF.Sqrt(Random01());
                    pos = dir * r;
                    break;
                }
                case ParticleSystemShapeType.Cone:
                {
                    // Spreads from -angle to +angle around straight up.
                    float a = (Random01() * 2f - 1f) * shape.angle * Mathf.Deg2Rad;
                    dir = new Vector2(-MathF.Sin(a), MathF.Cos(a));
                    break;
                }
                case ParticleSystemShapeType.Rect:
                    pos = new Vector2((Random01() - 0.5f) * shape.size.X, (Random01() - 0.5f) * shape.size.Y);
                    break;
            }
            p.position = pos;
            p.velocity = dir * main.startSpeed.Evaluate(Random01());
            p.age = 0;
            // Kept above zero because OnPopulateMesh divides by it.
            p.lifetime = MathF.Max(0.0001f, main.startLifetime.Evaluate(Random01()));
            p.size = main.startSize.Evaluate(Random01());
            p.rotation = main.startRotation.Evaluate(Random01());
            p.rotationSpeed = main.rotationSpeed.Evaluate(Random01());
            p.color = main.startColor.Evaluate(Random01());
        }
    }

    private void End()
    {
        // The flags are cleared before the action, so it runs once per play and a callback that
        // calls Play keeps the new run.
        _alive = false;
        _playing = false;
        _emitting = false;
        switch (main.stopAction)
        {
            case ParticleSystemStopAction.Destroy: EngineObject.Destroy(gameObject); break;
            case ParticleSystemStopAction.Disable: gameObject.SetActive(false); break;
            case ParticleSystemStopAction.Callback:
                try { stopped?.Invoke(); } catch (Exception e) { Debug.LogException(e); }
                break;
        }
    }

    /// <summary>
    /// Xor-shift generator. The low 24 bits divided by 2^24 fit a float exactly and give a value
    /// from 0 up to, but not including, 1.
    /// </summary>
    private float Random01()
    {
        uint x = _rng;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        _rng = x;
        return (x & 0xFFFFFF) / 16777216f;
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var uv = sprite?.uvRect ?? new Rect(0, 0, 1, 1);
        var tint = color;
        for (int i = 0; i < _count; i++)
        {
            ref readonly var p = ref _particles[i];
            float life = p.age / p.lifetime;
            float half = p.size * 0.5f * (sizeOverLifetime.enabled ? sizeOverLifetime.size.Evaluate(life) : 1f);
            // The size curve may reach zero or go below it; such a particle stays alive but gets
            // no quad.
            if (half <= 0) continue;
            var c = p.color * tint;
            if (colorOverLifetime.enabled) c *= colorOverLifetime.Evaluate(life);
            float rad = p.rotation * Mathf.Deg2Rad;
            // ax and ay are half edges, ay being ax turned by 90 degrees. Size 20 without rotation
            // gives (10, 0) and (0, 10), so the corners lie 10 units from the centre on each axis.
            var ax = new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * half;
            var ay = new Vector2(-ax.Y, ax.X);
            vh.AddQuad(new UIVertex(p.position - ax - ay, new(uv.xMin, uv.yMin), c),
                       new UIVertex(p.position - ax + ay, new(uv.xMin, uv.yMax), c),
                       new UIVertex(p.position + ax + ay, new(uv.xMax, uv.yMax), c),
                       new UIVertex(p.position + ax - ay, new(uv.xMax, uv.yMin), c));
        }
    }
}
