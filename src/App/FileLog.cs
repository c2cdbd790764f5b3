using System.Text;
using Engine;
using Serilog;
using Serilog.Events;

namespace App;

/// <summary>
/// Every log line, info and up (debug lines too with --verbose), in "logs/sunmarket.log" under the data folder, whether the console is
/// on or not, so a player's crash leaves a report. Lines go through a bounded queue to a background
/// writer: a frame never waits on the disk, and a flood drops lines rather than stalling the game.
/// </summary>
public sealed class FileLog : IDisposable
{
    public const string RelativePath = "logs/sunmarket.log";
    public const long DefaultSizeLimit = 2 * 1024 * 1024;
    public const int DefaultKeptFiles = 5;
    private const int QueueLength = 10_000;

    private readonly Serilog.Core.Logger _logger;
    private readonly Action<LogType, string> _sink;
    private readonly bool _verbose;
    private bool _disposed;

    public string Path { get; }

    private FileLog(string path, long sizeLimit, int keptFiles, bool verbose)
    {
        Path = path;
        _verbose = verbose;
        var config = new LoggerConfiguration();
        config = verbose ? config.MinimumLevel.Debug() : config.MinimumLevel.Information();
        _logger = config
            .WriteTo.Async(a => a.File(path,
                outputTemplate: "{Timestamp:yyyy-MM-dd HH:mm:ss.fff} [{Level:u3}] {Line:l}{NewLine}",
                fileSizeLimitBytes: sizeLimit,
                rollOnFileSizeLimit: true,
                retainedFileCountLimit: keptFiles,
                encoding: new UTF8Encoding(false)),
                bufferSize: QueueLength, blockWhenFull: false)
            .CreateLogger();
        _sink = Write;
        Debug.AddSink(_sink);
    }

    /// <summary>
    /// Starts the file log in <paramref name="dataDir"/>; null with the reason when the folder cannot be
    /// written (the game then runs without one rather than not at all).
    /// </summary>
    public static FileLog? Open(string dataDir, out string? error, long sizeLimit = DefaultSizeLimit, int keptFiles = DefaultKeptFiles, bool verbose = false)
    {
        error = null;
        string path = System.IO.Path.Combine(dataDir, RelativePath);
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
            return new FileLog(path, sizeLimit, keptFiles, verbose);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            error = e.Message;
            return null;
        }
    }

    private void Write(LogType type, string text)
    {
        if (_disposed || type == LogType.Verbose && !_verbose) return;
        var level = type switch
        {
            LogType.Verbose => LogEventLevel.Debug,
            LogType.Warning => LogEventLevel.Warning,
            LogType.Error or LogType.Exception => LogEventLevel.Error,
            _ => LogEventLevel.Information,
        };
        // The line is a property, not the template: braces in game text must not be read as holes.
        _logger.Write(level, "{Line}", Debug.StripMarkup(text));
    }

    /// <summary>Stops taking lines and writes out everything queued.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Debug.RemoveSink(_sink);
        _logger.Dispose();
    }
}
