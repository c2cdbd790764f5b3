namespace Engine.Animation;

/// <summary><see cref="count"/> particles at once, <see cref="time"/> seconds into each cycle of the system.</summary>
public readonly struct ParticleBurst
{
    public readonly float time;
    public readonly int count;

    public ParticleBurst(float time, int count)
    {
        this.time = time;
        this.count = count;
    }
}
