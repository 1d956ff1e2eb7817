using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;
using Ironway.Cli;
using Ironway.Engine.Prefs;
using Ironway.Game.Core;
using Ironway.Game.Rewards;
using Ironway.Tests.Services;

namespace Ironway.Tests.Rewards;

/// <summary>
/// The moment the game last ran (what the offline earnings count from) is saved as the program ends,
/// whichever way it ends normally: not only through the exit popup's Yes, but when the window is
/// closed or the system asks the program to end.
/// </summary>
[Collection(Support.ProcessWide.Name)] // the in-process run writes to the console's error stream
public class ClosingTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ironway-closing-").FullName;
    public void Dispose() { try { Directory.Delete(_dir, true); } catch { } }

    private string Prefs => Path.Combine(_dir, "prefs");
    private static readonly DateTimeOffset Start = new(2027, 3, 1, 10, 0, 0, TimeSpan.Zero);
    private static string Clock => Start.ToString("yyyy-MM-ddTHH:mm:sszzz", CultureInfo.InvariantCulture);

    /// <summary>Seconds after <see cref="Start"/> of the saved last-run moment.</summary>
    private double SavedLastRun()
    {
        using var store = PreferenceStores.Open(Prefs);
        Assert.True(DateController.TryDecode(store.GetString(SaveKeys.LastRunTime), TimeSpan.Zero, out var at), "no last-run moment saved");
        return (at - Start).TotalSeconds;
    }

    /// <summary>A window whose close button is pressed after <paramref name="frames"/> frames.</summary>
    private sealed class WindowClosedAt(int frames) : Support.StandInWindow
    {
        private int _drawn;
        public override bool ShouldClose => _drawn >= frames;
        public override void Draw(Ironway.Engine.Runtime rt) => _drawn++;
    }

    [Fact]
    public void Closing_the_window_saves_the_last_run_moment_as_the_program_ends()
    {
        // closed 25 s in: before the periodic save at 30 s, so only the close can have saved 25 s
        const int frames = 1500;
        const double dt = 1.0 / 60;
        var desktop = new GameHost.Desktop { OpenWindow = _ => new WindowClosedAt(frames) };
        var (code, _) = Support.ProgramMain.Run(new[] { "--fixed-dt", dt.ToString("R", CultureInfo.InvariantCulture), "--clock", Clock, "--scene", SceneNames.GameUI,
                                                        "--prefs", Prefs, "--mute" }, desktop);
        Assert.Equal(0, code);
        Assert.InRange(SavedLastRun(), frames * dt - 0.05, frames * dt + 0.05);
    }

    [DllImport("libc", SetLastError = true)] private static extern int kill(int pid, int signal);
    private const int SIGTERM = 15;

    [Fact]
    public void A_terminate_signal_ends_the_run_cleanly_and_saves_the_last_run_moment()
    {
        if (!OperatingSystem.IsLinux()) return;
        var report = Path.Combine(_dir, "report.json");
        using var p = GameProgram.Start("--headless", "--seconds", "36000", "--clock", Clock, "--scene", SceneNames.GameUI,
                                        "--prefs", Prefs, "--report", report, "--first-frame-stamp", "--mute");
        string line = p.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60)).GetAwaiter().GetResult();
        Assert.StartsWith("first frame at", line);
        Thread.Sleep(500);
        Assert.Equal(0, kill(p.Id, SIGTERM));
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000)) { p.Kill(true); Assert.Fail("the game did not end on the signal"); }
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {errors.Result}");

        // the report is written as at any normal end, and the moment saved is the run's last
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        double ran = doc.RootElement.GetProperty("frames").GetInt32() / 60.0;
        Assert.InRange(SavedLastRun(), ran - 0.05, ran + 0.05);
    }
}
