namespace Engine.Animation;

/// <summary>What a clip does past its length.</summary>
public enum WrapMode
{
    /// <summary>Plays once and holds its last frame.</summary>
    Once,
    Loop,
    PingPong,
    /// <summary>Holds the last frame for ever (as Once; kept for callers that name it).</summary>
    ClampForever,
}
