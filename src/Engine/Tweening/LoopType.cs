namespace Engine.Tweening;

/// <summary>What a tween does at the end of each loop but the last.</summary>
public enum LoopType
{
    /// <summary>Jump back to the start value.</summary>
    Restart,
    /// <summary>Play backwards on every other loop.</summary>
    Yoyo,
    /// <summary>Each loop continues from where the last ended (start and end shift by the change).</summary>
    Incremental,
}
