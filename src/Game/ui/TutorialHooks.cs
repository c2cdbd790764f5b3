using Engine;
using Game.Model;

namespace Game.UI;

/// <summary>
/// The screens' side of the tutorial: they ask for lessons and report what the player did. The tutorial
/// fills these in when the main scene starts; until then they do nothing (tests of a single screen).
/// </summary>
public static class TutorialHooks
{
    /// <summary>Starts the current board lesson after the delay (the board calls it when it starts).</summary>
    public static Action<float> Check = _ => { };
    /// <summary>A product action: the product id of a generator that was double-tapped.</summary>
    public static Action<int> Finish = _ => { };
    /// <summary>A merge made an item of this product id.</summary>
    public static Action<int> Merged = _ => { };
    /// <summary>A feature became usable: its lesson with one or two targets (the second one is optional).</summary>
    public static Action<LessonType, Transform, Transform> CheckSpecial = (_, _, _) => { };
    /// <summary>A restoration lesson, asked only while the player can pay the first step.</summary>
    public static Action<LessonType, Transform> CheckBuild = (_, _) => { };
    /// <summary>The feature of a special lesson was used.</summary>
    public static Action<LessonType> FinishSpecial = _ => { };
    /// <summary>A lesson is in progress (shown or about to be).</summary>
    public static Func<bool> IsGuiding = () => false;
    /// <summary>The id of the lesson on screen, or none.</summary>
    public static Func<int?> CurrentLessonId = () => null;

    public static void Reset()
    {
        Check = _ => { };
        Finish = _ => { };
        Merged = _ => { };
        CheckSpecial = (_, _, _) => { };
        CheckBuild = (_, _) => { };
        FinishSpecial = _ => { };
        IsGuiding = () => false;
        CurrentLessonId = () => null;
    }
}
