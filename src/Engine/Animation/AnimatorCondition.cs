/*
 * Carries one test of a transition; the animator reads the threshold only for the modes other than
 * If and IfNot.
 */
namespace Engine.Animation;

public readonly struct AnimatorCondition
{
    public readonly string parameter;
    public readonly AnimatorConditionMode mode;
    public readonly float threshold;

    public AnimatorCondition(string parameter, AnimatorConditionMode mode, float threshold = 0)
    {
        this.parameter = parameter;
        this.mode = mode;
        this.threshold = threshold;
    }
}
