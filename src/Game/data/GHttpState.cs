namespace Game.Data;

/// <summary>The final (or current) state of an HTTP request.</summary>
public enum GHttpState
{
    Initial,
    Processing,
    Finished,
    Error,
    Aborted,
    ConnectionTimedOut,
    TimedOut,
}
