namespace Game.Ads;

/// <summary>
/// Where tracked events go. <see cref="Send"/> is called on the frame thread and must neither block nor touch
/// a file or the network there; the work happens in the background and <see cref="Flush"/> waits for it.
/// </summary>
public interface IAnalyticsSink : IDisposable
{
    void Send(AnalyticsEvent e);

    /// <summary>Waits, at most <paramref name="wait"/>, until every event sent so far has been handled.</summary>
    bool Flush(TimeSpan wait);
}
