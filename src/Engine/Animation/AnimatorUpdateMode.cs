namespace Engine.Animation;

public enum AnimatorUpdateMode
{
    Normal,
    /// <summary>Runs on unscaled time (keeps moving while the game is paused by time scale 0).</summary>
    UnscaledTime,
}
