using Engine.Core;

namespace Game.UI;

/// <summary>A background that grows in both directions on a screen narrower than the reference, so no edge shows.</summary>
public class BackgroundWidthMatchFull : MonoBehaviour
{
    protected override void Awake()
    {
        float f = BackgroundWidthMatch.Factor;
        if (f == 1) return;
        var s = transform.localScale;
        transform.localScale = new Vector3(s.X * f, s.Y * f, s.Z);
    }
}
