using System.Runtime.InteropServices;
using System.Text;

namespace Ironway.Engine.Prefs;

/// <summary>File-system steps of the store: the folder lock, syncing to the disk, and one-line messages.</summary>
internal static class StoreFiles
{
    public const string LockFileName = "prefs.lock";

    /// <summary>
    /// Locks the folder for the life of the returned handle (released by the system when the process
    /// ends, however it ends, so a killed game never leaves a stale lock). Throws
    /// <see cref="PreferenceStoreInUseException"/> when it is held, and when a lock is there but cannot
    /// be taken (a folder, a link, a pipe or a device under the lock's name, or a lock file that cannot
    /// be opened): a lock that cannot be taken is never read as "no lock". Null only when there is no
    /// lock and none can be made (a read-only folder: the store cannot be written there anyway).
    /// </summary>
    public static FileStream Lock(string folder)
    {
        string path = Path.Combine(folder, LockFileName);
        var kind = KindOf(path, followLinks: false, out _);
        if (kind is not (PathKind.Missing or PathKind.Regular or PathKind.Unknown))
            throw new PreferenceStoreInUseException(folder, $"its lock {LockFileName} is {Describe(path, kind)}, not a lock file (remove it when no game is running)");
        try
        {
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (IsHeld(e)) { throw new PreferenceStoreInUseException(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        if (kind == PathKind.Missing && KindOf(path, followLinks: false, out _) == PathKind.Missing) return null;
        try
        {
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None);
        }
        catch (IOException e) when (IsHeld(e)) { throw new PreferenceStoreInUseException(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (kind == PathKind.Unknown && !File.Exists(path)) return null;
            throw new PreferenceStoreInUseException(folder, $"its lock {LockFileName} cannot be taken ({e.Message})");
        }
    }

    // EWOULDBLOCK from flock on Linux (11) and macOS (35); a sharing or lock violation on Windows.
    private static bool IsHeld(IOException e) => e.GetType() == typeof(IOException) &&
        e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

    /// <summary>Forces a file's contents to the disk.</summary>
    public static void SyncFile(string path)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite);
        fs.Flush(flushToDisk: true);
    }

    /// <summary>Forces a folder's entries (renames, new files) to the disk. Windows has no such step.</summary>
    public static void SyncFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) return;
        int fd = open(folder, 0 /* O_RDONLY */);
        if (fd < 0) throw new IOException($"cannot open {OneLine(folder)} to sync it (errno {Marshal.GetLastPInvokeError()})");
        try
        {
            if (fsync(fd) != 0) throw new IOException($"cannot sync {OneLine(folder)} (errno {Marshal.GetLastPInvokeError()})");
        }
        finally
        {
            close(fd);
        }
    }

    [DllImport("libc", SetLastError = true)] private static extern int open(string path, int flags);

    // ---- what a path is, and reading only what is a file ----

    /// <summary>What a path names, as far as the store cares.</summary>
    internal enum PathKind { Missing, Regular, Directory, Link, Other, Unknown }

    /// <summary>Which file a path names: the same device and inode is the same file.</summary>
    internal readonly record struct FileId(ulong Device, ulong Inode);

    /// <summary>
    /// What <paramref name="path"/> names: with <paramref name="followLinks"/> what a link leads to (a link
    /// leading nowhere is <see cref="PathKind.Link"/>), without it a link is <see cref="PathKind.Link"/>.
    /// <see cref="PathKind.Unknown"/> where the system cannot say (then callers fall back on the runtime's checks).
    /// </summary>
    internal static PathKind KindOf(string path, bool followLinks, out FileId id) => KindOf(PathBytes(path), followLinks, out id);

    /// <summary>A path as the system reads it: UTF-8 ending in a zero byte. Kept by a caller that looks at one path often.</summary>
    internal static byte[] PathBytes(string path) => Encoding.UTF8.GetBytes(path + "\0");

    /// <summary><see cref="KindOf(string, bool, out FileId)"/> of a path made by <see cref="PathBytes"/>: it allocates nothing.</summary>
    internal static PathKind KindOf(byte[] path, bool followLinks, out FileId id)
    {
        id = default;
        if (!OperatingSystem.IsLinux()) return PathKind.Unknown;
        try
        {
            var kind = Stat(-100 /* AT_FDCWD */, path, followLinks ? 0 : AtSymlinkNoFollow, out id, out int errno);
            if (kind == PathKind.Missing && followLinks && Stat(-100, path, AtSymlinkNoFollow, out _, out _) == PathKind.Link) return PathKind.Link;
            return errno is 0 or Enoent or Enotdir ? kind : PathKind.Unknown;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return PathKind.Unknown; }
    }

    /// <summary>A path's kind in a few words, for a warning.</summary>
    internal static string Describe(string path, PathKind kind) => kind switch
    {
        PathKind.Directory => "a folder",
        PathKind.Link => KindOf(path, followLinks: true, out _) switch
        {
            PathKind.Link => "a link that leads nowhere",
            PathKind.Regular => "a link to a file",
            PathKind.Directory => "a link to a folder",
            _ => "a link to a device or a pipe",
        },
        PathKind.Other => "a device, a pipe or a socket",
        _ => "not a regular file",
    };

    /// <summary>
    /// The bytes of the regular file at <paramref name="path"/> (following links), at most
    /// <paramref name="maxBytes"/> of them; null when it is missing, cannot be read, or is anything
    /// but a regular file (<paramref name="notRegular"/> is then true). A pipe, a device or a link to
    /// one is never read: it is opened without waiting and looked at before a byte is taken.
    /// </summary>
    internal static byte[] ReadRegular(string path, int maxBytes, out bool notRegular)
    {
        notRegular = false;
        FileStream stream;
        try
        {
            stream = OpenRegular(path, out notRegular);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        if (stream == null) return null;
        using (stream)
        {
            try
            {
                long length = stream.CanSeek ? stream.Length : maxBytes;
                var buffer = new byte[(int)Math.Min(Math.Max(length, 0), maxBytes)];
                int n = 0, r;
                while (n < buffer.Length && (r = stream.Read(buffer, n, buffer.Length - n)) > 0) n += r;
                return n == buffer.Length ? buffer : buffer[..n];
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        }
    }

    private static FileStream OpenRegular(string path, out bool notRegular)
    {
        notRegular = false;
        if (!OperatingSystem.IsLinux())
            return File.Exists(path) ? new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete) : null;
        int fd = open(path, ORdOnly | ONonBlock | OCloExec);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno is Enoent or Enotdir) { notRegular = KindOf(path, followLinks: false, out _) == PathKind.Link; return null; }
            throw new IOException($"cannot open {OneLine(path)} (errno {errno})");
        }
        var handle = new Microsoft.Win32.SafeHandles.SafeFileHandle(fd, ownsHandle: true);
        if (Stat(fd, EmptyPathZ, AtEmptyPath, out _, out _) != PathKind.Regular)
        {
            handle.Dispose();
            notRegular = true;
            return null;
        }
        return new FileStream(handle, FileAccess.Read, 1);
    }

    private const int ORdOnly = 0, ONonBlock = 0x800, OCloExec = 0x80000;
    private const int AtSymlinkNoFollow = 0x100, AtEmptyPath = 0x1000;
    private const int Enoent = 2, Enotdir = 20;
    private static readonly byte[] EmptyPathZ = [0];
    private const uint StatxType = 0x1, StatxIno = 0x100;

    // struct statx has the same layout on every architecture
    private static unsafe PathKind Stat(int dirFd, byte[] p, int flags, out FileId id, out int errno)
    {
        id = default;
        byte* buffer = stackalloc byte[256];
        int rc;
        fixed (byte* pp = p) rc = statx(dirFd, pp, flags, StatxType | StatxIno, buffer);
        if (rc != 0)
        {
            errno = Marshal.GetLastPInvokeError();
            return PathKind.Missing;
        }
        errno = 0;
        ulong dev = ((ulong)*(uint*)(buffer + 136) << 32) | *(uint*)(buffer + 140);
        id = new FileId(dev, *(ulong*)(buffer + 32));
        int mode = *(ushort*)(buffer + 28);
        return (mode & 0xF000) switch
        {
            0x8000 => PathKind.Regular,
            0x4000 => PathKind.Directory,
            0xA000 => PathKind.Link,
            _ => PathKind.Other,
        };
    }

    [DllImport("libc", SetLastError = true)] private static extern unsafe int statx(int dirFd, byte* path, int flags, uint mask, byte* buffer);
    [DllImport("libc", SetLastError = true)] private static extern int fsync(int fd);
    [DllImport("libc", SetLastError = true)] private static extern int close(int fd);

    /// <summary>Text made safe for one line of a log: control characters escaped, long text cut.</summary>
    public static string OneLine(string text, int max = 600)
    {
        text ??= "";
        var sb = new StringBuilder(Math.Min(text.Length, max) + 16);
        foreach (char c in text)
        {
            if (sb.Length >= max) { sb.Append('…'); break; }
            switch (c)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (char.IsControl(c) || c is '\u2028' or '\u2029') sb.Append("\\u").Append(((int)c).ToString("x4"));
                    else sb.Append(c);
                    break;
            }
        }
        return sb.ToString();
    }

    /// <summary>A key as a warning names it: quoted, escaped, cut.</summary>
    public static string Name(string key) => "\"" + OneLine(key, 60) + "\"";

    /// <summary>Up to a few keys by name, then how many more.</summary>
    public static string Names(IReadOnlyList<string> keys)
    {
        const int shown = 5;
        string list = string.Join(", ", keys.Take(shown).Select(Name));
        return keys.Count > shown ? $"{list} and {keys.Count - shown} more" : list;
    }
}
