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

    protected override void Update()
    {
        if (!_running) return;
        _elapsed += Time.deltaTime;
        float f = Duration > 0 ? Mathf.Clamp01(_elapsed / Duration) : 1;
        Image.color = Color.Lerp(_from, _to, f);
        if (f >= 1) _running = false;
    }
}
