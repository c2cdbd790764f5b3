using Engine.Core;
using Engine.UI;
using Game.Shell;

namespace Game.UI;

/// <summary>
/// Fades a canvas group. <see cref="Fade"/> is frame-driven: it jumps to the opposite opacity, then
/// moves linearly with the frame time until it reaches the target. The loading mask and the dialog
/// masks run on it.
/// </summary>
public partial class ActionFade : MonoBehaviour
{
    public float ShowTime = 2f;
    public float HideTime = 1f;
    // Fields left at null! are wired by the template builder, or in Awake/Setup, before use.
    public CanvasGroup Cg = null!;
    public bool AutoShow;
    public float ToAlpha;
    public bool ToAlphaTag;
    public bool IsNeedDestroy;
    public float DeltaAlpha;
    public Action? EndCall;

    protected override void Start()
    {
        IsNeedDestroy = false;
        if (AutoShow) Fade(ShowTime, 1, null, false);
    }

    public void Fade(float _allChangeTime, float _toAlpha, Action? _endCall = null, bool _isNeedDestroy = true)
    {
        if (!Cg && GetComponent<CanvasGroup>() is CanvasGroup found) Cg = found;
        if (!Cg) { Debug.LogError("ActionFade on " + name + " has no canvas group"); return; }
        ToAlpha = _toAlpha;
        EndCall = _endCall;
        IsNeedDestroy = _isNeedDestroy;
        ToAlphaTag = true;
        Cg.alpha = 1 - ToAlpha;
        // A zero time or a target equal to the start ends on the next frame rather than never.
        DeltaAlpha = _allChangeTime > 0 ? (ToAlpha - Cg.alpha) / _allChangeTime : 0;
    }

    protected override void Update()
    {
        if (!ToAlphaTag) return;
        float alpha = Cg.alpha + DeltaAlpha * Time.deltaTime;
        Cg.alpha = alpha;
        bool done = DeltaAlpha == 0 || (DeltaAlpha > 0 && alpha >= ToAlpha) || (DeltaAlpha < 0 && alpha <= ToAlpha);
        if (!done) return;
        ToAlphaTag = false;
        Cg.alpha = ToAlpha;
        bool destroy = IsNeedDestroy;
        var callback = EndCall;
        EndCall = null;
        callback.InvokeSafe();
        if (destroy) Destroy(gameObject);
    }
}
