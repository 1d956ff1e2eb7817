using System.Diagnostics;
using Ironway.Desktop;
using Ironway.Engine.Prefs;
using Ironway.Game.Core;

namespace Ironway.WindowTests;

/// <summary>
/// Sound really comes out: the game plays into a PulseAudio null sink of this run's own, whose
/// monitor is recorded; no other program plays into it (see <see cref="OwnSink"/>). Without a sound server there is nothing to
/// hear and the test returns (the test runner starts one on a bare machine).
/// </summary>
[Collection(WindowCollection.Name)]
public class SoundOutputTests
{
    private static (int code, string output) Pactl(params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo("pactl") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            string o = p.StandardOutput.ReadToEnd();
            p.StandardError.ReadToEnd();
            if (!p.WaitForExit(5000)) { p.Kill(); return (-1, ""); }
            return (p.ExitCode, o);
        }
        catch (System.ComponentModel.Win32Exception) { return (-1, ""); }
    }

    /// <summary>A null sink made for one recording and removed after it.</summary>
    private sealed class OwnSink : IDisposable
    {
        public string Name { get; }
        private readonly string _module;

        private OwnSink(string name, string module) { Name = name; _module = module; }

        public static OwnSink Make()
        {
            KeepAStandInSink();
            string name = "ironway_test_" + Environment.ProcessId + "_" + Guid.NewGuid().ToString("N")[..8];
            var (code, module) = Pactl("load-module", "module-null-sink", "sink_name=" + name, "sink_properties=device.description=" + name);
            return code == 0 ? new OwnSink(name, module.Trim()) : null;
        }

        public void Dispose() { if (!string.IsNullOrEmpty(_module)) Pactl("unload-module", _module); }

        /// <summary>
        /// On a server with no real output the only sink is the server's stand-in, which it drops as
        /// soon as another sink appears, moving every stream playing into it (other programs' too) onto
        /// the newcomer: this run's sink. A lasting null sink of the tests' own keeps the stand-in's
        /// streams where they are; a machine with a real output already has one and gets none.
        /// </summary>
        private static void KeepAStandInSink()
        {
            var (code, sinks) = Pactl("list", "short", "sinks");
            if (code != 0) return;
            var names = sinks.Split('\n', StringSplitOptions.RemoveEmptyEntries)
                .Select(l => l.Split('\t')).Where(f => f.Length > 1).Select(f => f[1]).ToList();
            if (names.Any(n => n != "auto_null" && !n.StartsWith("ironway_test_", StringComparison.Ordinal))) return;
            Pactl("load-module", "module-null-sink", "sink_name=ironway_test", "sink_properties=device.description=ironway_test");
        }
    }

    /// <summary>Root-mean-square of what the run's own sink played while the game ran with the horn held.</summary>
    private static double RecordRun(string dir, bool muted)
    {
        using var sink = OwnSink.Make();
        Assert.True(sink != null, "the sound server would not make a sink");
        var prefs = Path.Combine(dir, "prefs");
        if (muted) using (var store = PreferenceStores.Open(prefs)) store.SetInt(SaveKeys.SoundsMuted, 1);
        var script = Path.Combine(dir, "horn.txt");
        File.WriteAllText(script, "4.0 down Horn\n6.5 up Horn\n");
        var rec = new ProcessStartInfo("parec") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "-d", sink.Name + ".monitor", "--format=s16le", "--rate=44100", "--channels=1", "--raw" }) rec.ArgumentList.Add(a);
        using var recorder = Process.Start(rec)!;
        var recorded = new MemoryStream();
        var copy = recorder.StandardOutput.BaseStream.CopyToAsync(recorded);
        try
        {
            // the stream keeps a name of its own with the server's stream memory, so no other program
            // that shares the runtime's name is sent after it into this run's sink
            var env = new Dictionary<string, string>
            {
                ["PULSE_SINK"] = sink.Name,
                ["PULSE_PROP"] = "module-stream-restore.id=" + sink.Name,
            };
            var (code, output) = GameProcess.Run(TimeSpan.FromMinutes(3), env, "--scene", "FreeMode-Unlimited", "--seconds", "7", "--fixed-dt", "0.0166667", "--prefs", prefs, "--input", script);
            Assert.True(code == 0, output);
            Thread.Sleep(300);
        }
        finally
        {
            recorder.Kill();
            recorder.WaitForExit(5000);
            try { copy.Wait(2000); } catch { }
        }
        var bytes = recorded.ToArray();
        double sum = 0; long n = bytes.Length / 2;
        for (long i = 0; i < n; i++) { short s = BitConverter.ToInt16(bytes, (int)(i * 2)); sum += (double)s * s; }
        return n == 0 ? 0 : Math.Sqrt(sum / n) / 32768.0;
    }

    [Fact]
    public void The_game_is_heard_and_a_saved_mute_silences_it()
    {
        if (!DesktopWindow.DisplayAvailable || Pactl("info").code != 0) return;
        var dir = GameProcess.NewFolder("sound");
        double loud = RecordRun(dir, muted: false);
        double quiet = RecordRun(GameProcess.NewFolder("sound-muted"), muted: true);
        Assert.True(loud > 0.01, $"expected sound, RMS {loud:0.0000}");
        Assert.True(quiet < 0.0005, $"expected silence, RMS {quiet:0.0000}");
    }
}
