namespace Engine.Tweening;

/// <summary>
/// A tween kept past its end. Ended tweens go back to a pool and start again as somebody else's tween, so a field
/// that outlives its tween holds this instead of the tween: it remembers which run of the tween it saw (the
/// generation), and once that run is over every call on it does nothing. Assign a tween to it directly.
/// </summary>
public readonly struct TweenHandle : IEquatable<TweenHandle>
{
    private readonly Tween? _tween;
    private readonly int _generation;

    public TweenHandle(Tween? tween)
    {
        _tween = tween;
        _generation = tween?._generation ?? 0;
    }

    public static implicit operator TweenHandle(Tween? tween) => new(tween);

    /// <summary>The tween while it is the one this handle was made from; null after it ended (or for an empty handle).</summary>
    public Tween? Tween => _tween != null && _tween._generation == _generation ? _tween : null;

    public bool IsActive() => Tween?.IsActive() ?? false;
    public bool IsPlaying() => Tween?.IsPlaying() ?? false;

    public void Kill(bool complete = false) => Tween?.Kill(complete);
    public void Complete() => Tween?.Complete();
    public void Pause() => Tween?.Pause();
    public void Play() => Tween?.Play();

    public bool Equals(TweenHandle other) => ReferenceEquals(_tween, other._tween) && _generation == other._generation;
    public override bool Equals(object? obj) => obj is TweenHandle h && Equals(h);
    public override int GetHashCode() => HashCode.Combine(_tween, _generation);
    public static bool operator ==(TweenHandle a, TweenHandle b) => a.Equals(b);
    public static bool operator !=(TweenHandle a, TweenHandle b) => !a.Equals(b);
}
