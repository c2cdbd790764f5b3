using Engine.Core;
using Game.Shell;

namespace Game.UI;

/// <summary>The background scale for screens narrower than 9:16, computed once per run by the first background that asks.</summary>
public static class BackgroundWidthMatch
{
    /// <summary>The reference aspect, 9 by 16.</summary>
    public const float BaseScreenScale = 0.5625f;

    static float? _factor;

    /// <summary>Reference ÷ screen aspect on a narrower screen, otherwise 1.</summary>
    public static float Factor => _factor ??= Compute();

    static float Compute()
    {
        if (Screen.width <= 0 || Screen.height <= 0) return 1;
        float aspect = (float)Screen.width / Screen.height;
        return aspect < BaseScreenScale ? BaseScreenScale / aspect : 1;
    }

    [GameReset]
    public static void Reset() => _factor = null;
}
