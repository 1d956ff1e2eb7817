/*
 * Runs the game headless on a store that a child process is still writing to, and checks the
 * refusal: exit code, single error line, no report.
 */
namespace Ironway.Tests.Prefs;

[Collection(Support.ProcessWide.Name)] // swaps the console's error stream to read what the program says
public class StoreInUseGameTests
{
    [Fact]
    public void The_game_on_a_store_another_game_holds_says_so_in_one_line_and_exits_with_3()
    {
        using var folder = new PrefsFolder();
        using var holder = new WriterProcess(folder.Path, "a", count: 1_000_000);
        // Returns true only after the child has printed its open line and number 5, so the game
        // cannot reach the store first.
        Assert.True(holder.ReadUntil(5), holder.Errors);

        var report = Path.Combine(folder.Path, "report.json");
        var (code, err) = Support.ProgramMain.Run(new[] { "--headless", "--frames", "3", "--prefs", folder.Path, "--report", report });

        Assert.Equal(3, code);
        // Without TrimEnd the final newline would split off a second, empty entry.
        string line = Assert.Single(err.TrimEnd().Split('\n'));
        Assert.StartsWith("ironway: ", line);
        Assert.Contains(folder.Path, line);
        Assert.False(File.Exists(report), "no run starts on a store in use");
    }
}
