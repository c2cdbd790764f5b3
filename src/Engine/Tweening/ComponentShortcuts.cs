using Engine.Core;

namespace Engine.Tweening;

/// <summary>Kill and complete by target, for any component the shortcuts animate.</summary>
public static class ComponentShortcuts
{
    /// <summary>Stops every tween of this component (with <paramref name="complete"/>, jumps them to their end first).</summary>
    public static int DOKill(this Component c, bool complete = false) => Tweens.Kill(c, complete);

    public static int DOComplete(this Component c) => Tweens.Complete(c);

    public static int DOPause(this Component c) => Tweens.Pause(c);
    public static int DOPlay(this Component c) => Tweens.Play(c);
    public static int DORestart(this Component c) => Tweens.Restart(c);
}
