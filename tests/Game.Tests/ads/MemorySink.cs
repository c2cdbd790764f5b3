using Game.Ads;

namespace Game.Tests.ads;

/// <summary>Keeps every event it is sent, on the frame thread.</summary>
public sealed class MemorySink : IAnalyticsSink
{
    public readonly List<AnalyticsEvent> events = new();

    public void send(AnalyticsEvent e) => events.Add(e);
    public bool flush(TimeSpan wait) => true;
    public void Dispose() { }

    public List<AnalyticsEvent> named(string name) => events.Where(e => e.name == name).ToList();

    public static object prop(AnalyticsEvent e, string key) => e.props.Single(p => p.Key == key).Value;

    /// <summary>A sink on the running game's analytics.</summary>
    public static MemorySink attach()
    {
        var sink = new MemorySink();
        LogEvent.client.sinks.Add(sink);
        return sink;
    }
}
