using System.Collections;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Game.Audio;
using Game.Board;
using Game.Data;
using Game.Economy;
using Game.Model;
using Game.UI;

namespace Game.Restoration;

/// <summary>
/// The site's picture: scenery, and under "res" one node per step (named by its number) holding the
/// ruin still in the way ("res"), a faint outline of what will stand there ("ghost") and, once the
/// step is built, its restored pieces ("pos"). A step finished now grows in with a burst and its
/// stars fly up; a reviewed site replays every finished step one after another.
/// </summary>
public class AncientMono : MonoBehaviour
{
    public const float GrowTime = 0.5f;
    public const float ReviewGap = 0.35f;
    // After the dialog that bought a step has closed, so the player sees the piece arrive.
    public const float QuietBeforeShow = 0.3f;

    public RectTransform resTrans;
    public readonly List<Tween> twList = new();
    public AncientData data;
    public bool isReview;

    readonly Queue<int> _pending = new();
    Coroutine _player;
    int _showing;

    /// <summary>A piece is waiting or growing, or its stars are still in the air.</summary>
    public bool busy => _pending.Count > 0 || _showing > 0;

    public static AncientMono create(RectTransform parent, AncientData data, bool isReview, Action<AncientMono> callback)
    {
        GameObject go = AncientArtBuilder.build(parent, data.ancientId);
        var mono = go.AddComponent<AncientMono>();
        mono.data = data;
        mono.isReview = isReview;
        mono.resTrans = go.transform.Find("res") as RectTransform;
        callback?.Invoke(mono);
        return mono;
    }

    protected override void Start()
    {
        resTrans ??= transform.Find("res") as RectTransform;
        DB.Ancient.onStepState += onStepState;
        setFinishSteps();
    }

    protected override void OnDestroy()
    {
        foreach (Tween t in twList) t?.Kill();
        twList.Clear();
        if (DB.Ancient != null) DB.Ancient.onStepState -= onStepState;
        releaseAutoPops();
    }

    public void setFinishSteps()
    {
        if (data == null) return;
        if (!isReview)
        {
            foreach (int step in data.finishSteps) addOneFinishSteps(step, false, null);
            return;
        }
        StartCoroutine(review(data.finishSteps.ToArray()));
    }

    IEnumerator review(int[] steps)
    {
        foreach (int step in steps)
        {
            addOneFinishSteps(step, true, null);
            yield return new WaitForSeconds(ReviewGap);
        }
    }

    void onStepState(AncientStepData sd)
    {
        if (isReview || data == null || sd.ancientId != data.ancientId || sd.state != AncientBuildState.RepairFinish) return;
        holdAutoPops();
        _pending.Enqueue(sd.step);
        _player ??= StartCoroutine(playPending());
    }

    // A level-up or other automatic dialog raised by the step waits until its piece has been shown.
    bool _holding;

    void holdAutoPops()
    {
        if (_holding || !GUIManager.isCanAutoPop) return;
        _holding = true;
        GUIManager.SetAutoPopState(false);
    }

    void releaseAutoPops()
    {
        if (!_holding) return;
        _holding = false;
        GUIManager.SetAutoPopState(true);
    }

    IEnumerator playPending()
    {
        while (_pending.Count > 0)
        {
            float quiet = 0;
            while (quiet < QuietBeforeShow)
            {
                yield return null;
                quiet = GUIManager.popIsEmpty() ? quiet + Time.deltaTime : 0;
            }
            int step = _pending.Dequeue();
            _showing++;
            addOneFinishSteps(step, true, node => reward(step, node));
        }
        _player = null;
    }

    void reward(int step, RectTransform node)
    {
        int exp = AncientUtils.getStepCfg(data.ancientId, step)?.exp ?? 0;
        if (exp > 0 && node != null)
        {
            AudioManager.PlaySound(BattleAudioManager.RewardCollect[MyItemType.Star]);
            EconomyHooks.showItemFly(MyItemType.Star, exp, node.position);
        }
        // The flight takes 0.65 s; the site counts as settled once it has landed.
        twList.Add(Tweens.Delay(0.65f + 0.5f, this, static m => m.settled()));
    }

    void settled()
    {
        _showing = Math.Max(0, _showing - 1);
        AncientPanel.refreshProgress();
        if (!busy) releaseAutoPops();
    }

    /// <summary>
    /// Shows a finished step: its ruin and outline go, its pieces appear (growing, when
    /// <paramref name="playAnim"/>). <paramref name="endCall"/> gets the step's piece holder once shown.
    /// </summary>
    public void addOneFinishSteps(int stepId, bool playAnim, Action<RectTransform> endCall)
    {
        var node = resTrans?.Find(stepId.ToString()) as RectTransform;
        if (node == null)
        {
            Debug.LogError("AncientMono no node for step " + stepId);
            endCall?.Invoke(null);
            return;
        }
        removePart(node.Find("ghost"), false);
        removePart(node.Find("res"), playAnim);
        var pos = node.Find("pos") as RectTransform;
        if (pos == null || pos.childCount > 0)
        {
            // Nothing to restore (a ruin-only step), or already shown.
            endCall?.Invoke(pos ?? node);
            return;
        }
        StepArt art = AncientArt.get(data.ancientId).step(stepId);
        var parts = AncientArtBuilder.addParts(pos, art?.pieces ?? Array.Empty<ArtPart>(), shadows: true);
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
            twList.Add(tw);
            if (i < 3) burst(part);
        }
        if (parts.Count == 0) endCall?.Invoke(pos);
    }

    void removePart(Transform part, bool playAnim)
    {
        if (part == null) return;
        if (!playAnim)
        {
            part.gameObject.SetActive(false);
            Destroy(part.gameObject);
            return;
        }
        part.name = "gone";
        twList.Add(part.DOScale(0f, 0.3f).SetEase(Ease.InBack).OnComplete(part.gameObject, static g => Destroy(g)));
        for (int i = 0; i < part.childCount; i++) burst((RectTransform)part.GetChild(i), 0.6f);
    }

    void burst(RectTransform at, float scale = 1f)
    {
        var go = BoardBurst.build("burst", new Color(1f, 0.93f, 0.55f, 0.9f), new Color(1f, 0.84f, 0.3f, 1f), 8);
        go.rectTransform.SetParent(transform, false);
        go.transform.position = at.position;
        float s = Math.Clamp(at.sizeDelta.X / 150f, 0.6f, 2.2f) * scale;
        go.transform.localScale = new Vector3(s, s, 1);
        go.GetComponent<BoardBurst>().play();
        Destroy(go, 0.7f);
    }
}
