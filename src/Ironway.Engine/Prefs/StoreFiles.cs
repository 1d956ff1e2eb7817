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
    /// <see cref="PreferenceStoreInUseException"/> when it is held; null when no lock can be made at all
    /// (a read-only folder without a lock file: the store cannot be written there anyway).
    /// </summary>
    public static FileStream Lock(string folder)
    {
        string path = Path.Combine(folder, LockFileName);
        try
        {
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (IsHeld(e)) { throw new PreferenceStoreInUseException(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        try
        {
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None);
        }
        catch (IOException e) when (IsHeld(e)) { throw new PreferenceStoreInUseException(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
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
