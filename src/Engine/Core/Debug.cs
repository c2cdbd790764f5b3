using Engine.UI;

namespace Engine.Core;

/// <summary>Kinds of log line; <see cref="Verbose"/> lines are the per-item chatter, kept only on request.</summary>
public enum LogType { Log, Warning, Error, Exception, Verbose }

/// <summary>
/// The engine's logger. <see cref="logEnabled"/> switches the console output off (the boot does so once
/// it is done); sinks added with <see cref="AddSink"/> (the log file) and <see cref="MessageLogged"/>
/// still get every line, so a record exists and tests can check messages either way.
/// Safe to call from any thread.
/// </summary>
public static class Debug
{
    private static readonly object Gate = new();

    // Copied on change, so writers walk a stable array without taking the gate.
    private static Action<LogType, string>[] _sinks = Array.Empty<Action<LogType, string>>();

    /// <summary>When false, nothing reaches <see cref="Output"/>; sinks still get every line.</summary>
    public static bool logEnabled { get; set; } = true;

    /// <summary>Every line, logged or not, with whether it was output.</summary>
    public static event Action<LogType, string>? MessageLogged;

    /// <summary>Where output goes; defaults to standard error with a level prefix and no colour markup.</summary>
    public static Action<LogType, string> Output { get; set; } = ConsoleOutput;

    /// <summary>
    /// Adds a receiver of every line, whatever <see cref="logEnabled"/> says. Lines keep their colour markup;
    /// a plain-text sink strips it with <see cref="StripMarkup"/>. A sink that throws is skipped for that line.
    /// </summary>
    public static void AddSink(Action<LogType, string> sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (Gate) _sinks = [.. _sinks, sink];
    }

    public static void RemoveSink(Action<LogType, string> sink)
    {
        lock (Gate)
        {
            int at = Array.IndexOf(_sinks, sink);
            if (at < 0) return;
            var left = new List<Action<LogType, string>>(_sinks);
            left.RemoveAt(at);
            _sinks = left.ToArray();
        }
    }

    public static void Log(object? message) => Write(LogType.Log, message?.ToString() ?? "Null");
    public static void LogFormat(string format, params object?[] args) => Write(LogType.Log, SafeFormat(format, args));
    /// <summary>A debug line: per-item and per-screen detail that a file keeps only when asked (--verbose).</summary>
    public static void LogVerbose(object? message) => Write(LogType.Verbose, message?.ToString() ?? "Null");
    public static void LogVerboseFormat(string format, params object?[] args) => Write(LogType.Verbose, SafeFormat(format, args));
    public static void LogWarning(object? message) => Write(LogType.Warning, message?.ToString() ?? "Null");
    public static void LogWarningFormat(string format, params object?[] args) => Write(LogType.Warning, SafeFormat(format, args));
    public static void LogError(object? message) => Write(LogType.Error, message?.ToString() ?? "Null");
    public static void LogErrorFormat(string format, params object?[] args) => Write(LogType.Error, SafeFormat(format, args));
    public static void LogException(Exception e) => Write(LogType.Exception, e.ToString());

    /// <summary>The text without its colour, bold, italic and size tags; anything else stays as written.</summary>
    public static string StripMarkup(string text)
    {
        if (string.IsNullOrEmpty(text) || text.IndexOf('<') < 0) return text;
        char[] plain = new char[text.Length];
        int n = TextMarkup.Parse(text, true, ref plain, new List<TextRun>());
        return new string(plain, 0, n);
    }

    private static string SafeFormat(string format, object?[] args)
    {
        try { return string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args); }
        catch (FormatException) { return format; }
    }

    private static void Write(LogType type, string text)
    {
        try { MessageLogged?.Invoke(type, text); } catch { /* a listener must not break logging */ }
        foreach (var sink in _sinks)
        {
            try { sink(type, text); } catch { /* nor must a sink, or the others */ }
        }
        if (!logEnabled) return;
        lock (Gate) Output(type, text);
    }

    /// <summary>The default output: standard error, a level prefix, no colour markup.</summary>
    public static void ConsoleOutput(LogType type, string text)
    {
        var prefix = type switch { LogType.Verbose => "[debug] ", LogType.Warning => "[warn] ", LogType.Error => "[error] ", LogType.Exception => "[exception] ", _ => "" };
        Console.Error.WriteLine(prefix + StripMarkup(text));
    }

    internal static void Reset()
    {
        logEnabled = true;
        Output = ConsoleOutput;
    }
}
