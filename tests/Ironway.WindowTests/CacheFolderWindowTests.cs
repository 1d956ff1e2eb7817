using System.Diagnostics;
using Ironway.Desktop;

namespace Ironway.WindowTests;

/// <summary>A windowed launch whose cache folder lies on a full file system.</summary>
[Collection(WindowCollection.Name)]
public class CacheFolderWindowTests
{
    [Fact]
    public void A_cache_folder_on_a_full_disk_turns_the_shader_cache_off_with_one_line_and_the_game_runs()
    {
        if (!DesktopWindow.DisplayAvailable || !OperatingSystem.IsLinux() || Environment.UserName != "root") return; // needs a display and a mount of its own
        var dir = GameProcess.NewFolder("full-cache");
        string cache = Path.Combine(dir, "cache");
        Directory.CreateDirectory(cache);
        if (Tool("mount", "-t", "tmpfs", "-o", "size=512k", "tmpfs", cache) != 0) return;   // no permission to mount here
        try
        {
            // fill it to the last byte
            using (var fs = new FileStream(Path.Combine(cache, "filler"), FileMode.Create, FileAccess.Write, FileShare.None, 1))
            {
                var block = new byte[4096];
                try { while (true) fs.Write(block); } catch (IOException) { }
                try { while (true) fs.Write(block, 0, 1); } catch (IOException) { }
            }
            var env = new Dictionary<string, string> { ["XDG_CACHE_HOME"] = cache, ["MESA_SHADER_CACHE_DISABLE"] = "", ["MESA_SHADER_CACHE_DIR"] = "" };
            var (code, output) = GameProcess.Run(TimeSpan.FromMinutes(3), env, "--scene", "FreeMode-Unlimited", "--frames", "30", "--fixed-dt", "0.0166667",
                "--prefs", Path.Combine(dir, "prefs"), "--mute");
            Assert.True(code == 0, $"exit {code}: {output}");
            var lines = output.Split('\n').Where(l => l.Contains("cache folder")).ToList();
            string line = Assert.Single(lines);
            Assert.Contains(cache, line);
            Assert.Contains("shader cache is off", line);
        }
        finally
        {
            Tool("umount", cache);
        }
    }

    private static int Tool(string name, params string[] args)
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
}
