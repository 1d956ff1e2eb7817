/*
 * Runs the game twice as a child process, once with sound on and once with mute saved in its
 * preferences, and measures what reaches a PulseAudio sink. RecordRun starts the recorder before
 * the game and stops it afterwards, then turns the captured samples into one loudness figure. The
 * test compares the two figures with fixed limits, after SinkReady has confirmed that the sink
 * exists.
 */
using System.Diagnostics;
using Ironway.Desktop;
using Ironway.Engine.Prefs;

namespace Ironway.WindowTests;

/// <summary>
/// Sound really comes out: the game plays into a PulseAudio null sink whose monitor is recorded.
/// The test runner starts the sound server and the sink ("ironway_test"); without them it has nothing to hear and returns.
/// </summary>
[Collection(WindowCollection.Name)]
public class SoundOutputTests
{
    private const string Sink = "ironway_test";

    /// <summary>
    /// A missing pactl makes Process.Start throw, which the catch turns into false, so the test
    /// returns early instead of failing.
    /// </summary>
    private static bool SinkReady()
    {
        try
        {
            var psi = new ProcessStartInfo("pactl", "list short sinks") { RedirectStandardOutput = true, RedirectStandardError = true };
            using var p = Process.Start(psi)!;
            string o = p.StandardOutput.ReadToEnd();
            p.WaitForExit(5000);
            return p.ExitCode == 0 && o.Contains(Sink);
        }
        catch { return false; }
    }

    /// <summary>Root-mean-square of what the sink played while the game ran with the horn held.</summary>
    private static double RecordRun(string dir, bool muted)
    {
        var prefs = Path.Combine(dir, "prefs");
        // The store is disposed before the game process starts on the same prefs path; 1 is the
        // value the muted run relies on for silence.
        if (muted) using (var store = PreferenceStores.Open(prefs)) store.SetInt("CheckForSounds", 1);
        var script = Path.Combine(dir, "horn.txt");
        File.WriteAllText(script, "4.0 down Horn\n6.5 up Horn\n");
        var rec = new ProcessStartInfo("parec", $"-d {Sink}.monitor --format=s16le --rate=44100 --channels=1 --raw") { RedirectStandardOutput = true, UseShellExecute = false };
        using var recorder = Process.Start(rec)!;
        var recorded = new MemoryStream();
        // The copy runs while the game plays, because an unread pipe would fill up and stall the
        // recorder.
        var copy = recorder.StandardOutput.BaseStream.CopyToAsync(recorded);
        try
        {
            var (code, output) = GameProcess.Run(TimeSpan.FromMinutes(3), "--scene", "FreeMode-Unlimited", "--seconds", "7", "--fixed-dt", "0.0166667", "--prefs", prefs, "--input", script);
            Assert.True(code == 0, output);
            Thread.Sleep(300);
        }
        finally
        {
            // Killing the recorder ends its output stream, which lets the copy finish; only then
            // is the buffer read.
            recorder.Kill();
            recorder.WaitForExit(5000);
            try { copy.Wait(2000); } catch { }
        }
        var bytes = recorded.ToArray();
        double sum = 0; long n = bytes.Length / 2;
        // Each sample is two bytes, signed. Dividing the root by 32768 puts the result in 0..1, so
        // a steady level of 3277 gives about 0.1.
        for (long i = 0; i < n; i++) { short s = BitConverter.ToInt16(bytes, (int)(i * 2)); sum += (double)s * s; }
        return n == 0 ? 0 : Math.Sqrt(sum / n) / 32768.0;
    }

    [Fact]
    public void The_game_is_heard_and_a_saved_mute_silences_it()
    {
        if (!DesktopWindow.DisplayAvailable || !SinkReady()) return;
        var dir = GameProcess.NewFolder("sound");
        double loud = RecordRun(dir, muted: false);
        double quiet = RecordRun(GameProcess.NewFolder("sound-muted"), muted: true);
        // The loud run also shows that recording works, so the quiet run's low figure means
        // something.
        Assert.True(loud > 0.01, $"expected sound, RMS {loud:0.0000}");
        Assert.True(quiet < 0.0005, $"expected silence, RMS {quiet:0.0000}");
    }
}
