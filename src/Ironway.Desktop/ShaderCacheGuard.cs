using System.Runtime.InteropServices;

namespace Ironway.Desktop;

/// <summary>
/// The graphics driver keeps compiled shaders in the user's cache folder and maps its index file
/// into memory; on a full disk the first touch of that mapping kills the process (SIGBUS) before
/// any message. So before the window opens, the cache folder is asked to take a write the size of
/// that index; when it cannot, the driver's cache is turned off for this run, and the player told.
/// </summary>
public static class ShaderCacheGuard
{
    /// <summary>What the driver's cache index needs on disk, with room to spare.</summary>
    public const int ProbeBytes = 2 << 20;

    public const string DisableVariable = "MESA_SHADER_CACHE_DISABLE";

    /// <summary>Checks the cache folder; returns true when the driver's cache was turned off (after one warning).</summary>
    public static bool Check(Action<string> warn)
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(DisableVariable))) return false;
        string folder = CacheFolder();
        if (folder == null) return false;
        string reason = Probe(folder);
        if (reason == null) return false;
        // the variable must reach the driver's own getenv: the runtime's setter keeps it to managed code
        Environment.SetEnvironmentVariable(DisableVariable, "true");
        try { setenv(DisableVariable, "true", 1); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        warn($"the cache folder {folder} cannot take a write ({reason}); the graphics driver's shader cache is off for this run");
        return true;
    }

    /// <summary>Where the driver keeps its cache: its own variable, else the XDG cache folder, else ~/.cache.</summary>
    public static string CacheFolder()
    {
        string own = Environment.GetEnvironmentVariable("MESA_SHADER_CACHE_DIR");
        if (!string.IsNullOrEmpty(own) && Path.IsPathRooted(own)) return own;
        string xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return xdg;
        string home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return string.IsNullOrEmpty(home) ? null : Path.Combine(home, ".cache");
    }

    /// <summary>Null when <paramref name="folder"/> took a real write of <see cref="ProbeBytes"/>; else why not.</summary>
    public static string Probe(string folder)
    {
        string probe = Path.Combine(folder, ".ironway-probe-" + Environment.ProcessId);
        try
        {
            Directory.CreateDirectory(folder);
            using var fs = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16, FileOptions.DeleteOnClose);
            var block = new byte[1 << 16];
            for (int n = 0; n < ProbeBytes; n += block.Length) fs.Write(block);
            fs.Flush(flushToDisk: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(probe); } catch (Exception) { }
            return e switch
            {
                UnauthorizedAccessException => "permission denied",
                _ when e.HResult == 28 || e.Message.Contains("space", StringComparison.OrdinalIgnoreCase) => "the disk is full",
                _ => e.Message,
            };
        }
    }

    [DllImport("libc", SetLastError = true)] private static extern int setenv(string name, string value, int overwrite);
}
