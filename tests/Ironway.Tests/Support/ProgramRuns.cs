using System.Globalization;
using System.Text.Json;

namespace Ironway.Tests.Support;

/// <summary>
/// Whole runs of the program in a folder of their own: each run is headless at a fixed step, follows
/// a script, must exit cleanly, and its report is read back with its events. The folder (and the
/// preferences in it) lasts until disposed, so a test can run twice on the same saved state.
/// Tests using it belong in the <see cref="ProcessWide"/> collection: the program writes to the
/// console's error stream, which a run holds for itself.
/// </summary>
public sealed class ProgramRuns : IDisposable
{
    public string Dir { get; }
    public string Prefs => Path.Combine(Dir, "prefs");

    public ProgramRuns(string prefix) { Dir = Directory.CreateTempSubdirectory(prefix).FullName; }
    public void Dispose() { try { Directory.Delete(Dir, true); } catch { } }

    public (JsonElement report, List<(double t, string kind, string value)> events) Run(string script, double seconds, params string[] more)
    {
        var input = Path.Combine(Dir, "input.txt");
        var report = Path.Combine(Dir, "report.json");
        File.WriteAllText(input, script);
        var args = new List<string> { "--headless", "--fixed-dt", "0.0166667", "--seconds", seconds.ToString(CultureInfo.InvariantCulture),
                                      "--input", input, "--report", report, "--prefs", Prefs, "--stable-report" };
        args.AddRange(more);
        Assert.Equal(0, ProgramMain.Run(args.ToArray()).code);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var events = doc.RootElement.GetProperty("events").EnumerateArray()
            .Select(e => (e.GetProperty("t").GetDouble(), e.GetProperty("kind").GetString(), e.GetProperty("value").GetString())).ToList();
        return (doc.RootElement.Clone(), events);
    }
}
