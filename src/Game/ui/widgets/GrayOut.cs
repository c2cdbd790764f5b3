using Engine.Core;
using Engine.UI;
using Game.Shell;

namespace Game.UI;

/// <summary>
/// Greys graphics out. The engine draws without materials, so grey is a tint: the graphic's colour is
/// kept and given back by <see cref="Recovery"/>.
/// </summary>
public static class GrayOut
{
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Graphic, Box> Rest = new();

    sealed class Box { public Color Color; }

    [GameReset]
    static void Reset() => Rest.Clear();

    /// <summary>Disabled look ("Shader/UI_Gray").</summary>
    public static void SetUIGray(Graphic graphic) => Tint(graphic, 1f);

    public static void Recovery(Graphic graphic)
    {
        if (graphic == null || !Rest.TryGetValue(graphic, out var box)) return;
        graphic.color = box.Color;
        Rest.Remove(graphic);
    }

    static void Tint(Graphic graphic, float brightness)
    {
        if (graphic == null) return;
        if (!Rest.TryGetValue(graphic, out var box)) Rest.Add(graphic, box = new Box { Color = graphic.color });
        var c = box.Color;
        float l = (c.r * 0.3f + c.g * 0.59f + c.b * 0.11f) * brightness;
        graphic.color = new Color(l, l, l, c.a);
    }
}
