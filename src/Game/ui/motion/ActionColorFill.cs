using Engine;
using Engine.UI;

namespace Game.UI;

/// <summary>Lerps a raw image's colour towards a target over <see cref="time"/>.</summary>
public class ActionColorFill : MonoBehaviour
{
    public float time = 0.5f;
    RawImage _image;
    Color _from, _to;
    float _elapsed;
    bool _running;

    RawImage image => _image ??= GetComponent<RawImage>();

    public void ColorFill(Color color)
    {
        if (!image) return;
        start(image.color, color);
    }

    /// <summary>Jumps to <paramref name="startColor"/> and lerps back to the colour the image had.</summary>
    public void ColorFillByStartColor(Color startColor)
    {
        if (!image) return;
        var rest = _running ? _to : image.color;
        image.color = startColor;
        start(startColor, rest);
    }

    void start(Color from, Color to)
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
        float f = time > 0 ? Mathf.Clamp01(_elapsed / time) : 1;
        image.color = Color.Lerp(_from, _to, f);
        if (f >= 1) _running = false;
    }
}
