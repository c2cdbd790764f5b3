/*
 * Build assembles a ring and a set of spark discs under one root and wires them into the
 * component; the two template methods call it with their own colours and counts. Play puts the
 * parts back to their starting pose and starts the tweens, and the end of the ring's fade leads to
 * Finish. BoardEffects takes a burst out of its list and sets Pool before calling Play, so a burst
 * sits in the list only while it is idle.
 */
using Engine.Assets;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;
using Game.UI;

namespace Game.Board;

/// <summary>
/// A short drawn effect: a ring that grows and fades, with sparks flying out. Played once, then it hides
/// itself and goes back to the pool it came from.
/// </summary>
public class BoardBurst : MonoBehaviour
{
    // Fields left at null! are wired by the template builder, or in Awake/Setup, before use.
    public RectTransform Ring = null!;
    public Shape RingShape = null!;
    public RectTransform[] Sparks = Array.Empty<RectTransform>();
    public float Duration = 0.5f;
    /// <summary>
    /// The list Finish adds this object to; with none set, the burst only hides.
    /// </summary>
    public List<GameObject> Pool = null!;

    public void Play()
    {
        // Tweens left from an earlier Play are stopped first, or they would go on changing the
        // values reset below.
        Ring.DOKill();
        RingShape.DOKill();
        Ring.localScale = new Vector3(0.35f, 0.35f, 1);
        RingShape.color = WithAlpha(RingShape.color, 1);
        Ring.DOScale(1.7f, Duration).SetEase(Ease.OutCubic);
        // The fade lasts as long as the other tweens, so its completion stands for the end of the
        // whole burst. Passing the burst as an argument lets the lambda be static and capture
        // nothing.
        RingShape.DOFade(0, Duration).SetEase(Ease.InQuad).OnComplete(this, static b => b.Finish());
        for (int i = 0; i < Sparks.Length; i++)
        {
            RectTransform s = Sparks[i];
            s.DOKill();
            // Spreads the sparks evenly around the circle: with 8 of them the step is 45 degrees,
            // so spark 2 flies straight up to (0, 120).
            float a = i * MathF.Tau / Sparks.Length;
            s.anchoredPosition = Vector2.Zero;
            s.localScale = Vector3.One;
            s.DOAnchorPos(new Vector2(MathF.Cos(a), MathF.Sin(a)) * 120f, Duration).SetEase(Ease.OutCubic);
            s.DOScale(0.2f, Duration).SetEase(Ease.InQuad);
        }
    }

    void Finish()
    {
        gameObject.SetActive(false);
        Pool?.Add(gameObject);
    }

    static Color WithAlpha(Color c, float a) => new(c.r, c.g, c.b, a);

    protected override void OnDestroy()
    {
        // Stops tweens that would otherwise keep driving destroyed parts; the null checks cover a
        // burst destroyed before it was wired.
        Ring?.DOKill();
        RingShape?.DOKill();
        foreach (RectTransform s in Sparks) s?.DOKill();
    }

    public static GameObject Build(string name, Color ringColor, Color sparkColor, int sparkCount)
    {
        var root = Ui.Child(name, null, Vector2.Zero, new Vector2(150, 150));
        var burst = root.AddComponent<BoardBurst>();
        var ring = Ui.Stretch("ring", root.rectTransform);
        var shape = Ui.Rounded(ring, 0, ringColor);
        shape.kind = Shape.Kind.Ring;
        shape.thickness = 14;
        burst.Ring = ring.rectTransform;
        burst.RingShape = shape;
        burst.Sparks = new RectTransform[sparkCount];
        for (int i = 0; i < sparkCount; i++)
        {
            var s = Ui.Child("spark" + i, root.rectTransform, Vector2.Zero, new Vector2(26, 26));
            Ui.Disc(s, sparkColor);
            burst.Sparks[i] = s.rectTransform;
        }
        return root;
    }

    [Template("Battle/Merge_02_eff")]
    static GameObject BuildMerge() => Build("Merge_02_eff", Color.FromBytes(255, 236, 140), Color.FromBytes(255, 196, 70), 8);

    [Template("Battle/Merge_disappear_eff")]
    static GameObject BuildDisappear() => Build("Merge_disappear_eff", new Color(1, 1, 1, 0.9f), Color.FromBytes(230, 220, 200), 6);
}
