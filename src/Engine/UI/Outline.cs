namespace Engine.UI;

/// <summary>Draws a text's glyphs four more times around it, giving an outline of <see cref="Shadow.effectDistance"/>.</summary>
public sealed class Outline : Shadow
{
    internal override int CopyCount => 4;

    internal override Vector2 CopyOffset(int i) => i switch
    {
        0 => effectDistance,
        1 => new Vector2(effectDistance.X, -effectDistance.Y),
        2 => new Vector2(-effectDistance.X, effectDistance.Y),
        _ => -effectDistance,
    };
}
