namespace Engine.Animation;

/// <summary>
/// A move to another state when every condition holds, and (with <see cref="hasExitTime"/>) once the state's
/// normalised time has reached <see cref="exitTime"/>. With no conditions, exit time alone decides. Switching is immediate.
/// </summary>
public sealed class AnimatorTransition
{
    public readonly string destination;
    public readonly List<AnimatorCondition> conditions = new();
    public bool hasExitTime;
    public float exitTime = 1f;

    public AnimatorTransition(string destination) => this.destination = destination;

    public AnimatorTransition When(string parameter, AnimatorConditionMode mode = AnimatorConditionMode.If, float threshold = 0)
    {
        conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }

    public AnimatorTransition AfterExitTime(float normalizedTime = 1f)
    {
        hasExitTime = true;
        exitTime = normalizedTime;
        return this;
    }
}
