using Engine.UI;

namespace Engine.Tweening;

/// <summary>Shows the first n letters of a text, n growing with time. A new string is made only when n changes.</summary>
public sealed class TextRevealTween : Tween
{
    private Text? _text;
    private string _end = "";
    private int _shown = -1;

    internal static TextRevealTween Create(Text text, string end, float duration)
    {
        var t = TweenPool<TextRevealTween>.Get();
        t._target = t._text = text;
        t._end = end;
        t._duration = duration < 0 ? 0 : duration;
        return t;
    }

    internal override void Render(float t, int loopIndex, bool jumped, bool fire)
    {
        int n = (int)MathF.Round(EvaluateEase(t) * _end.Length);
        if (n == _shown || _text == null) return;
        _shown = n;
        _text.text = n >= _end.Length ? _end : _end.Substring(0, n);
    }

    internal override void ReturnToPool() => TweenPool<TextRevealTween>.Return(this);

    internal override void Clear()
    {
        base.Clear();
        _text = null; _end = ""; _shown = -1;
    }
}
