using Engine.Core;

namespace Engine.UI;

/// <summary>Draws a text's glyphs once more behind it, offset by <see cref="effectDistance"/> (reference units).</summary>
public class Shadow : MonoBehaviour
{
    public Color effectColor = new(0, 0, 0, 0.5f);
    public Vector2 effectDistance = new(1, -1);
    public bool useGraphicAlpha = true;

    // The window draws only what changed: switching the copies on or off changes the text's picture.
    protected override void OnEnable() => GetComponent<Graphic>()?.SetVerticesDirty();
    protected override void OnDisable() => GetComponent<Graphic>()?.SetVerticesDirty();

    /// <summary>Offsets of the copies drawn behind the text.</summary>
    internal virtual int CopyCount => 1;
    internal virtual Vector2 CopyOffset(int i) => effectDistance;
}
