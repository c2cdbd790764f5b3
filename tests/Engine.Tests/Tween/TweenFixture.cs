using Engine.Core;

namespace Engine.Tests.Tween;

/// <summary>A headless host with one object, and a clock stepped in tenths of a second.</summary>
public sealed class TweenFixture : IDisposable
{
    public readonly TestHost Host = new();
    public readonly GameObject Go = new("tweened");

    public Transform Tr => Go.transform;
    public RectTransform Rt => Go.rectTransform;

    public void Seconds(float s, float dt = 0.1f)
    {
        int n = (int)MathF.Round(s / dt);
        for (int i = 0; i < n; i++) Host.Step(dt);
    }

    public void Dispose() => Host.Dispose();
}
