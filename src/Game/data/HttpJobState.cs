namespace Game.Data;

/// <summary>The final (or current) state of an HTTP request.</summary>
public enum HttpJobState
{
    Initial,
    Processing,
    Finished,
    Error,
    Aborted,
    ConnectionTimedOut,
    TimedOut,
}
