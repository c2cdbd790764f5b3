using Engine.Core;
using Game.Board;
using Game.Model;
using Game.Shell;
using Game.UI;

namespace Game.Tutorial;

/// <summary>
/// The lessons as the screens and the board see them; the boot hands it to <see cref="FeatureLessons.Current"/>
/// and <see cref="MergeBoard.Lessons"/>.
/// </summary>
public sealed class TutorialLink : IFeatureLessons, IBoardLessons
{
    public static readonly TutorialLink Instance = new();

    /// <summary>Off: no lesson is asked for or shows (the test host and the scripted player turn it off).</summary>
    public static bool Enabled = true;

    // The executable or the test host turns it off again after the boot's reset.
    [GameReset]
    static void Reset() => Enabled = true;

    public void Check(float delay)
    {
        if (Enabled) TutorialManager.Ins.Check(delay);
    }

    public void GeneratorTapped(int productId)
    {
        if (Enabled) TutorialManager.Ins.Finish(productId);
    }

    public void Merged(int productId)
    {
        if (!Enabled) return;
        // Any merge also ends the bag lesson: the player is past it.
        TutorialManager.Ins.FinishSpecial(LessonType.Special_MoveBag);
        TutorialManager.Ins.Finish(productId);
    }

    public bool IsGuiding => Enabled && TutorialManager.HasInstance && TutorialManager.Ins.IsGuiding;

    public int? CurrentLessonId => Enabled ? TutorialManager.CurrentLessonId : null;

    public void CheckSpecial(LessonType type, Transform target, Transform? second = null)
    {
        if (Enabled) TutorialManager.Ins.CheckSpecial(type, target, second);
    }

    public void CheckBuild(LessonType type, Transform target)
    {
        if (Enabled) TutorialManager.Ins.CheckBuild(type, target);
    }

    public void FinishSpecial(LessonType type)
    {
        if (Enabled) TutorialManager.Ins.FinishSpecial(type);
    }
}
