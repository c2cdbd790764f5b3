using System.Diagnostics.CodeAnalysis;
using System.Text;
using Engine.Storage;

namespace Game.Shell;

/// <summary>
/// File access for files the player's machine or a download may have tampered with: only regular files
/// of bounded size are read, names are checked before they reach the OS, links inside the data folder
/// are refused, and a write goes to a temporary file that is renamed over the target. Nothing here
/// throws or blocks on a pipe; every refusal comes back as a reason text for the caller to log.
/// </summary>
public static class SafeFile
{
    /// <summary>Longest name of one path part, in UTF-8 bytes (the usual file system limit).</summary>
    public const int MaxNameBytes = 255;

    /// <summary>Longest relative path accepted.</summary>
    public const int MaxPathChars = 1024;

    /// <summary>Why <paramref name="relative"/> (parts split on '/' or '\') is no name to use, or null when it is fine.</summary>
    public static string? CheckRelative(string? relative)
    {
        if (string.IsNullOrEmpty(relative)) return "empty path";
        if (relative.Length > MaxPathChars) return "path longer than " + MaxPathChars + " characters";
        if (relative.Contains('\0', StringComparison.Ordinal)) return "null character in path";
        if (Path.IsPathRooted(relative) || relative[0] == '/' || relative[0] == '\\') return "absolute path";
        foreach (string part in relative.Split('/', '\\'))
        {
            if (part.Length == 0) return "empty part in path";
            if (part == "." || part == "..") return "'" + part + "' in path";
            if (Encoding.UTF8.GetByteCount(part) > MaxNameBytes) return "name longer than " + MaxNameBytes + " bytes";
            foreach (char c in part)
                if (char.IsControl(c)) return "control character in path";
        }
        return null;
    }

    /// <summary>
    /// Why the path <paramref name="relative"/> below <paramref name="root"/> cannot be used, or null. Every
    /// existing part below the root must be a real folder (the last a real file); the root itself may be a link.
    /// </summary>
    public static string? CheckNoLinks(string root, string relative)
    {
        string[] parts = relative.Split('/', '\\');
        string cur = root;
        for (int i = 0; i < parts.Length; i++)
        {
            cur = cur + "/" + parts[i];
            if (IsLink(cur)) return "'" + cur + "' is a link";
            if (i < parts.Length - 1 && File.Exists(cur)) return "'" + cur + "' is a file, not a folder";
        }
        return null;
    }

    /// <summary>True when the path itself is a symbolic link (dangling ones too), or cannot even be looked at.</summary>
    public static bool IsLink(string path) => FileKind.Of(path) is PathKind.Link or PathKind.Other;

    /// <summary>
    /// Reads a whole file as UTF-8 (a leading byte order mark dropped). False with <paramref name="problem"/>
    /// null when there is no file, false with a reason when the file is refused: not a regular file (pipe,
    /// device, folder), a link when <paramref name="allowLink"/> is false, empty, over <paramref name="maxBytes"/>,
    /// or not valid UTF-8 (a byte that is no text would otherwise be read as U+FFFD and pass for text).
    /// </summary>
    public static bool TryReadText(string path, long maxBytes, bool allowLink, [NotNullWhen(true)] out string? text, out string? problem)
    {
        text = null;
        if (!TryReadBytes(path, maxBytes, allowLink, out byte[]? buf, out problem)) return false;
        return TryDecode(buf, out text, out problem);
    }

    /// <summary>The bytes as strict UTF-8 text (a leading byte order mark dropped), or false with the reason.</summary>
    public static bool TryDecode(byte[] buf, [NotNullWhen(true)] out string? text, [NotNullWhen(false)] out string? problem)
    {
        text = null;
        problem = null;
        int start = buf.Length >= 3 && buf[0] == 0xEF && buf[1] == 0xBB && buf[2] == 0xBF ? 3 : 0;
        try
        {
            text = StrictUtf8.GetString(buf, start, buf.Length - start);
            return true;
        }
        catch (DecoderFallbackException e)
        {
            problem = "is not valid UTF-8 text (bad byte at " + (start + e.Index) + ")";
            return false;
        }
    }

    static readonly UTF8Encoding StrictUtf8 = new(false, true);

    /// <summary>
    /// Reads a whole regular file of at most <paramref name="maxBytes"/>; refusals as for <see cref="TryReadText"/>.
    /// The open itself cannot block on a pipe nor follow a link (unless <paramref name="allowLink"/>).
    /// </summary>
    public static bool TryReadBytes(string path, long maxBytes, bool allowLink, [NotNullWhen(true)] out byte[]? bytes, out string? problem)
    {
        bytes = null;
        try
        {
            if (!CheckFile(path, maxBytes, allowLink, out _, out problem)) return false;
            using FileStream? fs = FileKind.OpenRead(path, allowLink, out problem);
            if (fs == null) return false;
            long length = fs.Length;
            if (length == 0) { problem = "is empty"; return false; }
            if (length > maxBytes) { problem = "is " + length + " bytes, more than the " + maxBytes + " allowed"; return false; }
            // One byte more than the size seen: a file that grows meanwhile is caught, never read past the bound.
            var buf = new byte[length + 1];
            int n = 0;
            while (n < buf.Length)
            {
                int r = fs.Read(buf, n, buf.Length - n);
                if (r <= 0) break;
                n += r;
            }
            if (n > length) { problem = "grew while it was read"; return false; }
            Array.Resize(ref buf, n);
            bytes = buf;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = "cannot be read: " + e.Message;
            return false;
        }
    }

    /// <summary>
    /// Whether <paramref name="path"/> is a regular file that <see cref="TryReadText"/> would take, without
    /// opening it. False with <paramref name="problem"/> null when there is nothing there.
    /// </summary>
    public static bool CheckFile(string path, long maxBytes, bool allowLink, out long length, out string? problem)
    {
        length = 0;
        problem = null;
        try
        {
            bool link = IsLink(path);
            if (!allowLink && link) { problem = "is a link"; return false; }
            if (Directory.Exists(path)) { problem = "is a folder"; return false; }
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                if (link) problem = "is a dangling link";
                return false;
            }
            PathKind kind = FileKind.Of(path);
            if (link && kind == PathKind.Link)
            {
                // Followed: what it points at decides.
                kind = NonRegularTarget(path);
            }
            if (kind is not (PathKind.Regular or PathKind.Missing)) { problem = "is " + FileKind.Describe(kind) + ", not a regular file"; return false; }
            length = info.Length;
            if (length == 0) { problem = "is empty"; return false; }
            if (length > maxBytes) { problem = "is " + length + " bytes, more than the " + maxBytes + " allowed"; return false; }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = "cannot be read: " + e.Message;
            return false;
        }
    }

    /// <summary>
    /// Writes <paramref name="body"/> as UTF-8 to <paramref name="root"/>/<paramref name="relative"/>: missing
    /// folders are made one at a time, the text goes to a temporary file beside the target, which is then
    /// renamed over it, so a link in the way is replaced, never followed. False with a reason on refusal or failure.
    /// </summary>
    public static bool TryWriteText(string root, string relative, string body, out string? problem)
    {
        problem = CheckRelative(relative);
        if (problem != null) return false;
        string[] parts = relative.Split('/', '\\');
        string dir = root;
        string? tmp = null;
        try
        {
            if (!Directory.Exists(root)) Directory.CreateDirectory(root);
            for (int i = 0; i < parts.Length - 1; i++)
            {
                dir = dir + "/" + parts[i];
                if (IsLink(dir)) { problem = "'" + dir + "' is a link"; return false; }
                if (File.Exists(dir)) { problem = "'" + dir + "' is a file, not a folder"; return false; }
                if (!Directory.Exists(dir)) Directory.CreateDirectory(dir);
            }
            string target = dir + "/" + parts[^1];
            if (IsLink(target)) { problem = "'" + target + "' is a link"; return false; }
            if (Directory.Exists(target)) { problem = "'" + target + "' is a folder"; return false; }

            tmp = dir + "/." + TempName(parts[^1]);
            // CreateNew fails on anything already there, links included.
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                byte[] bytes = new UTF8Encoding(false).GetBytes(body ?? "");
                fs.Write(bytes, 0, bytes.Length);
                fs.Flush(true);
            }
            File.Move(tmp, target, true);
            tmp = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = "cannot be written: " + e.Message;
            return false;
        }
        finally
        {
            if (tmp != null) try { File.Delete(tmp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    // Short enough to stay within the name limit whatever the target's name.
    static string TempName(string name)
    {
        string head = name.Length > 80 ? name.Substring(0, 80) : name;
        while (Encoding.UTF8.GetByteCount(head) > 160) head = head.Substring(0, head.Length - 1);
        return head + ".tmp-" + Guid.NewGuid().ToString("N");
    }

    // A followed link: the kind of what it points at.
    static PathKind NonRegularTarget(string path)
    {
        try
        {
            string? target = new FileInfo(path).ResolveLinkTarget(true)?.FullName;
            return target == null ? PathKind.Missing : FileKind.Of(target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return PathKind.Other;
        }
    }

    /// <summary>
    /// Opens <paramref name="root"/>/<paramref name="relative"/> to append to, creating it and its folders when
    /// missing: no link anywhere below the root, the file itself regular, the open unable to block on a pipe or
    /// follow a link put there meanwhile. Null with the reason when refused.
    /// </summary>
    public static FileStream? TryOpenAppend(string root, string relative, out string? problem)
    {
        problem = CheckRelative(relative);
        if (problem != null) return null;
        string[] parts = relative.Split('/', '\\');
        string dir = root;
        try
        {
            if (!Directory.Exists(root)) Directory.CreateDirectory(root);
            for (int i = 0; i < parts.Length - 1; i++)
            {
                dir = dir + "/" + parts[i];
                PathKind kind = FileKind.Of(dir);
                if (kind == PathKind.Missing) { Directory.CreateDirectory(dir); kind = FileKind.Of(dir); }
                if (kind != PathKind.Folder) { problem = "'" + dir + "' is " + FileKind.Describe(kind) + ", not a folder"; return null; }
            }
            string target = dir + "/" + parts[^1];
            FileStream? fs = FileKind.OpenAppend(target, out problem);
            if (problem != null) problem = "'" + target + "' " + problem;
            return fs;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = "'" + dir + "' cannot be made: " + (FileKind.IsDiskFull(e) ? "the disk is full" : e.Message);
            return null;
        }
    }
}
