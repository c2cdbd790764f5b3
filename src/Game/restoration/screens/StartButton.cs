using System.Collections;
using Engine;
using Engine.Tweening;

namespace Game.Restoration;

/// <summary>
/// Makes a button pulse to draw the eye: after 3 seconds without a touch, a double beat every 2.5
/// seconds. Every new touch restarts the wait, so the pulse never plays under the player's finger.
/// </summary>
public class StartButton : MonoBehaviour
{
    public bool canJump = true;
    public bool isJump;
    public Vector3 targetScale = new(1.2f, 1.2f, 0);
    public Coroutine doAnimatior;
    public Sequence s;

    protected override void Start()
    {
        if (canJump) PlayAnimator();
    }

    protected override void Update()
    {
        if (doAnimatior == null || Input.touchCount == 0) return;
        if (Input.GetTouch(0).phase == TouchPhase.Began) ResetPassTime();
    }

    public void SetAnimator(bool isPlay)
    {
        canJump = isPlay;
        if (isPlay) PlayAnimator();
        else StopAnimator();
    }

    public void PlayAnimator()
    {
        if (!canJump) return;
        StopAnimator();
        doAnimatior = StartCoroutine(pulse());
    }

    public void StopAnimator()
    {
        if (doAnimatior != null) StopCoroutine(doAnimatior);
        doAnimatior = null;
        isJump = false;
        killPulse();
    }

    public void ResetPassTime()
    {
        StopAnimator();
        PlayAnimator();
    }

    IEnumerator pulse()
    {
        isJump = true;
        yield return new WaitForSeconds(3f);
        while (true)
        {
            killPulse();
            // Only x and y pulse; z stays 1.
            var top = new Vector3(targetScale.X, targetScale.Y, 1);
            s = Tweens.Sequence()
                .Append(transform.DOScale(top, 0.2f).SetEase(Ease.Linear))
                .Append(transform.DOScale(Vector3.One, 0.35f).SetEase(Ease.Linear))
                .SetLoops(2);
            yield return new WaitForSeconds(2.5f);
        }
    }

    void killPulse()
    {
        s?.Kill();
        s = null;
        if (transform != null) transform.localScale = Vector3.One;
    }

    protected override void OnDestroy() => s?.Kill();
}
