using System.Runtime.InteropServices;
using System.Text;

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
        if (relative.IndexOf('\0') >= 0) return "null character in path";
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

    /// <summary>True when the path itself is a symbolic link (dangling ones too).</summary>
    public static bool IsLink(string path)
    {
        try
        {
            var info = new FileInfo(path);
            return info.LinkTarget != null || (info.Exists || Directory.Exists(path)) && info.Attributes.HasFlag(FileAttributes.ReparsePoint);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Cannot even look at it: treat it as unusable.
            return true;
        }
    }

    /// <summary>
    /// Reads a whole file as UTF-8 (a leading byte order mark dropped). False with <paramref name="problem"/>
    /// null when there is no file, false with a reason when the file is refused: not a regular file (pipe,
    /// device, folder), a link when <paramref name="allowLink"/> is false, empty, or over <paramref name="maxBytes"/>.
    /// </summary>
    public static bool TryReadText(string path, long maxBytes, bool allowLink, out string? text, out string? problem)
    {
        text = null;
        problem = null;
        try
        {
            if (!CheckFile(path, maxBytes, allowLink, out long length, out problem)) return false;
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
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
            int start = n >= 3 && buf[0] == 0xEF && buf[1] == 0xBB && buf[2] == 0xBF ? 3 : 0;
            text = new UTF8Encoding(false).GetString(buf, start, n - start);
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
            string? kind = NonRegularKind(path);
            if (kind != null) { problem = "is a " + kind + ", not a regular file"; return false; }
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

    // ---- file type (Linux): a pipe or device must be refused before it is opened ----

    const int ATFDCWD = -100;
    const int STATXTYPE = 1;
    const int SIFMT = 0xF000, SIFREG = 0x8000, SIFIFO = 0x1000, SIFCHR = 0x2000, SIFBLK = 0x6000, SIFSOCK = 0xC000;

    // struct statx has the same layout on every Linux architecture; stx_mode is the u16 at offset 28.
    [DllImport("libc", SetLastError = true, EntryPoint = "statx")]
    static extern int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buf);

    static bool _statxMissing;

    /// <summary>"pipe", "device", "socket" or "special file" for what is not a regular file; null for a regular one.</summary>
    static string? NonRegularKind(string path)
    {
        if (OperatingSystem.IsLinux() && !_statxMissing)
        {
            try
            {
                var buf = new byte[256];
                if (Statx(ATFDCWD, path, 0, STATXTYPE, buf) == 0)
                {
                    int mode = BitConverter.ToUInt16(buf, 28) & SIFMT;
                    return mode switch
                    {
                        SIFREG => null,
                        SIFIFO => "pipe",
                        SIFCHR or SIFBLK => "device",
                        SIFSOCK => "socket",
                        _ => "special file",
                    };
                }
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                _statxMissing = true;
            }
        }
        // Elsewhere: pipes and devices report no length; an empty file is refused anyway.
        return null;
    }
}
