using Engine.UI;

namespace Game.UI;

public static class MyButtonExtend
{
    /// <summary>Sets <see cref="MyButton.lockScaleAnim"/>; other buttons are left alone.</summary>
    public static void SetLockScaleAnim(this Button button, bool isLock)
    {
        if (button is MyButton my) my.lockScaleAnim = isLock;
    }
}
