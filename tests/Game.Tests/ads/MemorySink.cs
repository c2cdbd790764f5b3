using Game.Ads;

namespace Game.Tests.ads;

/// <summary>Keeps every event it is sent, on the frame thread.</summary>
public sealed class MemorySink : IAnalyticsSink
{
    public readonly List<AnalyticsEvent> events = new();

    public void Send(AnalyticsEvent e) => events.Add(e);
    public bool Flush(TimeSpan wait) => true;
    public void Dispose() { }

    public List<AnalyticsEvent> named(string name) => events.Where(e => e.Name == name).ToList();

    public static object prop(AnalyticsEvent e, string key) => e.Props.Single(p => p.Key == key).Value;

    /// <summary>A sink on the running game's analytics.</summary>
    public static MemorySink attach()
    {
        var sink = new MemorySink();
        LogEvent.Client.Sinks.Add(sink);
        return sink;
    }
}
