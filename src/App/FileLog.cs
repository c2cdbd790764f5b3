using System.Globalization;
using System.Text;
using Engine.Core;
using Engine.Storage;
using Game.Shell;
using Serilog;
using Serilog.Core;
using Serilog.Events;
using Serilog.Formatting.Display;

namespace App;

/// <summary>
/// Every log line, info and up (debug lines too with --verbose), in "logs/sunmarket.log" under the data folder, whether the console is
/// on or not, so a player's crash leaves a report. Lines go through a bounded queue to a background
/// writer: a frame never waits on the disk, and a flood drops lines rather than stalling the game.
/// The files follow the data folder's rules: no link on the way, regular files only, so the log never
/// lands outside the folder nor waits on a pipe; a write that fails (a full disk) loses its line, never
/// the game, and the next line tries again.
/// </summary>
public sealed class FileLog : IDisposable
{
    public const string RelativePath = "logs/sunmarket.log";
    public const long DefaultSizeLimit = 2 * 1024 * 1024;
    public const int DefaultKeptFiles = 5;
    private const int QueueLength = 10_000;

    private readonly Logger _logger;
    private readonly Action<LogType, string> _sink;
    private readonly bool _verbose;
    private bool _disposed;

    public string Path { get; }

    private FileLog(string path, LogFileSink file, bool verbose)
    {
        Path = path;
        _verbose = verbose;
        var config = new LoggerConfiguration();
        config = verbose ? config.MinimumLevel.Debug() : config.MinimumLevel.Information();
        _logger = config
            .WriteTo.Async(a => a.Sink(file), bufferSize: QueueLength, blockWhenFull: false)
            .CreateLogger();
        _sink = Write;
        Debug.AddSink(_sink);
    }

    /// <summary>
    /// Starts the file log in <paramref name="dataDir"/>; null with the reason when the folder cannot hold
    /// it (not writable, a link, a pipe in the file's place): the game then runs without one rather than not at all.
    /// </summary>
    public static FileLog? Open(string dataDir, out string? error, long sizeLimit = DefaultSizeLimit, int keptFiles = DefaultKeptFiles, bool verbose = false)
    {
        var file = LogFileSink.Open(dataDir, RelativePath, sizeLimit, keptFiles, out error);
        return file == null ? null : new FileLog(System.IO.Path.Combine(dataDir, RelativePath), file, verbose);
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

    /// <summary>Stops taking lines and writes out everything queued. Never throws: it runs on the way out.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Debug.RemoveSink(_sink);
        try { _logger.Dispose(); }
        catch (Exception e) { Console.Error.WriteLine($"Sunmarket: the log file could not be closed: {e.Message}"); }
    }
}

/// <summary>
/// The log files themselves: "sunmarket.log", then "sunmarket_001.log", "sunmarket_002.log", … as each
/// reaches the size limit, the newest few kept. Runs on the logger's background thread only.
/// </summary>
public sealed class LogFileSink : ILogEventSink, IDisposable
{
    private static readonly MessageTemplateTextFormatter Format =
        new("{Timestamp:yyyy-MM-dd HH:mm:ss.fff} [{Level:u3}] {Line:l}{NewLine}", CultureInfo.InvariantCulture);
    private static readonly UTF8Encoding Utf8 = new(false);

    private readonly string _dataDir;
    private readonly string _folder;  // relative to the data folder: "logs"
    private readonly string _stem;    // "sunmarket"
    private readonly string _ext;     // ".log"
    private readonly long _sizeLimit;
    private readonly int _keptFiles;
    private FileStream? _file;
    private int _sequence;
    private long _size;
    private int _lost;
    private string? _lastProblem;

    private LogFileSink(string dataDir, string relative, long sizeLimit, int keptFiles)
    {
        _dataDir = dataDir;
        _folder = System.IO.Path.GetDirectoryName(relative)!.Replace('\\', '/');
        _stem = System.IO.Path.GetFileNameWithoutExtension(relative);
        _ext = System.IO.Path.GetExtension(relative);
        _sizeLimit = Math.Max(1, sizeLimit);
        _keptFiles = Math.Max(1, keptFiles);
    }

    /// <summary>The sink with its current file open, or null with the reason.</summary>
    public static LogFileSink? Open(string dataDir, string relative, long sizeLimit, int keptFiles, out string? error)
    {
        var sink = new LogFileSink(dataDir, relative, sizeLimit, keptFiles);
        sink._sequence = sink.LastSequence();
        if (sink.OpenCurrent(out error)) return sink;
        // A full disk passes; a link or a pipe in the way does not.
        if (error == null || !error.Contains("the disk is full", StringComparison.Ordinal)) return null;
        sink.Problem(error);
        error = null;
        return sink;
    }

    private string NameOf(int sequence) => _stem + (sequence == 0 ? "" : "_" + sequence.ToString("000", CultureInfo.InvariantCulture)) + _ext;

    private string RelativeOf(int sequence) => _folder + "/" + NameOf(sequence);

    // The newest file of an earlier run is carried on.
    private int LastSequence()
    {
        int last = 0;
        try
        {
            string dir = System.IO.Path.Combine(_dataDir, _folder);
            if (FileKind.Of(dir) != PathKind.Folder) return 0;
            foreach (string f in Directory.EnumerateFiles(dir, _stem + "_*" + _ext))
                if (SequenceOf(System.IO.Path.GetFileName(f)) is int n && n > last) last = n;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return last;
    }

    private int? SequenceOf(string name)
    {
        if (!name.StartsWith(_stem + "_", StringComparison.Ordinal) || !name.EndsWith(_ext, StringComparison.Ordinal)) return null;
        string digits = name.Substring(_stem.Length + 1, name.Length - _stem.Length - 1 - _ext.Length);
        return int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : null;
    }

    private bool OpenCurrent(out string? error)
    {
        _file = SafeFile.TryOpenAppend(_dataDir, RelativeOf(_sequence), out error);
        if (_file == null) return false;
        try { _size = _file.Length; }
        catch (IOException) { _size = 0; }
        return true;
    }

    public void Emit(LogEvent logEvent)
    {
        try
        {
            var text = new StringWriter(CultureInfo.InvariantCulture);
            Format.Format(logEvent, text);
            byte[] line = Utf8.GetBytes(text.ToString());
            if (_file != null && _size > 0 && _size + line.Length > _sizeLimit) Roll();
            if (_file == null && !Reopen()) { _lost++; return; }
            if (_lost > 0)
            {
                byte[] note = Utf8.GetBytes(string.Format(CultureInfo.InvariantCulture,
                    "{0:yyyy-MM-dd HH:mm:ss.fff} [WRN] {1} log line(s) were lost: {2}\n", DateTimeOffset.Now, _lost, _lastProblem));
                _file!.Write(note);
                _size += note.Length;
                _lost = 0;
                _lastProblem = null;
            }
            _file!.Write(line);
            _size += line.Length;
        }
        catch (Exception e)
        {
            // A full disk, a file taken away: the line is lost, the next one opens the file again.
            _lost++;
            Problem(FileKind.IsDiskFull(e) ? "the disk is full" : e.Message);
            Close();
        }
    }

    private bool Reopen()
    {
        if (OpenCurrent(out string? error)) return true;
        Problem(error ?? "the file cannot be opened");
        return false;
    }

    // Told once on the console per kind of failure: the log itself cannot say it.
    private void Problem(string why)
    {
        if (_lastProblem == why) return;
        _lastProblem = why;
        try { Console.Error.WriteLine($"Sunmarket: log lines are lost ({System.IO.Path.Combine(_dataDir, RelativeOf(_sequence))}): {why}"); }
        catch (IOException) { }
    }

    // The next file in sequence; the oldest beyond the kept count go.
    private void Roll()
    {
        Close();
        _sequence++;
        int oldest = _sequence - _keptFiles + 1;
        try
        {
            string dir = System.IO.Path.Combine(_dataDir, _folder);
            foreach (string f in Directory.EnumerateFiles(dir, _stem + "*" + _ext))
            {
                string name = System.IO.Path.GetFileName(f);
                int? n = name == _stem + _ext ? 0 : SequenceOf(name);
                // Deleting a link removes the link only.
                if (n is int k && k < oldest) File.Delete(f);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private void Close()
    {
        if (_file == null) return;
        try { _file.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        _file = null;
    }

    public void Dispose()
    {
        if (_lost > 0 && _file == null) Reopen();
        if (_lost > 0 && _file != null)
        {
            try
            {
                _file.Write(Utf8.GetBytes(string.Format(CultureInfo.InvariantCulture,
                    "{0:yyyy-MM-dd HH:mm:ss.fff} [WRN] {1} log line(s) were lost: {2}\n", DateTimeOffset.Now, _lost, _lastProblem)));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        Close();
    }
}
