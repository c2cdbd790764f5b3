using Engine;
using Game.Model;
using Game.UI;

namespace Game.Restoration;

/// <summary>
/// What the home and restoration screens need from folders above them or beside them (the tutorial,
/// the merge chart). The boot or their owners fill these in; the defaults do nothing.
/// </summary>
public static class HomeHooks
{
    /// <summary>Opens the merge chart of every line (the board's chart dialog).</summary>
    public static Action OpenMergeChart = () => { };

    /// <summary>Offers a build lesson (a TeacherType number) pointing at a target, if the player can pay the first step.</summary>
    public static Action<int, Transform> CheckBuild = ToLessons.CheckBuild;

    /// <summary>Offers a special lesson (a TeacherType number) pointing at a target.</summary>
    public static Action<int, Transform> CheckSpecial = ToLessons.CheckSpecial;

    /// <summary>Marks a special lesson (a TeacherType number) as done.</summary>
    public static Action<int> FinishSpecial = ToLessons.FinishSpecial;

    // The TeacherType numbers of the four clicks that lead into restoration.
    public const int SpecialBuildTaskClick = 202;
    public const int SpecialBuildItemClick = 203;
    public const int SpecialBuildGameClick = 204;

    // The lessons' own hooks are read at each call, so they work whenever the tutorial fills them.
    static class ToLessons
    {
        public static void CheckBuild(int type, Transform target) => TutorialHooks.CheckBuild((LessonType)type, target);
        public static void CheckSpecial(int type, Transform target) => TutorialHooks.CheckSpecial((LessonType)type, target, null);
        public static void FinishSpecial(int type) => TutorialHooks.FinishSpecial((LessonType)type);
    }

    public static void Reset()
    {
        OpenMergeChart = () => { };
        CheckBuild = ToLessons.CheckBuild;
        CheckSpecial = ToLessons.CheckSpecial;
        FinishSpecial = ToLessons.FinishSpecial;
    }
}
