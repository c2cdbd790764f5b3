using Engine.Core;
using Game.Config;
using Game.Data;
using Game.Model;
using Game.Restoration;
using Game.Shell;
using Game.UI;

namespace Game.Tutorial;

/// <summary>
/// Runs the lessons. The board lessons (<c>User.teacherId</c>) follow one another; each special lesson is
/// asked for by the screen that owns its feature and is shown until the player has used it once
/// (<c>User.finishTeachers</c>). A lesson due on screen shows only while its targets are there and in sight:
/// otherwise it waits (the panel hides) and a special lesson whose target went away is dropped, so the
/// dimming never stays up over a target the player cannot reach.
/// </summary>
public class TutorialManager : Singleton<TutorialManager>
{
    /// <summary>Seconds between two looks for the targets of a waiting lesson.</summary>
    public const float RetryInterval = 0.25f;

    public bool IsGuiding;
    public LessonRow? Cfg;
    public LessonType Type = LessonType.Invalid;
    public LessonRow? CfgSpecial;
    public List<Transform> SpecialTarget = new();

    // The lesson whose delay ran out: shown as soon as its targets can be; _shown while its panel is up.
    // Fields left at null! are set in Setup, or by CheckStep before the delayed check reads them.
    LessonRow _dueCfg = null!;
    LessonType _dueType;
    List<Transform>? _dueTargets;
    Action? _dueEnd;
    bool _due;
    TutorialPanel? _shown;
    float _sinceTry;
    string? _lastWait;

    readonly Action _onDelay;
    readonly Action _watch;

    public TutorialManager()
    {
        _onDelay = OnDelay;
        _watch = Watch;
    }

    /// <summary>The id of the lesson on screen, or none.</summary>
    public static int? CurrentLessonId => HasInstance && TutorialPanel.Ins && TutorialPanel.Ins.Cfg != null ? TutorialPanel.Ins.Cfg.Id : null;

    public override void Setup()
    {
        SetCfg();
        Singleton<GameTimer>.Ins.RemoveUpdate(_watch);
        Singleton<GameTimer>.Ins.AddUpdate(_watch, "TeacherManager watch");
    }

    public void SetCfg()
    {
        Type = LessonType.Invalid;
        Cfg = null;
        int id = Records.User?.TeacherId ?? 0;
        if (Tables.Lessons.TryGetValue(id, out LessonRow? row))
        {
            Cfg = row;
            Type = (LessonType)row.Type;
        }
        GameLog.Ins.Log("type: " + Type + " id: " + id);
    }

    public void Check(float deley)
    {
        // No row, no lesson to show.
        if (IsGuiding || Type == LessonType.Invalid || Cfg == null) return;
        IsGuiding = true;
        CheckStep(Cfg, Type, deley, null, null);
    }

    public void Finish(int targetId)
    {
        if (Type == LessonType.Invalid || Cfg == null || targetId != Cfg.TargetId) return;
        IsGuiding = false;
        if (Records.User != null) Records.User.TeacherId = Records.User.TeacherId + 1;
        SetCfg();
        // A special lesson that slipped in before the board lessons started is asked again later.
        CfgSpecial = null;
        SpecialTarget = new List<Transform>();
        StopLesson();
        Check(0.1f);
    }

    public void CheckSpecial(LessonType tp, Transform specialTarget1, Transform? specialTarget2 = null)
    {
        if (IsGuiding || Records.User == null || Records.User.FinishTeachers.Contains((int)tp)) return;
        LessonRow? row = FirstRowOf(tp);
        if (row == null) return;
        CfgSpecial = row;
        SpecialTarget = specialTarget2 != null ? new List<Transform> { specialTarget1, specialTarget2 } : new List<Transform> { specialTarget1 };
        CheckStep(CfgSpecial, tp, 0.1f, SpecialTarget, null);
        IsGuiding = true;
    }

    public void CheckBuild(LessonType tp, Transform target)
    {
        if ((Records.User?.GetItem(Goods.Gold) ?? 0) < SiteRules.GetFirstBuildCost()) return;
        CheckSpecial(tp, target);
    }

    public void FinishSpecial(LessonType tp)
    {
        if (CfgSpecial == null || (LessonType)CfgSpecial.Type != tp) return;
        StopLesson();
        if (Records.User != null && !Records.User.FinishTeachers.Contains((int)tp)) Records.User.FinishTeachers.Add((int)tp);
        IsGuiding = false;
        CfgSpecial = null;
        SpecialTarget = new List<Transform>();
    }

    /// <summary>After <paramref name="deley"/> seconds the lesson is due: its panel shows once its targets can be seen.</summary>
    public void CheckStep(LessonRow row, LessonType tp, float deley, List<Transform>? targets, Action? endCall)
    {
        _dueCfg = row;
        _dueType = tp;
        _dueTargets = targets;
        _dueEnd = endCall;
        _due = false;
        Singleton<GameTimer>.Ins.AddDelay(_onDelay, Math.Max(deley, 0.001f), "TeacherManager _check");
    }

    static LessonRow? FirstRowOf(LessonType tp)
    {
        foreach (LessonRow row in Tables.Lessons.Values)
            if (row.Type == (int)tp) return row;
        return null;
    }

    static bool IsSpecial(LessonType tp) => tp is not (LessonType.TapTap or LessonType.DragToMerge);

    void OnDelay()
    {
        if (!IsGuiding || _dueCfg == null) return;
        _due = true;
        _lastWait = null;
        TryShow();
    }

    void TryShow()
    {
        _sinceTry = 0;
        List<Transform>? targets = _dueType switch
        {
            LessonType.TapTap => TutorialParams.Ins.GetNeedToClick(_dueCfg.ParamId),
            LessonType.DragToMerge => TutorialParams.Ins.GetNeedToDrag(_dueCfg.ParamId),
            _ => _dueTargets,
        };
        string? why = TutorialSight.WhyNot(_dueType, targets, null);
        if (why == null)
        {
            _due = false;
            _shown = TutorialPanel.Show(_dueCfg, targets);
            if (!_shown)
            {
                _due = true;
                return;
            }
            _dueEnd.InvokeSafe();
            return;
        }
        if (IsSpecial(_dueType) && TutorialSight.IsGone(targets))
        {
            Skip(why);
            return;
        }
        if (why == _lastWait) return;
        _lastWait = why;
        GameLog.Ins.Log("TeacherManager wait: lesson " + _dueCfg.Id + " " + why);
    }

    /// <summary>Every frame: a shown lesson whose target went out of sight hides; a waiting one looks again now and then.</summary>
    void Watch()
    {
        if (!IsGuiding) return;
        if (_shown != null)
        {
            string? why = _shown ? TutorialSight.WhyNot(_dueType, _shown.Targets, _shown) : "its panel was closed";
            if (why == null) return;
            List<Transform>? targets = _shown ? _shown.Targets : _dueTargets;
            TutorialPanel panel = _shown;
            _shown = null;
            if (panel) panel.Close();
            if (IsSpecial(_dueType) && TutorialSight.IsGone(targets))
            {
                Skip(why);
                return;
            }
            _due = true;
            _lastWait = why;
            GameLog.Ins.Log("TeacherManager wait: lesson " + _dueCfg.Id + " " + why);
            return;
        }
        if (!_due) return;
        _sinceTry += Time.unscaledDeltaTime;
        if (_sinceTry >= RetryInterval) TryShow();
    }

    /// <summary>A special lesson whose target is gone: dropped, not done, so its screen asks again next time.</summary>
    void Skip(string why)
    {
        GameLog.Ins.Log("TeacherManager skip: lesson " + _dueCfg.Id + " " + why);
        StopLesson();
        IsGuiding = false;
        CfgSpecial = null;
        SpecialTarget = new List<Transform>();
    }

    void StopLesson()
    {
        Singleton<GameTimer>.Ins.RemoveDelay(_onDelay);
        _due = false;
        _shown = null;
        TutorialPanel.Hide();
    }
}
