using Engine;
using Engine.Tweening;
using Engine.UI;
using Game.UI;

namespace Game.Restoration;

/// <summary>
/// The home scene's small motions: a cloud drifting across, smoke rising, ripples spreading, a piece
/// bobbing, twinkling or drifting to and fro. Each one moves only its own small picture, on one endless
/// tween: the engine counts that as ambient motion, so a window left alone shows it at its lower
/// ambient frame rate instead of every frame.
/// </summary>
public class SceneLife : MonoBehaviour
{
    enum Kind { None, Drift, Wander, Bob, Twinkle, Smoke, Ripples }

    Kind _kind;
    float _clock, _range, _phase;
    Tween? _loop;
    Vector2 _home;
    readonly List<RectTransform> _bits = new();
    readonly List<Graphic> _looks = new();
    Color _color;

    /// <summary>An icon's motion of its own.</summary>
    public static void Add(GameObject go, ArtLife life)
    {
        var l = go.AddComponent<SceneLife>();
        l._kind = life switch { ArtLife.Bob => Kind.Bob, ArtLife.Twinkle => Kind.Twinkle, ArtLife.Drift => Kind.Wander, _ => Kind.None };
        l._home = go.rectTransform.anchoredPosition;
        // Pieces side by side do not move in step.
        l._phase = Frac(l._home.X * 0.013f + l._home.Y * 0.007f);
        l.Loop(life switch { ArtLife.Bob => 1.6f, ArtLife.Twinkle => 1.3f, _ => 7f });
    }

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

    /// <summary>Three puffs rising from <paramref name="chimney"/>'s position, growing and fading.</summary>
    public static void Smoke(RectTransform chimney, Color color)
    {
        var l = chimney.gameObject.AddComponent<SceneLife>();
        l._kind = Kind.Smoke;
        l._color = color;
        float s = chimney.sizeDelta.X;
        for (int i = 0; i < 3; i++)
        {
            var puff = Ui.Child("puff" + i, chimney, Vector2.Zero, new Vector2(s, s));
            l._looks.Add(Ui.Disc(puff, color));
            l._bits.Add(puff.rectTransform);
        }
        l.Loop(3.6f);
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
            case Kind.Wander:
                rt.anchoredPosition = _home + new Vector2(MathF.Sin(loop * MathF.Tau) * 60f, 0);
                break;
            case Kind.Bob:
                rt.anchoredPosition = _home + new Vector2(0, MathF.Sin(loop * MathF.Tau) * 8f);
                break;
            case Kind.Twinkle:
                float k = 1f + 0.08f * MathF.Sin(loop * MathF.Tau);
                rt.localScale = new Vector3(k, k, 1);
                break;
            case Kind.Smoke:
                for (int i = 0; i < _bits.Count; i++)
                {
                    float p = Frac(t + i / 3f);
                    float s = rt.sizeDelta.X;
                    _bits[i].anchoredPosition = new Vector2(s * (0.5f * p + 0.15f * MathF.Sin(p * 5f)), s * 2.8f * p);
                    float g = 0.45f + 0.95f * p;
                    _bits[i].localScale = new Vector3(g, g, 1);
                    _looks[i].color = new Color(_color.r, _color.g, _color.b, _color.a * (1f - p) * Math.Min(1f, p * 6f));
                }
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
