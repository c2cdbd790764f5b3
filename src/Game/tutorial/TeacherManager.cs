using Engine;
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
public class TeacherManager : GSingleton<TeacherManager>
{
    /// <summary>Seconds between two looks for the targets of a waiting lesson.</summary>
    public const float RetryInterval = 0.25f;

    public bool isGuiding;
    public cf_teacher cfg;
    public TeacherType type = TeacherType.Invalid;
    public cf_teacher cfgSpecial;
    public List<Transform> specialTarget = new();

    // The lesson whose delay ran out: shown as soon as its targets can be; _shown while its panel is up.
    cf_teacher _dueCfg;
    TeacherType _dueType;
    List<Transform> _dueTargets;
    Action _dueEnd;
    bool _due;
    TeacherPanel _shown;
    float _sinceTry;
    string _lastWait;

    readonly Action _onDelay;
    readonly Action _watch;

    public TeacherManager()
    {
        _onDelay = onDelay;
        _watch = watch;
    }

    /// <summary>The id of the lesson on screen, or none.</summary>
    public static int? currentLessonId => hasInstance && TeacherPanel.ins && TeacherPanel.ins.cfg != null ? TeacherPanel.ins.cfg.id : null;

    public override void setup()
    {
        setCfg();
        GSingleton<GTimer>.ins.removeUpdate(_watch);
        GSingleton<GTimer>.ins.addUpdate(_watch, "TeacherManager watch");
    }

    public void setCfg()
    {
        type = TeacherType.Invalid;
        cfg = null;
        int id = DB.User?.teacherId ?? 0;
        if (DataCfg.cf_teachers.TryGetValue(id, out cf_teacher row))
        {
            cfg = row;
            type = (TeacherType)row.type;
        }
        GGLog.ins.Log("type: " + type + " id: " + id);
    }

    public void check(float deley)
    {
        if (isGuiding || type == TeacherType.Invalid) return;
        isGuiding = true;
        _check(cfg, type, deley, null, null);
    }

    public void finish(int targetId)
    {
        if (type == TeacherType.Invalid || cfg == null || targetId != cfg.targetId) return;
        isGuiding = false;
        if (DB.User != null) DB.User.TeacherId = DB.User.teacherId + 1;
        setCfg();
        // A special lesson that slipped in before the board lessons started is asked again later.
        cfgSpecial = null;
        specialTarget = new List<Transform>();
        stopLesson();
        check(0.1f);
    }

    public void checkSpecial(TeacherType tp, Transform specialTarget1, Transform specialTarget2 = null)
    {
        if (isGuiding || DB.User == null || DB.User.finishTeachers.Contains((int)tp)) return;
        cf_teacher row = firstRowOf(tp);
        if (row == null) return;
        cfgSpecial = row;
        specialTarget = specialTarget2 != null ? new List<Transform> { specialTarget1, specialTarget2 } : new List<Transform> { specialTarget1 };
        _check(cfgSpecial, tp, 0.1f, specialTarget, null);
        isGuiding = true;
    }

    public void checkBuild(TeacherType tp, Transform target)
    {
        if ((DB.User?.getItem(MyItemType.Gold) ?? 0) < AncientUtils.getFirstBuildCost()) return;
        checkSpecial(tp, target);
    }

    public void finishSpecial(TeacherType tp)
    {
        if (cfgSpecial == null || (TeacherType)cfgSpecial.type != tp) return;
        stopLesson();
        if (DB.User != null && !DB.User.finishTeachers.Contains((int)tp)) DB.User.FinishTeachers.Add((int)tp);
        isGuiding = false;
        cfgSpecial = null;
        specialTarget = new List<Transform>();
    }

    /// <summary>After <paramref name="deley"/> seconds the lesson is due: its panel shows once its targets can be seen.</summary>
    public void _check(cf_teacher row, TeacherType tp, float deley, List<Transform> targets, Action endCall)
    {
        _dueCfg = row;
        _dueType = tp;
        _dueTargets = targets;
        _dueEnd = endCall;
        _due = false;
        GSingleton<GTimer>.ins.addDelay(_onDelay, Math.Max(deley, 0.001f), "TeacherManager _check");
    }

    static cf_teacher firstRowOf(TeacherType tp)
    {
        foreach (cf_teacher row in DataCfg.cf_teachers.Values)
            if (row.type == (int)tp) return row;
        return null;
    }

    static bool isSpecial(TeacherType tp) => tp is not (TeacherType.TapTap or TeacherType.DragToMerge);

    void onDelay()
    {
        if (!isGuiding || _dueCfg == null) return;
        _due = true;
        _lastWait = null;
        tryShow();
    }

    void tryShow()
    {
        _sinceTry = 0;
        List<Transform> targets = _dueType switch
        {
            TeacherType.TapTap => TeacherParams.ins.getNeedToClick(_dueCfg.paramId),
            TeacherType.DragToMerge => TeacherParams.ins.getNeedToDrag(_dueCfg.paramId),
            _ => _dueTargets,
        };
        string why = TeacherSight.whyNot(_dueType, targets, null);
        if (why == null)
        {
            _due = false;
            _shown = TeacherPanel.show(_dueCfg, targets);
            if (!_shown)
            {
                _due = true;
                return;
            }
            _dueEnd.InvokeSafe();
            return;
        }
        if (isSpecial(_dueType) && TeacherSight.isGone(targets))
        {
            skip(why);
            return;
        }
        if (why == _lastWait) return;
        _lastWait = why;
        GGLog.ins.Log("TeacherManager wait: lesson " + _dueCfg.id + " " + why);
    }

    /// <summary>Every frame: a shown lesson whose target went out of sight hides; a waiting one looks again now and then.</summary>
    void watch()
    {
        if (!isGuiding) return;
        if (_shown != null)
        {
            string why = _shown ? TeacherSight.whyNot(_dueType, _shown.targets, _shown) : "its panel was closed";
            if (why == null) return;
            List<Transform> targets = _shown ? _shown.targets : _dueTargets;
            TeacherPanel panel = _shown;
            _shown = null;
            if (panel) panel.close();
            if (isSpecial(_dueType) && TeacherSight.isGone(targets))
            {
                skip(why);
                return;
            }
            _due = true;
            _lastWait = why;
            GGLog.ins.Log("TeacherManager wait: lesson " + _dueCfg.id + " " + why);
            return;
        }
        if (!_due) return;
        _sinceTry += Time.unscaledDeltaTime;
        if (_sinceTry >= RetryInterval) tryShow();
    }

    /// <summary>A special lesson whose target is gone: dropped, not done, so its screen asks again next time.</summary>
    void skip(string why)
    {
        GGLog.ins.Log("TeacherManager skip: lesson " + _dueCfg.id + " " + why);
        stopLesson();
        isGuiding = false;
        cfgSpecial = null;
        specialTarget = new List<Transform>();
    }

    void stopLesson()
    {
        GSingleton<GTimer>.ins.removeDelay(_onDelay);
        _due = false;
        _shown = null;
        TeacherPanel.hide();
    }
}
