using Engine.Core;

namespace Game.UI;

/// <summary>A background that grows in height only on a screen narrower than the reference.</summary>
public class BackgroundWidthMatchHeight : MonoBehaviour
{
    protected override void Awake()
    {
        float f = BackgroundWidthMatch.Factor;
        if (f == 1) return;
        var s = transform.localScale;
        transform.localScale = new Vector3(s.X, s.Y * f, s.Z);
    }
}
