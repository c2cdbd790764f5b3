using Engine.UI;

namespace Game.UI;

public static class GameButtonExtensions
{
    /// <summary>Sets <see cref="GameButton.LockScaleAnim"/>; other buttons are left alone.</summary>
    public static void SetLockScaleAnim(this Button button, bool isLock)
    {
        if (button is GameButton my) my.LockScaleAnim = isLock;
    }
}
