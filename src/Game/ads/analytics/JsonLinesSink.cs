using System.Globalization;
using System.Text;
using Engine.Storage;
using Game.Shell;

namespace Game.Ads;

/// <summary>
/// The default sink: one JSON object a line in "&lt;data&gt;/analytics/events-YYYY-MM-DD.jsonl", one file per UTC
/// day of the events. A day's file stops at <see cref="MaxFileBytes"/> and the day goes on in
/// "events-YYYY-MM-DD.1.jsonl" and so on; the folder keeps at most <see cref="MaxTotalBytes"/>, the oldest files
/// going first. A link in the way is refused, never followed.
/// </summary>
public sealed class JsonLinesSink : BackgroundSink
{
    public const string Folder = "analytics";
    public long MaxFileBytes = 4 * 1024 * 1024;
    public long MaxTotalBytes = 32 * 1024 * 1024;

    readonly string _dataRoot;
    readonly string _dir;
    long _total = -1;
    string? _file;
    DateTime _fileDay;
    long _fileBytes;
    string? _refused;

    public JsonLinesSink(string dataRoot) : base("analytics-jsonl")
    {
        _dataRoot = dataRoot;
        _dir = dataRoot + "/" + Folder;
    }

    protected override void Process(List<AnalyticsEvent> batch)
    {
        if (batch.Count == 0) return;
        if (!FolderUsable()) return;
        if (_total < 0) _total = FolderBytes();
        int i = 0;
        while (i < batch.Count)
        {
            // Consecutive events of one day go in one write.
            DateTime day = batch[i].Time.Date;
            var text = new StringBuilder();
            int bytes = 0;
            for (; i < batch.Count && batch[i].Time.Date == day; i++)
            {
                string line = batch[i].ToJson() + "\n";
                int n = Encoding.UTF8.GetByteCount(line);
                if (bytes > 0 && !Fits(day, bytes + n)) { Append(day, text.ToString(), bytes); text.Clear(); bytes = 0; }
                text.Append(line);
                bytes += n;
            }
            if (bytes > 0) Append(day, text.ToString(), bytes);
        }
        Prune();
    }

    bool Fits(DateTime day, long bytes) => _file != null && _fileDay == day && _fileBytes + bytes <= MaxFileBytes;

    void Append(DateTime day, string text, int bytes)
    {
        string? path = FileFor(day, bytes);
        if (path == null) return;
        // Opened so that a pipe or a device put there meanwhile is refused, not waited on.
        using FileStream? fs = SafeFile.TryOpenAppend(_dataRoot, Folder + "/" + Path.GetFileName(path), out string? problem);
        if (fs == null)
        {
            Refuse(problem ?? "cannot be opened");
            _file = null;
            return;
        }
        try
        {
            byte[] data = new UTF8Encoding(false).GetBytes(text);
            fs.Write(data, 0, data.Length);
        }
        catch (IOException e)
        {
            // A full disk: these events are lost, said once; the next round tries again.
            Refuse("cannot be written to " + path + ": " + e.Message);
            _file = null;
            return;
        }
        _fileBytes += bytes;
        _total += bytes;
    }

    // The day's first part that still has room (a line larger than a whole file gets a part of its own). A part
    // that is a link, a pipe or a device is passed over, said once: the events go on in the next part.
    string? FileFor(DateTime day, int bytes)
    {
        if (Fits(day, bytes)) return _file;
        for (int part = _fileDay == day && _file != null ? PartOf(_file) + 1 : 0; part < 10_000; part++)
        {
            string name = "events-" + day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) + (part == 0 ? "" : "." + part) + ".jsonl";
            string path = _dir + "/" + name;
            string? bad = SafeFile.CheckNoLinks(_dataRoot, Folder + "/" + name);
            PathKind kind = FileKind.Of(path);
            if (bad == null && kind is not (PathKind.Missing or PathKind.Regular))
                bad = "'" + path + "' is " + FileKind.Describe(kind) + ", not a regular file";
            if (bad != null)
            {
                Refuse(bad + "; passed over");
                continue;
            }
            long size = kind == PathKind.Regular ? new FileInfo(path).Length : 0;
            if (size > 0 && size + bytes > MaxFileBytes) continue;
            _file = path;
            _fileDay = day;
            _fileBytes = size;
            return path;
        }
        return null;
    }

    static int PartOf(string path)
    {
        string[] pieces = Path.GetFileName(path).Split('.');
        return pieces.Length == 3 && int.TryParse(pieces[1], NumberStyles.None, CultureInfo.InvariantCulture, out int p) ? p : 0;
    }

    bool FolderUsable()
    {
        if (string.IsNullOrEmpty(_dataRoot)) return false;
        string? bad = SafeFile.CheckNoLinks(_dataRoot, Folder);
        if (bad != null) { Refuse(bad); return false; }
        if (File.Exists(_dir)) { Refuse("'" + _dir + "' is a file, not a folder"); return false; }
        Directory.CreateDirectory(_dir);
        return true;
    }

    void Refuse(string why)
    {
        // Said once: the same refusal would otherwise fill the log every round.
        if (_refused == why) return;
        _refused = why;
        Report("events not written: " + why);
    }

    // Regular files only: a link or a pipe among them is neither counted nor removed.
    FileInfo[] Files() => new DirectoryInfo(_dir).GetFiles("*.jsonl").Where(f => FileKind.Of(f.FullName) == PathKind.Regular).ToArray();

    long FolderBytes() => Files().Sum(f => f.Length);

    void Prune()
    {
        if (_total <= MaxTotalBytes) return;
        string current = Path.GetFullPath(_file ?? "");
        foreach (FileInfo f in Files().OrderBy(f => f.LastWriteTimeUtc).ThenBy(f => f.Name, StringComparer.Ordinal))
        {
            if (_total <= MaxTotalBytes) break;
            if (f.FullName == current) continue;
            // Read before the delete: afterwards the file has no length to tell.
            long length = f.Length;
            try
            {
                f.Delete();
                _total -= length;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Refuse("cannot remove old events " + f.Name + ": " + e.Message);
            }
        }
    }
}
