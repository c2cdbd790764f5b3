using Engine.Core;
using Engine.Tweening;
using Engine.UI;
using Game.UI;

namespace Game.Restoration;

/// <summary>
/// Two of the home scene's small motions that a single tween cannot make: a cloud crossing the sky and
/// coming back in on the other side, and rings spreading on water. Each moves only its own small picture,
/// on one endless tween: the engine counts that as ambient motion, so a window left alone shows it at its
/// lower ambient frame rate instead of every frame.
/// </summary>
public class SceneLife : MonoBehaviour
{
    enum Kind { None, Drift, Ripples }

    Kind _kind;
    float _clock, _range, _phase;
    Tween? _loop;
    Vector2 _home;
    readonly List<RectTransform> _bits = new();
    readonly List<Graphic> _looks = new();
    Color _color;

    /// <summary>Crosses the picture at <paramref name="speed"/> units a second and comes back in on the other side.</summary>
    public void Drift(float speed, float halfWidth)
    {
        _kind = Kind.Drift;
        _range = halfWidth;
        _home = rectTransform.anchoredPosition;
        // Starts where it stands, crosses the whole width once a loop.
        _phase = Frac((_home.X + halfWidth) / (2 * halfWidth));
        Loop(2 * halfWidth / Math.Max(1f, speed));
    }

    /// <summary>Two rings spreading over water and fading.</summary>
    public static void Ripples(RectTransform water, Color color)
    {
        var l = water.gameObject.AddComponent<SceneLife>();
        l._kind = Kind.Ripples;
        l._color = color;
        for (int i = 0; i < 2; i++)
        {
            var ring = Ui.Stretch("ring" + i, water);
            var shape = Ui.Rounded(ring, 0, color);
            shape.kind = Shape.Kind.Ring;
            shape.thickness = 3;
            l._looks.Add(shape);
            l._bits.Add(ring.rectTransform);
        }
        l.Loop(2.4f);
    }

    // One endless linear tween of the loop's position (0 to 1 over the period) drives the motion.
    void Loop(float period)
    {
        if (_kind == Kind.None) return;
        Apply(0);
        _loop = Tweens.To(this, static o => ((SceneLife)o)._clock, static (o, v) => ((SceneLife)o).Apply(v), 1f, period)
            .SetTarget(this).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
    }

    protected override void OnDestroy() => _loop?.Kill();

    void Apply(float t)
    {
        _clock = t;
        RectTransform rt = rectTransform;
        float loop = Frac(t + _phase);
        switch (_kind)
        {
            case Kind.Drift:
                rt.anchoredPosition = new Vector2(-_range + 2 * _range * loop, _home.Y);
                break;
            case Kind.Ripples:
                for (int i = 0; i < _bits.Count; i++)
                {
                    float p = Frac(t + i * 0.5f);
                    float g = 0.25f + 0.75f * p;
                    _bits[i].localScale = new Vector3(g, g, 1);
                    _looks[i].color = new Color(_color.r, _color.g, _color.b, _color.a * (1f - p));
                }
                break;
        }
    }

    static float Frac(float v) => v - MathF.Floor(v);
}
