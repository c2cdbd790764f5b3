namespace Engine.Tweening;

/// <summary>Advances every running tween once per frame (placeholder until tweens land).</summary>
internal static class TweenRunner
{
    internal static void Reset() { }
    internal static void Update(float deltaTime, float unscaledDeltaTime) { }
}
