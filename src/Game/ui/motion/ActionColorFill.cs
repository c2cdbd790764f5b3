using Engine;
using Engine.UI;

namespace Game.UI;

/// <summary>Lerps a raw image's colour towards a target over <see cref="Duration"/>.</summary>
public class ActionColorFill : MonoBehaviour
{
    public float Duration = 0.5f;
    RawImage _image;
    Color _from, _to;
    float _elapsed;
    bool _running;

    RawImage Image => _image ??= GetComponent<RawImage>();

    public void ColorFill(Color color)
    {
        if (!Image) return;
        Play(Image.color, color);
    }

    /// <summary>Jumps to <paramref name="startColor"/> and lerps back to the colour the image had.</summary>
    public void ColorFillByStartColor(Color startColor)
    {
        if (!Image) return;
        var rest = _running ? _to : Image.color;
        Image.color = startColor;
        Play(startColor, rest);
    }

    void Play(Color from, Color to)
    {
        _from = from;
        _to = to;
        _elapsed = 0;
        _running = true;
    }

    protected override void Update()
    {
        if (!_running) return;
        _elapsed += Time.deltaTime;
        float f = Duration > 0 ? Mathf.Clamp01(_elapsed / Duration) : 1;
        Image.color = Color.Lerp(_from, _to, f);
        if (f >= 1) _running = false;
    }
}
