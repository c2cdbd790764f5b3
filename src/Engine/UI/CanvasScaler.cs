using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Scales a root canvas so content authored at <see cref="referenceResolution"/> fits the window.
/// Scale-with-screen-size blends width and height matching on a log scale, so a 0.5 match treats
/// doubling the width and halving the height as no change.
/// </summary>
public sealed class CanvasScaler : MonoBehaviour
{
    public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }
    public enum ScreenMatchMode { MatchWidthOrHeight, Expand, Shrink }

    private ScaleMode _mode = ScaleMode.ScaleWithScreenSize;
    private ScreenMatchMode _matchMode = ScreenMatchMode.MatchWidthOrHeight;
    private Vector2 _reference = new(1080, 1920);
    private float _match;
    private float _scaleFactor = 1f;

    public ScaleMode uiScaleMode { get => _mode; set { _mode = value; CanvasSystem.MarkLayoutDirty(); } }
    public ScreenMatchMode screenMatchMode { get => _matchMode; set { _matchMode = value; CanvasSystem.MarkLayoutDirty(); } }
    public Vector2 referenceResolution { get => _reference; set { _reference = value; CanvasSystem.MarkLayoutDirty(); } }
    public float matchWidthOrHeight { get => _match; set { _match = Mathf.Clamp01(value); CanvasSystem.MarkLayoutDirty(); } }
    public float scaleFactor { get => _scaleFactor; set { _scaleFactor = value; CanvasSystem.MarkLayoutDirty(); } }
    public float referencePixelsPerUnit = 100f;

    protected override void OnEnable() => CanvasSystem.MarkLayoutDirty();
    protected override void OnDisable() => CanvasSystem.MarkLayoutDirty();

    /// <summary>The scale for a window of the given size.</summary>
    public float ComputeScale(float screenWidth, float screenHeight)
    {
        if (_mode == ScaleMode.ConstantPixelSize) return _scaleFactor;
        if (_reference.X <= 0 || _reference.Y <= 0 || screenWidth <= 0 || screenHeight <= 0) return 1f;
        float sx = screenWidth / _reference.X, sy = screenHeight / _reference.Y;
        return _matchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(sx, sy),
            ScreenMatchMode.Shrink => MathF.Max(sx, sy),
            _ => MathF.Pow(2f, Mathf.LerpUnclamped(MathF.Log2(sx), MathF.Log2(sy), _match)),
        };
    }

    /// <summary>Drives the root canvas rectangle: size = screen / scale, scale, centred on the window.</summary>
    internal void Apply(int screenWidth, int screenHeight)
    {
        var canvas = gameObject.GetComponent<Canvas>();
        if (canvas == null || !canvas.isRootCanvas) return;
        float s = ComputeScale(screenWidth, screenHeight);
        canvas.scaleFactor = s;
        CanvasSystem.DriveRoot(rectTransform, screenWidth, screenHeight, s);
    }
}
