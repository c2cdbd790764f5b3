using Engine;
using Game.Model;

namespace Game.UI;

/// <summary>
/// The screens' side of the tutorial: they ask for lessons and report what the player did. The tutorial
/// fills these in when the main scene starts; until then they do nothing (tests of a single screen).
/// </summary>
public static class TeacherHooks
{
    /// <summary>Starts the current board lesson after the delay (the board calls it when it starts).</summary>
    public static Action<float> check = _ => { };
    /// <summary>A product action: the product id of a generator that was double-tapped.</summary>
    public static Action<int> finish = _ => { };
    /// <summary>A merge made an item of this product id.</summary>
    public static Action<int> merged = _ => { };
    /// <summary>A feature became usable: its lesson with one or two targets (the second one is optional).</summary>
    public static Action<TeacherType, Transform, Transform> checkSpecial = (_, _, _) => { };
    /// <summary>A restoration lesson, asked only while the player can pay the first step.</summary>
    public static Action<TeacherType, Transform> checkBuild = (_, _) => { };
    /// <summary>The feature of a special lesson was used.</summary>
    public static Action<TeacherType> finishSpecial = _ => { };
    /// <summary>A lesson is in progress (shown or about to be).</summary>
    public static Func<bool> isGuiding = () => false;
    /// <summary>The id of the lesson on screen, or none.</summary>
    public static Func<int?> currentLessonId = () => null;

    public static void Reset()
    {
        check = _ => { };
        finish = _ => { };
        merged = _ => { };
        checkSpecial = (_, _, _) => { };
        checkBuild = (_, _) => { };
        finishSpecial = _ => { };
        isGuiding = () => false;
        currentLessonId = () => null;
    }
}
