namespace Engine.Tweening;

/// <summary>Nothing to animate: a delayed call, or a callback placed on a sequence's timeline (it fires when passed).</summary>
public sealed class CallbackTween : Tween
{
    internal override void Render(float t, int loopIndex, bool jumped, bool fire) { }

    internal static CallbackTween Create() => TweenPool<CallbackTween>.Get();
    internal override void ReturnToPool() => TweenPool<CallbackTween>.Return(this);
}
