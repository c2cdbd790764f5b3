namespace Engine.Animation;

/// <summary>One curve of a clip: a property of the object at <see cref="path"/> ("" for the animator's own object, "a/b" for a descendant).</summary>
public sealed class AnimationBinding
{
    public readonly string path;
    public readonly AnimatedProperty property;
    public readonly AnimationCurve curve;

    public AnimationBinding(string path, AnimatedProperty property, AnimationCurve curve)
    {
        this.path = path ?? "";
        this.property = property;
        this.curve = curve;
    }
}
