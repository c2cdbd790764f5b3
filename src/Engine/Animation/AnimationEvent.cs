namespace Engine.Animation;

/// <summary>A call at a time of a clip: a callback, or a method by name on the animator's behaviours.</summary>
public sealed class AnimationEvent
{
    public readonly float time;
    public readonly string? functionName;
    public readonly Action<Animator>? callback;

    public AnimationEvent(float time, string functionName) { this.time = time; this.functionName = functionName; }
    public AnimationEvent(float time, Action<Animator> callback) { this.time = time; this.callback = callback; }
}
