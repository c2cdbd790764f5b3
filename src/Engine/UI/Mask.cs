namespace Engine.UI;

/// <summary>
/// Clips children to this object's rectangle. Shaped stencils are not supported: the clip is the
/// rectangle, which is what panels and scroll views need. The mask's own graphic can be hidden.
/// </summary>
public sealed class Mask : RectMask2D
{
    public bool showMaskGraphic = true;
}
