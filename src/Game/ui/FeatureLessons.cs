using Engine.Core;
using Game.Model;

namespace Game.UI;

/// <summary>
/// The screens' side of the feature lessons (the store, the desk, the bag, the way into restoration…):
/// a feature that became usable asks for its lesson, and its first use ends it. The tutorial sits above
/// every screen; it implements this and the boot hands it in (<see cref="FeatureLessons.Current"/>).
/// </summary>
public interface IFeatureLessons
{
    /// <summary>A feature became usable: its lesson with one or two targets (the second one is optional).</summary>
    void CheckSpecial(LessonType type, Transform target, Transform? second = null);

    /// <summary>A restoration lesson, shown only while the player can pay the first step.</summary>
    void CheckBuild(LessonType type, Transform target);

    /// <summary>The feature of a lesson was used.</summary>
    void FinishSpecial(LessonType type);
}

/// <summary>Where the screens find the lessons; no lesson shows until the boot hands them in (tests of one screen).</summary>
public static class FeatureLessons
{
    public static IFeatureLessons Current { get; set; } = NoFeatureLessons.Instance;

    public static void Reset() => Current = NoFeatureLessons.Instance;
}

public sealed class NoFeatureLessons : IFeatureLessons
{
    public static readonly NoFeatureLessons Instance = new();
    public void CheckSpecial(LessonType type, Transform target, Transform? second = null) { }
    public void CheckBuild(LessonType type, Transform target) { }
    public void FinishSpecial(LessonType type) { }
}
