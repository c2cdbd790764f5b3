namespace Engine;

public enum LogType { Log, Warning, Error, Exception }

/// <summary>
/// The engine's logger. <see cref="logEnabled"/> switches output off (the boot does so once it is done);
/// <see cref="MessageLogged"/> still sees every line, so tests can check messages either way.
/// </summary>
public static class Debug
{
    private static readonly object Gate = new();

    /// <summary>When false, nothing reaches the output.</summary>
    public static bool logEnabled { get; set; } = true;

    /// <summary>Every line, logged or not, with whether it was output.</summary>
    public static event Action<LogType, string>? MessageLogged;

    /// <summary>Where output goes; defaults to standard error with a level prefix.</summary>
    public static Action<LogType, string> Output { get; set; } = DefaultOutput;

    public static void Log(object? message) => Write(LogType.Log, message?.ToString() ?? "Null");
    public static void LogFormat(string format, params object?[] args) => Write(LogType.Log, SafeFormat(format, args));
    public static void LogWarning(object? message) => Write(LogType.Warning, message?.ToString() ?? "Null");
    public static void LogWarningFormat(string format, params object?[] args) => Write(LogType.Warning, SafeFormat(format, args));
    public static void LogError(object? message) => Write(LogType.Error, message?.ToString() ?? "Null");
    public static void LogErrorFormat(string format, params object?[] args) => Write(LogType.Error, SafeFormat(format, args));
    public static void LogException(Exception e) => Write(LogType.Exception, e.ToString());

    private static string SafeFormat(string format, object?[] args)
    {
        try { return string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args); }
        catch (FormatException) { return format; }
    }

    private static void Write(LogType type, string text)
    {
        try { MessageLogged?.Invoke(type, text); } catch { /* a listener must not break logging */ }
        if (!logEnabled) return;
        lock (Gate) Output(type, text);
    }

    private static void DefaultOutput(LogType type, string text)
    {
        var prefix = type switch { LogType.Warning => "[warn] ", LogType.Error => "[error] ", LogType.Exception => "[exception] ", _ => "" };
        Console.Error.WriteLine(prefix + text);
    }

    internal static void Reset()
    {
        logEnabled = true;
        Output = DefaultOutput;
    }
}
