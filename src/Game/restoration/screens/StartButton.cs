using System.Collections;
using Engine.Core;
using Engine.EventSystems;
using Engine.Tweening;

namespace Game.Restoration;

/// <summary>
/// Makes a button pulse to draw the eye: after 3 seconds without a touch, a double beat every 2.5
/// seconds, <see cref="Beats"/> times; then it rests until the next touch. Every new touch restarts the wait,
/// so the pulse never plays under the player's finger.
/// </summary>
public class StartButton : MonoBehaviour
{
    public bool CanJump = true;
    public bool IsJump;
    public Vector3 TargetScale = new(1.2f, 1.2f, 0);
    public Coroutine? DoAnimatior;
    public Sequence? S;

    /// <summary>Double beats after each touch: a screen left alone comes to rest.</summary>
    public const int Beats = 4;

    protected override void Start()
    {
        if (CanJump) PlayAnimator();
    }

    protected override void Update()
    {
        if (!CanJump || Input.touchCount == 0) return;
        if (Input.GetTouch(0).phase == TouchPhase.Began) ResetPassTime();
    }

    public void SetAnimator(bool isPlay)
    {
        CanJump = isPlay;
        if (isPlay) PlayAnimator();
        else StopAnimator();
    }

    public void PlayAnimator()
    {
        if (!CanJump) return;
        StopAnimator();
        DoAnimatior = StartCoroutine(Pulse());
    }

    public void StopAnimator()
    {
        if (DoAnimatior != null) StopCoroutine(DoAnimatior);
        DoAnimatior = null;
        IsJump = false;
        KillPulse();
    }

    public void ResetPassTime()
    {
        StopAnimator();
        PlayAnimator();
    }

    IEnumerator Pulse()
    {
        IsJump = true;
        yield return new WaitForSeconds(3f);
        for (int beat = 0; beat < Beats; beat++)
        {
            KillPulse();
            // Only x and y pulse; z stays 1.
            var top = new Vector3(TargetScale.X, TargetScale.Y, 1);
            S = Tweens.Sequence()
                .Append(transform.DOScale(top, 0.2f).SetEase(Ease.Linear))
                .Append(transform.DOScale(Vector3.One, 0.35f).SetEase(Ease.Linear))
                .SetLoops(2)
                .SetAmbient();
            yield return new WaitForSeconds(2.5f);
        }
        DoAnimatior = null;
        IsJump = false;
    }

    void KillPulse()
    {
        S?.Kill();
        S = null;
        if (transform != null) transform.localScale = Vector3.One;
    }

    protected override void OnDestroy() => S?.Kill();
}
