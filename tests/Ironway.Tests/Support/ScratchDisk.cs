/*
 * Gives tests a tiny real file system that they can fill up or remount read-only, by running the
 * system's mount and umount tools. MountFact skips its test unless a one-time probe mount
 * succeeds, and each ScratchDisk mounts in its constructor and unmounts in Dispose.
 */
using System.Diagnostics;

namespace Ironway.Tests.Support;

// shared with the window tests, which link this file in

/// <summary>A fact that needs a small file system of its own: root, and mount(8) allowed.</summary>
public sealed class MountFactAttribute : FactAttribute
{
    /// <summary>
    /// Runs when the attribute is created, so the first one triggers the probe and the rest reuse
    /// its answer.
    /// </summary>
    public MountFactAttribute()
    {
        if (!ScratchDisk.Available) Skip = "needs root and permission to mount a small tmpfs (to fill up or make read-only)";
    }
}

/// <summary>A small tmpfs of its own, to fill up or remount read-only; unmounted and removed on dispose.</summary>
internal sealed class ScratchDisk : IDisposable
{
    /// <summary>
    /// The random name keeps disks apart; this property hides System.IO.Path here, hence the full
    /// names.
    /// </summary>
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "ironway-disk-" + Guid.NewGuid().ToString("N"));
    private string Filler => System.IO.Path.Combine(Path, "filler");

    /// <summary>
    /// Mounts and disposes a real 64 KiB disk, because even root may be refused a mount, for
    /// example in a container.
    /// </summary>
    private static readonly Lazy<bool> CanMount = new(() =>
    {
        if (!OperatingSystem.IsLinux() || !RunsAsRoot) return false;
        try
        {
            using var probe = new ScratchDisk(64);
            return true;
        }
        catch (Exception) { return false; }
    });

    public static bool Available => CanMount.Value;

    private static bool RunsAsRoot => Environment.UserName == "root" || Environment.GetEnvironmentVariable("USER") == "root";

    public ScratchDisk(int sizeKiB)
    {
        Directory.CreateDirectory(Path);
        if (Mount("-t", "tmpfs", "-o", $"size={sizeKiB}k,mode=0755", "tmpfs", Path) != 0)
        {
            // Dispose does not run when a constructor throws, so the empty mount point is removed
            // here.
            Directory.Delete(Path);
            throw new InvalidOperationException("cannot mount a tmpfs");
        }
    }

    /// <summary>Writes a file until the disk refuses another byte.</summary>
    public void FillUp()
    {
        // A buffer size of 1 turns off FileStream's buffering, so a full disk shows up at the
        // write itself.
        using var fs = new FileStream(Filler, FileMode.Create, FileAccess.Write, FileShare.None, 1);
        var block = new byte[4096];
        try
        {
            while (true) fs.Write(block);
        }
        catch (IOException) { }
        // A refused 4096-byte block can leave a smaller gap, which single bytes close.
        try
        {
            while (true) fs.Write(block, 0, 1);
        }
        catch (IOException) { }
    }

    public void FreeUp() => File.Delete(Filler);

    public void Remount(string mode) => Assert.Equal(0, Mount("-o", "remount," + mode, Path));

    private static int Mount(params string[] args) => Tool("mount", args);

    /// <summary>
    /// Returns the tool's exit code, or -1 when it cannot be started, so callers treat a missing
    /// tool as a failure.
    /// </summary>
    private static int Tool(string name, string[] args)
    {
        var psi = new ProcessStartInfo(name) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            p.StandardOutput.ReadToEnd();
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception) { return -1; }
    }

    public void Dispose()
    {
        // Unmounting comes first, since a directory in use as a mount point cannot be removed.
        Tool("umount", new[] { Path });
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
