using Engine.Core;
using Engine.UI;

namespace Game.UI;

/// <summary>
/// A box that grows with the player's text size (<see cref="Text.sizeScale"/>), so a larger label gets a
/// larger badge, pill or strip instead of being squeezed back to its old size. The size grows on the
/// axes of <see cref="Axes"/>; <see cref="Pin"/> is the side that stays put (-1 left / bottom, 0 centre,
/// 1 right / top); with <see cref="MovesWithParent"/> the position scales too, for a box inside a box
/// that grows.
/// </summary>
public class GrowWithText : MonoBehaviour
{
    public Vector2 Axes = Vector2.One;
    public Vector2 Pin = Vector2.Zero;
    public bool MovesWithParent;
    /// <summary>The largest factor applied, whatever the text size (room is limited around some boxes).</summary>
    public float MaxFactor = 2f;

    Vector2 _baseSize, _basePos;
    float _applied = -1;
    bool _captured;

    public static GrowWithText On(GameObject go, Vector2 axes, Vector2 pin, bool movesWithParent = false, float maxFactor = 2f)
    {
        var g = go.AddComponent<GrowWithText>();
        g.Axes = axes;
        g.Pin = pin;
        g.MovesWithParent = movesWithParent;
        g.MaxFactor = maxFactor;
        return g;
    }

    /// <summary>The factor the boxes grow by now.</summary>
    public static float Factor(float max = 2f) => Math.Clamp(Text.sizeScale, 1f, max);

    protected override void OnEnable() => Apply();

    protected override void LateUpdate()
    {
        if (_applied != Text.sizeScale) Apply();
    }

    void Apply()
    {
        RectTransform rt = rectTransform;
        if (rt == null) return;
        if (!_captured)
        {
            _baseSize = rt.sizeDelta;
            _basePos = rt.anchoredPosition;
            _captured = true;
        }
        _applied = Text.sizeScale;
        float f = Factor(MaxFactor);
        var grow = new Vector2(1 + (f - 1) * Axes.X, 1 + (f - 1) * Axes.Y);
        Vector2 size = _baseSize * grow;
        Vector2 pos = MovesWithParent ? _basePos * grow : _basePos;
        // The pinned side stays where it was: the centre moves by half the growth, away from it.
        pos -= Pin * (size - _baseSize) * 0.5f;
        rt.sizeDelta = size;
        rt.anchoredPosition = pos;
    }
}
