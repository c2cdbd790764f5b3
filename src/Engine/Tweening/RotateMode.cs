namespace Engine.Tweening;

public enum RotateMode
{
    /// <summary>Shortest way to the end angle (never more than 180°).</summary>
    Fast,
    /// <summary>Straight from the start angle to the end angle, so 0 → 720 spins twice.</summary>
    FastBeyond360,
}
