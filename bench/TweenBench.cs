/*
 * Measures frames under three steady animation loads: 200 endless tweens, animators with particle
 * systems, and tweens started anew every frame. Each load gets its own headless host, disposed
 * before the next, so one scene's objects do not weigh on another's figures. The last load runs
 * twice, with tween reuse off and then on, to show what reuse saves.
 */
using Engine.Animation;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;

namespace Bench;

/// <summary>Tweens, animators and particle effects in steady state, and the cost of starting tweens.</summary>
public static class TweenBench
{
    public static void Run()
    {
        using (var host = Measure.HeadlessHost())
        {
            var root = new GameObject("root");
            for (int i = 0; i < 200; i++)
            {
                var go = new GameObject("t" + i);
                go.transform.SetParent(root.transform, false);
                // The remainder spreads the objects evenly, 40 to each of the five kinds. All loop
                // without end, so the load stays constant while frames are measured.
                switch (i % 5)
                {
                    case 0: go.transform.DOLocalMoveY(25, 2f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo); break;
                    case 1: go.transform.DOScale(1.1f, 0.5f).SetLoops(-1, LoopType.Yoyo); break;
                    case 2: go.AddComponent<CanvasGroup>().DOFade(0f, 0.7f).SetLoops(-1, LoopType.Yoyo); break;
                    case 3: go.transform.DOJump(new Vector3(100, 0, 0), 10, 2, 0.5f).SetLoops(-1); break;
                    default:
                        // One round lasts 1.05 s: 0.2 growing, 0.35 shrinking and 0.5 waiting,
                        // with the empty callback at its end.
                        Tweens.Sequence().SetTarget(go.transform)
                            .Append(go.transform.DOScale(1.2f, 0.2f).SetEase(Ease.Linear))
                            .Append(go.transform.DOScale(1f, 0.35f).SetEase(Ease.Linear))
                            .AppendInterval(0.5f)
                            .AppendCallback(static () => { })
                            .SetLoops(-1);
                        break;
                }
            }
            Measure.Report("200 running tweens", Measure.Frames(host, 120, 2000));
        }

        using (var host = Measure.HeadlessHost())
        {
            for (int i = 0; i < 50; i++)
            {
                var go = new GameObject("a" + i);
                // The clip below addresses its target by the name icon, so the child must carry
                // exactly that name.
                new GameObject("icon").transform.SetParent(go.transform, false);
                var a = go.AddComponent<Animator>();
                // The scale starts and ends at 1 with its peak of 1.1 at 0.5 s, so the loop
                // repeats without a jump.
                a.AddState("Breathe", new AnimationClip("Breathe", WrapMode.Loop).Scale("icon", AnimationCurve.Lines((0, 1), (0.5f, 1.1f), (1, 1))));
            }
            for (int i = 0; i < 10; i++)
            {
                var ps = new GameObject("p" + i).AddComponent<ParticleSystem>();
                ps.main.loop = true;
                ps.emission.rateOverTime = 60;
            }
            Measure.Report("50 animators + 10 looping particle systems", Measure.Frames(host, 120, 2000));
        }

        foreach (var recycle in new[] { false, true })
        {
            // The switch is static, so it is set before the host and its first tween exist.
            Tweens.RecycleTweens = recycle;
            using var host = Measure.HeadlessHost();
            var go = new GameObject("churn");
            var starter = go.AddComponent<Starter>();
            Measure.Report($"10 tweens started per frame, reuse {(recycle ? "on" : "off")}", Measure.Frames(host, 120, 2000));
        }
        // Leaves reuse on for scenarios that run later in the same process.
        Tweens.RecycleTweens = true;
    }

    private sealed class Starter : MonoBehaviour
    {
        protected override void Update()
        {
            // A tween lasts 0.1 s, so at 60 frames a second about 60 are alive at once, with old
            // ones ending as new ones start.
            for (int i = 0; i < 10; i++) transform.DOScale(1.05f, 0.1f);
        }
    }
}
