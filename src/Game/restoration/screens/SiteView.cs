using System.Collections;
using System.Globalization;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;
using Game.Audio;
using Game.Board;
using Game.Data;
using Game.Economy;
using Game.Model;
using Game.Shell;
using Game.UI;

namespace Game.Restoration;

/// <summary>
/// The site's picture: scenery, and under "res" one node per step (named by its number) holding the
/// ruin still in the way ("res"), a faint outline of what will stand there ("ghost") and, once the
/// step is built, its restored pieces ("pos"). A step finished now grows in with a burst and its
/// stars fly up; a reviewed site replays every finished step one after another.
/// </summary>
public class SiteView : MonoBehaviour
{
    public const float GrowTime = 0.5f;
    public const float ReviewGap = 0.35f;
    // After the dialog that bought a step has closed, so the player sees the piece arrive.
    public const float QuietBeforeShow = 0.3f;

    public RectTransform? ResTrans;
    public readonly List<Tween> TwList = new();
    // Fields left at null! are wired by the template builder, or in Awake/Setup, before use.
    public SiteData Data = null!;
    public bool IsReview;

    readonly Queue<int> _pending = new();
    Coroutine? _player;
    int _showing;

    /// <summary>A piece is waiting or growing, or its stars are still in the air.</summary>
    public bool Busy => _pending.Count > 0 || _showing > 0;

    public static SiteView Create(RectTransform parent, SiteData data, bool isReview, Action<SiteView> callback)
    {
        GameObject go = SiteArtBuilder.Build(parent, data.AncientId);
        var mono = go.AddComponent<SiteView>();
        mono.Data = data;
        mono.IsReview = isReview;
        mono.ResTrans = go.transform.Find("res") as RectTransform;
        callback?.Invoke(mono);
        return mono;
    }

    protected override void Start()
    {
        ResTrans ??= transform.Find("res") as RectTransform;
        Records.Ancient.OnStepState += OnStepState;
        SetFinishSteps();
    }

    protected override void OnDestroy()
    {
        foreach (Tween t in TwList) t?.Kill();
        TwList.Clear();
        if (Records.Ancient != null) Records.Ancient.OnStepState -= OnStepState;
        ReleaseAutoPops();
    }

    public void SetFinishSteps()
    {
        if (Data == null) return;
        if (!IsReview)
        {
            foreach (int step in Data.FinishSteps) AddOneFinishSteps(step, false, null);
            return;
        }
        StartCoroutine(Review(Data.FinishSteps.ToArray()));
    }

    IEnumerator Review(int[] steps)
    {
        foreach (int step in steps)
        {
            AddOneFinishSteps(step, true, null);
            yield return new WaitForSeconds(ReviewGap);
        }
    }

    void OnStepState(SiteStepData sd)
    {
        if (IsReview || Data == null || sd.AncientId != Data.AncientId || sd.State != SiteBuildState.RepairFinish) return;
        HoldAutoPops();
        _pending.Enqueue(sd.Step);
        _player ??= StartCoroutine(PlayPending());
    }

    // A level-up or other automatic dialog raised by the step waits until its piece has been shown.
    bool _holding;

    void HoldAutoPops()
    {
        if (_holding || !Gui.IsCanAutoPop) return;
        _holding = true;
        Gui.SetAutoPopState(false);
    }

    void ReleaseAutoPops()
    {
        if (!_holding) return;
        _holding = false;
        Gui.SetAutoPopState(true);
    }

    IEnumerator PlayPending()
    {
        while (_pending.Count > 0)
        {
            float quiet = 0;
            while (quiet < QuietBeforeShow)
            {
                yield return null;
                quiet = Gui.PopIsEmpty() ? quiet + Time.deltaTime : 0;
            }
            int step = _pending.Dequeue();
            _showing++;
            // The bar fills as the piece grows, not once its stars have landed a second later.
            SitePanel.RefreshProgress();
            AddOneFinishSteps(step, true, node => Reward(step, node));
        }
        _player = null;
    }

    void Reward(int step, RectTransform? node)
    {
        int exp = SiteRules.GetStepCfg(Data.AncientId, step)?.Exp ?? 0;
        if (exp > 0 && node != null)
        {
            AudioManager.PlaySound(BoardAudio.RewardCollect[Goods.Star]);
            LoopFly.Item(Goods.Star, exp, node.position);
        }
        // The flight takes 0.65 s; the site counts as settled once it has landed.
        TwList.Add(Tweens.Delay(0.65f + 0.5f, this, static m => m.Settled()));
    }

    void Settled()
    {
        _showing = Math.Max(0, _showing - 1);
        SitePanel.RefreshProgress();
        if (!Busy) ReleaseAutoPops();
    }

    /// <summary>
    /// Shows a finished step: its ruin and outline go, its pieces appear (growing, when
    /// <paramref name="playAnim"/>). <paramref name="endCall"/> gets the step's piece holder once shown.
    /// </summary>
    public void AddOneFinishSteps(int stepId, bool playAnim, Action<RectTransform?>? endCall)
    {
        var node = ResTrans?.Find(stepId.ToString(CultureInfo.InvariantCulture)) as RectTransform;
        if (node == null)
        {
            Debug.LogError("AncientMono no node for step " + stepId);
            endCall?.Invoke(null);
            return;
        }
        RemovePart(node.Find("ghost"), false);
        RemovePart(node.Find("res"), playAnim);
        var pos = node.Find("pos") as RectTransform;
        if (pos == null || pos.childCount > 0)
        {
            // Nothing to restore (a ruin-only step), or already shown.
            endCall?.Invoke(pos ?? node);
            return;
        }
        StepArt? art = SiteArtView.Get(Data.AncientId).Step(stepId);
        var parts = SiteArtBuilder.AddParts(pos, art?.Pieces ?? Array.Empty<ArtPart>(), shadows: true);
        if (!playAnim)
        {
            endCall?.Invoke(pos);
            return;
        }
        for (int i = 0; i < parts.Count; i++)
        {
            RectTransform part = parts[i];
            part.localScale = Vector3.Zero;
            var tw = part.DOScale(1f, GrowTime).SetEase(Ease.OutBack).SetDelay(i * 0.08f);
            if (i == parts.Count - 1) tw.OnComplete(() => endCall?.Invoke(pos));
            TwList.Add(tw);
            if (i < 3) Burst(part);
        }
        if (parts.Count == 0) endCall?.Invoke(pos);
    }

    void RemovePart(Transform? part, bool playAnim)
    {
        if (part == null) return;
        if (!playAnim)
        {
            part.gameObject.SetActive(false);
            Destroy(part.gameObject);
            return;
        }
        part.name = "gone";
        TwList.Add(part.DOScale(0f, 0.3f).SetEase(Ease.InBack).OnComplete(part.gameObject, static g => Destroy(g)));
        for (int i = 0; i < part.childCount; i++) Burst((RectTransform)part.GetChild(i), 0.6f);
    }

    void Burst(RectTransform at, float scale = 1f)
    {
        var go = BoardBurst.Build("burst", new Color(1f, 0.93f, 0.55f, 0.9f), new Color(1f, 0.84f, 0.3f, 1f), 8);
        go.rectTransform.SetParent(transform, false);
        go.transform.position = at.position;
        float s = Math.Clamp(at.sizeDelta.X / 150f, 0.6f, 2.2f) * scale;
        go.transform.localScale = new Vector3(s, s, 1);
        go.Part<BoardBurst>().Play();
        Destroy(go, 0.7f);
    }
}
