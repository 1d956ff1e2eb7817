using System.Runtime.InteropServices;
using System.Text;

namespace Ironway.Cli;

/// <summary>What a path names, as far as the program cares.</summary>
public enum FileKind { Missing, Regular, Directory, CharacterDevice, Other, Unknown }

/// <summary>
/// The files the command line names, checked before the run: an input script is read only
/// from a regular file of sane size; a report or screenshot must be writable up front, so a
/// long run never ends in a failure to save it.
/// </summary>
public static class Files
{
    /// <summary>Largest input script read (a script is a few hundred lines).</summary>
    public const int MaxScriptBytes = 1 << 20;

    /// <summary>What a new report or screenshot file must take at the start check: more than a report, as much as a small picture.</summary>
    private const int ProbeBytes = 64 << 10;

    /// <summary>Reads the input script at <paramref name="path"/>, or says in one line why it cannot.</summary>
    public static string ReadScript(string path)
    {
        const string option = "--input";
        string full = FullPath(option, path);
        string shown = Quote.Name(path);
        switch (KindOf(full))
        {
            case FileKind.Missing: throw new UsageException($"input script '{shown}' not found");
            case FileKind.Directory: throw new UsageException($"input script '{shown}' is a folder, not a file");
            case FileKind.CharacterDevice:
            case FileKind.Other: throw new UsageException($"input script '{shown}' is not a regular file");
        }
        if (Directory.Exists(full)) throw new UsageException($"input script '{shown}' is a folder, not a file");
        if (!File.Exists(full)) throw new UsageException($"input script '{shown}' not found");
        try
        {
            using var fs = new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
            if (fs.CanSeek && fs.Length > MaxScriptBytes) throw TooLarge(shown);
            // read at most one byte past the limit: a file that grows, or one whose size the system
            // does not report, still cannot make the program read without end
            var buf = new byte[MaxScriptBytes + 1];
            int n = 0, r;
            while (n < buf.Length && (r = fs.Read(buf, n, buf.Length - n)) > 0) n += r;
            if (n > MaxScriptBytes) throw TooLarge(shown);
            if (Array.IndexOf(buf, (byte)0, 0, n) >= 0) throw new UsageException($"input script '{shown}' is not a text file");
            // a byte-order mark that some editors put at the start is not part of the first line
            int start = n >= 3 && buf[0] == 0xEF && buf[1] == 0xBB && buf[2] == 0xBF ? 3 : 0;
            return new UTF8Encoding(false, false).GetString(buf, start, n - start);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"cannot read input script '{shown}': {Reason(e)}");
        }
    }

    private static UsageException TooLarge(string shown)
        => new($"input script '{shown}' is larger than {MaxScriptBytes / (1 << 20)} MiB");

    /// <summary>
    /// Checks that the run can write <paramref name="path"/> at its end (creating its folder when
    /// missing, as the write would) and returns the full path. A file that is there is opened
    /// for writing without being changed; a new one is created and removed again.
    /// </summary>
    public static string CheckWritable(string option, string path, string extension = null)
    {
        string full = FullPath(option, path);
        string shown = Quote.Name(path);
        if (path.EndsWith('/') || path.EndsWith(Path.DirectorySeparatorChar) || Directory.Exists(full))
            throw new UsageException($"{option} '{shown}' is a folder; give a file name");
        if (extension != null && !full.EndsWith(extension, StringComparison.OrdinalIgnoreCase))
            throw new UsageException($"{option} '{shown}' must end in {extension}");
        string dir = Path.GetDirectoryName(full);
        for (string d = dir; !string.IsNullOrEmpty(d); d = Path.GetDirectoryName(d))
        {
            if (Directory.Exists(d)) break;
            if (File.Exists(d)) throw new UsageException($"{option} '{shown}' is under '{Quote.Name(d)}', which is a file, not a folder");
        }
        try { if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"cannot make the folder for {option} '{shown}': {Reason(e)}");
        }
        var kind = KindOf(full);
        // a pipe would hold the run at its end until something reads it
        if (kind == FileKind.Other) throw new UsageException($"{option} '{shown}' is not a regular file");
        try
        {
            if (kind == FileKind.CharacterDevice)
            {
                // a device may open and then refuse every byte (/dev/full): it takes a line now or never
                using var device = new FileStream(full, FileMode.Open, FileAccess.Write, FileShare.ReadWrite, 1);
                device.Write("\n"u8);
                device.Flush();
            }
            else if (kind == FileKind.Regular || (kind == FileKind.Unknown && File.Exists(full)))
                using (new FileStream(full, FileMode.Open, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete)) { }
            else
            {
                // a new file must take bytes, not only a name (a full disk makes the name and refuses the rest)
                using var probe = new FileStream(full, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
                probe.Write(new byte[ProbeBytes]);
                probe.Flush(flushToDisk: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"cannot write {option} '{shown}': {Reason(e)}");
        }
        return full;
    }

    /// <summary>The full form of a path from the command line; an empty or malformed one is a usage error.</summary>
    public static string FullPath(string option, string path)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new UsageException($"{option} needs a file name, not an empty one");
        if (path.Contains('\0')) throw new UsageException($"{option} '{Quote.Name(path)}' is not a valid path");
        try { return Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new UsageException($"{option} '{Quote.Name(path)}' is not a valid path");
        }
    }

    /// <summary>The system's reason for a failed file operation, without the path it repeats.</summary>
    public static string Reason(Exception e) => e switch
    {
        UnauthorizedAccessException => "permission denied",
        PathTooLongException => "the path is too long",
        DirectoryNotFoundException => "a folder on the way does not exist",
        FileNotFoundException => "the folder does not take new files",
        _ => ShortReason(e.Message),
    };

    private static string ShortReason(string m)
    {
        // the system's messages name the path after the reason: "Read-only file system : '/path'"
        int q = m.IndexOf('\'');
        if (q > 0) m = m[..q];
        return Quote.Name(m.Trim().TrimEnd(':', '.', ' '));
    }

    // ------------------------------------------------------------------ what a path is

    /// <summary>What <paramref name="fullPath"/> names (following links); <see cref="FileKind.Unknown"/> where the system cannot say.</summary>
    public static FileKind KindOf(string fullPath)
    {
        if (!OperatingSystem.IsLinux()) return FileKind.Unknown;
        try { return StatKind(fullPath); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return FileKind.Unknown; }
    }

    private const int AtCurrentDirectory = -100;
    private const uint StatxType = 0x1;
    private const int StatxModeOffset = 28;   // the layout of struct statx is the same on every architecture
    private const int ENOENT = 2, ENOTDIR = 20;

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern unsafe int Statx(int dirFd, byte* path, int flags, uint mask, byte* buffer);

    private static unsafe FileKind StatKind(string fullPath)
    {
        byte[] p = Encoding.UTF8.GetBytes(fullPath + "\0");
        byte* buffer = stackalloc byte[256];
        int rc;
        fixed (byte* pp = p) rc = Statx(AtCurrentDirectory, pp, 0, StatxType, buffer);
        if (rc != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            return errno is ENOENT or ENOTDIR ? FileKind.Missing : FileKind.Unknown;
        }
        int mode = *(ushort*)(buffer + StatxModeOffset);
        return (mode & 0xF000) switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Directory,
            0x2000 => FileKind.CharacterDevice,
            _ => FileKind.Other,
        };
    }
}
