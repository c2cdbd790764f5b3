using Game.Model;
using Game.UI;

namespace Game.Tutorial;

/// <summary>Points the screens' tutorial hooks at the lessons (boot, before the board opens).</summary>
public static class TeacherLink
{
    /// <summary>Off: the hooks stay silent and no lesson shows (the test host turns it off for tests of other screens).</summary>
    public static bool enabled = true;

    public static void install()
    {
        if (!enabled) return;
        TeacherHooks.check = d => TeacherManager.ins.check(d);
        TeacherHooks.finish = id => TeacherManager.ins.finish(id);
        TeacherHooks.merged = id =>
        {
            // Any merge also ends the bag lesson: the player is past it.
            TeacherManager.ins.finishSpecial(TeacherType.Special_MoveBag);
            TeacherManager.ins.finish(id);
        };
        TeacherHooks.checkSpecial = (tp, a, b) => TeacherManager.ins.checkSpecial(tp, a, b);
        TeacherHooks.checkBuild = (tp, t) => TeacherManager.ins.checkBuild(tp, t);
        TeacherHooks.finishSpecial = tp => TeacherManager.ins.finishSpecial(tp);
        TeacherHooks.isGuiding = () => TeacherManager.hasInstance && TeacherManager.ins.isGuiding;
        TeacherHooks.currentLessonId = () => TeacherManager.currentLessonId;
    }
}
