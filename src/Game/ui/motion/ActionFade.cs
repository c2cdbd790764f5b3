using Engine;
using Engine.UI;
using Game.Shell;

namespace Game.UI;

/// <summary>
/// Fades a canvas group. <see cref="fade"/> is frame-driven: it jumps to the opposite opacity, then
/// moves linearly with the frame time until it reaches the target. The loading mask and the dialog
/// masks run on it.
/// </summary>
public partial class ActionFade : MonoBehaviour
{
    public float showTime = 2f;
    public float hideTime = 1f;
    public CanvasGroup cg;
    public bool autoShow;
    public float toAlpha;
    public bool toAlphaTag;
    public bool isNeedDestroy;
    public float deltaAlpha;
    public Action endCall;

    protected override void Start()
    {
        isNeedDestroy = false;
        if (autoShow) fade(showTime, 1, null, false);
    }

    public void fade(float _allChangeTime, float _toAlpha, Action _endCall = null, bool _isNeedDestroy = true)
    {
        if (!cg) cg = GetComponent<CanvasGroup>();
        if (!cg) { Debug.LogError("ActionFade on " + name + " has no canvas group"); return; }
        toAlpha = _toAlpha;
        endCall = _endCall;
        isNeedDestroy = _isNeedDestroy;
        toAlphaTag = true;
        cg.alpha = 1 - toAlpha;
        // A zero time or a target equal to the start ends on the next frame rather than never.
        deltaAlpha = _allChangeTime > 0 ? (toAlpha - cg.alpha) / _allChangeTime : 0;
    }

    public void fadeShow(Action endCall = null) => fade(showTime, 1, endCall, false);

    public void fadeHide(Action endCall = null, bool destroy = true) => fade(hideTime, 0, endCall, destroy);

    protected override void Update()
    {
        if (!toAlphaTag) return;
        float alpha = cg.alpha + deltaAlpha * Time.deltaTime;
        cg.alpha = alpha;
        bool done = deltaAlpha == 0 || (deltaAlpha > 0 && alpha >= toAlpha) || (deltaAlpha < 0 && alpha <= toAlpha);
        if (!done) return;
        toAlphaTag = false;
        cg.alpha = toAlpha;
        bool destroy = isNeedDestroy;
        var callback = endCall;
        endCall = null;
        callback.InvokeSafe();
        if (destroy) Destroy(gameObject);
    }
}
