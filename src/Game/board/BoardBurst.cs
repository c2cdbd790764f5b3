using Engine;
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
    public RectTransform ring;
    public Shape ringShape;
    public RectTransform[] sparks = Array.Empty<RectTransform>();
    public float duration = 0.5f;
    public List<GameObject> pool;

    public void play()
    {
        ring.DOKill();
        ringShape.DOKill();
        ring.localScale = new Vector3(0.35f, 0.35f, 1);
        ringShape.color = withAlpha(ringShape.color, 1);
        ring.DOScale(1.7f, duration).SetEase(Ease.OutCubic);
        ringShape.DOFade(0, duration).SetEase(Ease.InQuad).OnComplete(this, static b => b.finish());
        for (int i = 0; i < sparks.Length; i++)
        {
            RectTransform s = sparks[i];
            s.DOKill();
            float a = i * MathF.Tau / sparks.Length;
            s.anchoredPosition = Vector2.Zero;
            s.localScale = Vector3.One;
            s.DOAnchorPos(new Vector2(MathF.Cos(a), MathF.Sin(a)) * 120f, duration).SetEase(Ease.OutCubic);
            s.DOScale(0.2f, duration).SetEase(Ease.InQuad);
        }
    }

    void finish()
    {
        gameObject.SetActive(false);
        pool?.Add(gameObject);
    }

    static Color withAlpha(Color c, float a) => new(c.r, c.g, c.b, a);

    protected override void OnDestroy()
    {
        ring?.DOKill();
        ringShape?.DOKill();
        foreach (RectTransform s in sparks) s?.DOKill();
    }

    public static GameObject build(string name, Color ringColor, Color sparkColor, int sparkCount)
    {
        var root = Ui.Child(name, null, Vector2.Zero, new Vector2(150, 150));
        var burst = root.AddComponent<BoardBurst>();
        var ring = Ui.Stretch("ring", root.rectTransform);
        var shape = Ui.Rounded(ring, 0, ringColor);
        shape.kind = Shape.Kind.Ring;
        shape.thickness = 14;
        burst.ring = ring.rectTransform;
        burst.ringShape = shape;
        burst.sparks = new RectTransform[sparkCount];
        for (int i = 0; i < sparkCount; i++)
        {
            var s = Ui.Child("spark" + i, root.rectTransform, Vector2.Zero, new Vector2(26, 26));
            Ui.Disc(s, sparkColor);
            burst.sparks[i] = s.rectTransform;
        }
        return root;
    }

    [Template("Battle/Merge_02_eff")]
    static GameObject BuildMerge() => build("Merge_02_eff", Color.FromBytes(255, 236, 140), Color.FromBytes(255, 196, 70), 8);

    [Template("Battle/Merge_disappear_eff")]
    static GameObject BuildDisappear() => build("Merge_disappear_eff", new Color(1, 1, 1, 0.9f), Color.FromBytes(230, 220, 200), 6);
}
