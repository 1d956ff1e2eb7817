using System.Diagnostics;

namespace Ironway.WindowTests;

/// <summary>Runs the game program as its own process, as a player or a script would.</summary>
public static class GameProcess
{
    public static string Dll => Path.Combine(AppContext.BaseDirectory, "Ironway.dll");

    public static (int code, string output) Run(TimeSpan timeout, params string[] args) => Run(timeout, null, args);

    /// <summary>Runs the game with <paramref name="env"/> added to its environment.</summary>
    public static (int code, string output) Run(TimeSpan timeout, IReadOnlyDictionary<string, string> env, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;
        psi.ArgumentList.Add(Dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit((int)timeout.TotalMilliseconds)) { p.Kill(true); return (-1, "timed out"); }
        return (p.ExitCode, output.Result + err.Result);
    }

    /// <summary>
    /// A launch in a window of <paramref name="w"/>×<paramref name="h"/>, muted and on progress of its own,
    /// that follows <paramref name="script"/> at a fixed step for <paramref name="seconds"/>, exits cleanly
    /// and leaves its last frame, read back.
    /// </summary>
    public static Pixels Shot(string name, int w, int h, string script, double seconds, params string[] args)
    {
        var dir = NewFolder(name);
        var shot = Path.Combine(dir, "shot.png");
        var input = Path.Combine(dir, "input.txt");
        File.WriteAllText(input, script);
        var all = new List<string> { "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "--fixed-dt", "0.0166667",
                                     "--input", input, "--screenshot", shot, "--prefs", Path.Combine(dir, "prefs"), "--mute", "--size", $"{w}x{h}" };
        all.AddRange(args);
        var (code, output) = Run(TimeSpan.FromMinutes(3), all.ToArray());
        Assert.True(code == 0, output);
        var px = Pixels.Load(shot);
        Assert.Equal((w, h), (px.Width, px.Height));
        return px;
    }

    public static string NewFolder(string name)
    {
        // Eight random hex digits keep folders of repeated runs apart.
        var d = Path.Combine(Path.GetTempPath(), "ironway-window-tests", name + "-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(d);
        return d;
    }
}
