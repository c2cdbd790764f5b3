namespace Engine.Animation;

/// <summary>What a curve of a clip drives on its object.</summary>
public enum AnimatedProperty
{
    LocalPositionX, LocalPositionY,
    AnchoredPositionX, AnchoredPositionY,
    LocalScaleX, LocalScaleY, LocalScaleZ,
    LocalRotationZ,
    /// <summary>The object's CanvasGroup alpha (the group must exist).</summary>
    GroupAlpha,
    /// <summary>Channels of the object's Graphic colour.</summary>
    ColorR, ColorG, ColorB, ColorA,
    /// <summary>The object's Image fill amount.</summary>
    FillAmount,
    /// <summary>SetActive(value &gt; 0.5).</summary>
    Active,
}
