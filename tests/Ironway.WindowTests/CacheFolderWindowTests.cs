/*
 * Launches the game as its own process with its cache folder on a small scratch disk that has been
 * filled up, then checks the exit code and the one output line about that folder.
 */
using Ironway.Desktop;
using Ironway.Tests.Support;

namespace Ironway.WindowTests;

/// <summary>A windowed launch whose cache folder lies on a full file system.</summary>
[Collection(WindowCollection.Name)]
public class CacheFolderWindowTests
{
    [Fact]
    public void A_cache_folder_on_a_full_disk_turns_the_shader_cache_off_with_one_line_and_the_game_runs()
    {
        if (!DesktopWindow.DisplayAvailable || !ScratchDisk.Available) return; // needs a display and a mount of its own
        // The preferences go to an ordinary temporary folder, so that they do not meet the full
        // disk too.
        var dir = GameProcess.NewFolder("full-cache");
        using var disk = new ScratchDisk(sizeKiB: 512);
        string cache = disk.Path;
        disk.FillUp();
        var env = new Dictionary<string, string> { ["XDG_CACHE_HOME"] = cache, ["MESA_SHADER_CACHE_DISABLE"] = "", ["MESA_SHADER_CACHE_DIR"] = "" };
        var (code, output) = GameProcess.Run(TimeSpan.FromMinutes(3), env, "--scene", "FreeMode-Unlimited", "--frames", "30", "--fixed-dt", "0.0166667",
            "--prefs", Path.Combine(dir, "prefs"), "--mute");
        Assert.True(code == 0, $"exit {code}: {output}");
        var lines = output.Split('\n').Where(l => l.Contains("cache folder")).ToList();
        // Single fails on a repeated message as well as on a missing one.
        string line = Assert.Single(lines);
        Assert.Contains(cache, line);
        Assert.Contains("shader cache is off", line);
    }
}
