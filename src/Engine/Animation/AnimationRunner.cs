namespace Engine.Animation;

/// <summary>Advances animators and particle effects once per frame (placeholder until animation lands).</summary>
internal static class AnimationRunner
{
    internal static void Reset() { }
    internal static void Update(float deltaTime, float unscaledDeltaTime) { }
}
