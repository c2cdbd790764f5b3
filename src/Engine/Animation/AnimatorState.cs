namespace Engine.Animation;

public sealed class AnimatorState
{
    public readonly string name;
    public readonly AnimationClip clip;
    public float speed = 1f;
    public readonly List<AnimatorTransition> transitions = new();

    // Objects the clip's curves drive, resolved once per animator on first entry (index = binding index).
    internal object?[]? _resolved;

    public AnimatorState(string name, AnimationClip clip)
    {
        this.name = name;
        this.clip = clip;
    }

    public AnimatorTransition AddTransition(string destination)
    {
        var t = new AnimatorTransition(destination);
        transitions.Add(t);
        return t;
    }
}
