using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Engine.Storage;

/// <summary>What a path names, looked at without following a link.</summary>
public enum PathKind
{
    Missing,
    Regular,
    Folder,
    Link,
    Pipe,
    Device,
    Socket,
    Other,
}

/// <summary>
/// The file-type checks every file of the game goes through: what a path is (a link is reported as a link,
/// never followed), and an open that cannot block on a pipe nor follow a link at the last part, with the
/// opened file proved regular. On Linux these are the kernel's own answers (statx, open with O_NOFOLLOW |
/// O_NONBLOCK, then a look at the opened descriptor), so nothing can be swapped in between check and use.
/// </summary>
public static class FileKind
{
    /// <summary>What <paramref name="path"/> is; a dangling link is a link.</summary>
    public static PathKind Of(string path)
    {
        if (OperatingSystem.IsLinux() && !_nativeMissing)
        {
            try
            {
                var buf = new byte[256];
                if (Statx(AtFdCwd, path, AtSymlinkNoFollow, StatxType, buf) == 0) return KindOfMode(BitConverter.ToUInt16(buf, 28));
                int err = Marshal.GetLastPInvokeError();
                if (err is ENOENT or ENOTDIR) return PathKind.Missing;
                return PathKind.Other;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                _nativeMissing = true;
            }
        }
        try
        {
            var info = new FileInfo(path);
            if (info.LinkTarget != null) return PathKind.Link;
            if (Directory.Exists(path)) return PathKind.Folder;
            return info.Exists ? PathKind.Regular : PathKind.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return PathKind.Other;
        }
    }

    /// <summary>"a link", "a pipe", … for a refusal message.</summary>
    public static string Describe(PathKind kind) => kind switch
    {
        PathKind.Missing => "missing",
        PathKind.Regular => "a regular file",
        PathKind.Folder => "a folder",
        PathKind.Link => "a link",
        PathKind.Pipe => "a pipe",
        PathKind.Device => "a device",
        PathKind.Socket => "a socket",
        _ => "a special file",
    };

    /// <summary>Where the link at <paramref name="path"/> points, for a message; "?" when it cannot be told.</summary>
    public static string LinkTarget(string path)
    {
        try { return new FileInfo(path).LinkTarget ?? "?"; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return "?"; }
    }

    /// <summary>
    /// Opens a regular file for reading without blocking on a pipe or device; a link at the last part is
    /// refused unless <paramref name="followLink"/>. Null with the reason when refused or not there.
    /// </summary>
    public static FileStream? OpenRead(string path, bool followLink, out string? problem) =>
        Open(path, write: false, followLink, out problem);

    /// <summary>
    /// Opens (creating when missing, mode 0644) a regular file to append to: never through a link at the
    /// last part, never blocking on a pipe. Null with the reason when refused. The stream is unbuffered.
    /// </summary>
    public static FileStream? OpenAppend(string path, out string? problem) =>
        Open(path, write: true, followLink: false, out problem);

    static FileStream? Open(string path, bool write, bool followLink, out string? problem)
    {
        problem = null;
        if (OperatingSystem.IsLinux() && Flags() is { } f && !_nativeMissing)
        {
            // A device is never opened at all (opening one can act: a tape rewinds); the look at the opened
            // descriptor below covers what is swapped in meanwhile.
            PathKind seen = Of(path);
            if (seen is not (PathKind.Missing or PathKind.Regular) && !(seen == PathKind.Link && followLink))
            {
                problem = seen == PathKind.Link ? "is a link" : "is " + Describe(seen) + ", not a regular file";
                return null;
            }
            int flags = f.cloexec | f.nonblock | ONoCtty | (followLink ? 0 : f.nofollow) | (write ? OWrOnly | f.append | f.creat : ORdOnly);
            int fd;
            try { fd = OpenNative(path, flags, 420 /* 0644 */); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                _nativeMissing = true;
                return OpenManaged(path, write, followLink, out problem);
            }
            if (fd < 0)
            {
                int err = Marshal.GetLastPInvokeError();
                problem = err switch
                {
                    ENOENT => null,
                    ELOOP => "is a link",
                    ENOSPC => "cannot be created: the disk is full",
                    ENXIO => "is a pipe, not a regular file",
                    EACCES or EPERM => "cannot be opened: permission denied",
                    EISDIR => "is a folder",
                    _ => "cannot be opened (error " + err + ")",
                };
                if (err == ENOENT && write) problem = "cannot be created: a folder on its path is missing";
                return null;
            }
            var handle = new SafeFileHandle((IntPtr)fd, ownsHandle: true);
            var buf = new byte[256];
            PathKind kind = Statx(fd, "", AtEmptyPath, StatxType, buf) == 0 ? KindOfMode(BitConverter.ToUInt16(buf, 28)) : PathKind.Other;
            if (kind != PathKind.Regular)
            {
                handle.Dispose();
                problem = "is " + Describe(kind) + ", not a regular file";
                return null;
            }
            // Regular files ignore O_NONBLOCK, but a later reader of the descriptor should not see it.
            int fl = Fcntl(fd, FGetFl, 0);
            if (fl >= 0) _ = Fcntl(fd, FSetFl, fl & ~f.nonblock);
            try
            {
                var fs = new FileStream(handle, write ? FileAccess.Write : FileAccess.Read, 0);
                if (write) fs.Seek(0, SeekOrigin.End);
                return fs;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                handle.Dispose();
                problem = "cannot be opened: " + e.Message;
                return null;
            }
        }
        return OpenManaged(path, write, followLink, out problem);
    }

    // Elsewhere the check comes first; the small window before the open is accepted there.
    static FileStream? OpenManaged(string path, bool write, bool followLink, out string? problem)
    {
        problem = null;
        PathKind kind = Of(path);
        if (kind == PathKind.Link && followLink)
        {
            try { kind = File.Exists(path) ? PathKind.Regular : Directory.Exists(path) ? PathKind.Folder : PathKind.Missing; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { kind = PathKind.Other; }
        }
        if (kind == PathKind.Missing && !write) return null;
        if (kind != PathKind.Missing && kind != PathKind.Regular)
        {
            problem = kind == PathKind.Link ? "is a link" : "is " + Describe(kind) + ", not a regular file";
            return null;
        }
        try
        {
            return write
                ? new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, 0)
                : new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = "cannot be opened: " + e.Message;
            return null;
        }
    }

    /// <summary>True when <paramref name="e"/> says the disk (or the user's quota) is full.</summary>
    public static bool IsDiskFull(Exception e)
    {
        const int HResultDiskFull = unchecked((int)0x80070070), HResultHandleDiskFull = unchecked((int)0x80070027);
        for (Exception? x = e; x != null; x = x.InnerException)
        {
            if (x.HResult is ENOSPC or EDQUOT or HResultDiskFull or HResultHandleDiskFull) return true;
            if (x.Message.Contains("No space left on device", StringComparison.OrdinalIgnoreCase)
                || x.Message.Contains("Disk quota exceeded", StringComparison.OrdinalIgnoreCase)) return true;
        }
        return false;
    }

    // ---- Linux ----

    const int AtFdCwd = -100;
    const int AtSymlinkNoFollow = 0x100;
    const int AtEmptyPath = 0x1000;
    const uint StatxType = 1;
    const int SIfMt = 0xF000, SIfReg = 0x8000, SIfDir = 0x4000, SIfLnk = 0xA000, SIfIfo = 0x1000, SIfChr = 0x2000, SIfBlk = 0x6000, SIfSock = 0xC000;
    const int ENOENT = 2, ENXIO = 6, EACCES = 13, EPERM = 1, ENOTDIR = 20, EISDIR = 21, ENOSPC = 28, ELOOP = 40, EDQUOT = 122;
    const int ORdOnly = 0, OWrOnly = 1, ONoCtty = 0x100;
    const int FGetFl = 3, FSetFl = 4;

    static bool _nativeMissing;

    static PathKind KindOfMode(int mode) => (mode & SIfMt) switch
    {
        SIfReg => PathKind.Regular,
        SIfDir => PathKind.Folder,
        SIfLnk => PathKind.Link,
        SIfIfo => PathKind.Pipe,
        SIfChr or SIfBlk => PathKind.Device,
        SIfSock => PathKind.Socket,
        _ => PathKind.Other,
    };

    // The open flags that differ between architectures; null where they are not known here.
    static (int creat, int append, int nonblock, int nofollow, int cloexec)? Flags() => RuntimeInformation.ProcessArchitecture switch
    {
        Architecture.X64 or Architecture.X86 or Architecture.RiscV64 or Architecture.LoongArch64 or Architecture.S390x
            => (0x40, 0x400, 0x800, 0x20000, 0x80000),
        Architecture.Arm64 or Architecture.Arm or Architecture.Armv6
            => (0x40, 0x400, 0x800, 0x8000, 0x80000),
        _ => null,
    };

    // struct statx has the same layout on every Linux architecture; stx_mode is the u16 at offset 28.
    [DllImport("libc", SetLastError = true, EntryPoint = "statx")]
    static extern int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buf);

    [DllImport("libc", SetLastError = true, EntryPoint = "open")]
    static extern int OpenNative([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", SetLastError = true, EntryPoint = "fcntl")]
    static extern int Fcntl(int fd, int cmd, int arg);
}
