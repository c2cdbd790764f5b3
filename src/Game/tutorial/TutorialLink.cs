using Game.Model;
using Game.UI;

namespace Game.Tutorial;

/// <summary>Points the screens' tutorial hooks at the lessons (boot, before the board opens).</summary>
public static class TutorialLink
{
    /// <summary>Off: the hooks stay silent and no lesson shows (the test host turns it off for tests of other screens).</summary>
    public static bool Enabled = true;

    public static void Install()
    {
        if (!Enabled) return;
        TutorialHooks.Check = d => TutorialManager.Ins.Check(d);
        TutorialHooks.Finish = id => TutorialManager.Ins.Finish(id);
        TutorialHooks.Merged = id =>
        {
            // Any merge also ends the bag lesson: the player is past it.
            TutorialManager.Ins.FinishSpecial(LessonType.Special_MoveBag);
            TutorialManager.Ins.Finish(id);
        };
        TutorialHooks.CheckSpecial = (tp, a, b) => TutorialManager.Ins.CheckSpecial(tp, a, b);
        TutorialHooks.CheckBuild = (tp, t) => TutorialManager.Ins.CheckBuild(tp, t);
        TutorialHooks.FinishSpecial = tp => TutorialManager.Ins.FinishSpecial(tp);
        TutorialHooks.IsGuiding = () => TutorialManager.HasInstance && TutorialManager.Ins.IsGuiding;
        TutorialHooks.CurrentLessonId = () => TutorialManager.CurrentLessonId;
    }
}
