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
    public static Action openMergeChart = () => { };

    /// <summary>Offers a build lesson (a TeacherType number) pointing at a target, if the player can pay the first step.</summary>
    public static Action<int, Transform> checkBuild = toLessons.checkBuild;

    /// <summary>Offers a special lesson (a TeacherType number) pointing at a target.</summary>
    public static Action<int, Transform> checkSpecial = toLessons.checkSpecial;

    /// <summary>Marks a special lesson (a TeacherType number) as done.</summary>
    public static Action<int> finishSpecial = toLessons.finishSpecial;

    // The TeacherType numbers of the four clicks that lead into restoration.
    public const int Special_Build_TaskClick = 202;
    public const int Special_Build_ItemClick = 203;
    public const int Special_Build_GameClick = 204;

    // The lessons' own hooks are read at each call, so they work whenever the tutorial fills them.
    static class toLessons
    {
        public static void checkBuild(int type, Transform target) => TeacherHooks.checkBuild((TeacherType)type, target);
        public static void checkSpecial(int type, Transform target) => TeacherHooks.checkSpecial((TeacherType)type, target, null);
        public static void finishSpecial(int type) => TeacherHooks.finishSpecial((TeacherType)type);
    }

    public static void Reset()
    {
        openMergeChart = () => { };
        checkBuild = toLessons.checkBuild;
        checkSpecial = toLessons.checkSpecial;
        finishSpecial = toLessons.finishSpecial;
    }
}
