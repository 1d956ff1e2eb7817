using Ironway.Engine.Prefs;
using Ironway.Game.Core;

namespace Ironway.Tests.Prefs;

/// <summary>
/// Values that belong together survive a kill together: a real game process is killed after each
/// of its saves (and before the first) while it buys a train or completes a level, and the store
/// then holds all of the change or none of it.
/// </summary>
public class ProgressKillTests(Xunit.Abstractions.ITestOutputHelper output)
{
    public enum Operation { BuyTrain, CompleteLevel }

    private static string[] Args(Operation op, string folder) => op switch
    {
        Operation.BuyTrain => new[] { "buy", folder, "1", "1000" },
        _ => new[] { "level", folder, "1", Ironway.Game.Scenes.LevelTable.XP3.ToString() },
    };

    private static void Seed(string folder)
    {
        using var store = SqlitePreferenceStore.Open(folder, w => Assert.Fail(w));
        store.SetInt(SaveKeys.TotalCoins, 5000);
    }

    private static Dictionary<string, object> Snapshot(string folder)
    {
        using var store = SqlitePreferenceStore.Open(folder, w => Assert.Fail(w));
        return store.Keys.ToDictionary(k => k, k => store.HasKey(k) && store.GetString(k, null) is string s ? (object)s : store.GetInt(k));
    }

    private static string Show(Dictionary<string, object> d) => string.Join(", ", d.OrderBy(p => p.Key).Select(p => $"{p.Key}={p.Value}"));

    /// <summary>Runs the child, killing it after <paramref name="killAfter"/> saves (0: before the first; -1: never); returns how many it made.</summary>
    private static int Run(Operation op, string folder, int killAfter)
    {
        using var child = WriterProcess.Paused(Args(op, folder));
        Assert.True(child.ReadLine() == "ready", "the child did not get ready:\n" + child.Errors);
        int saves = 0;
        if (killAfter == 0) { child.Kill(); return 0; }
        child.Go();
        for (string line; (line = child.ReadLine()) != null && line != "done";)
        {
            Assert.StartsWith("saved ", line);
            saves++;
            if (saves == killAfter) { child.Kill(); return saves; }
            child.Go();
        }
        Assert.Equal(0, child.WaitForExit());
        Assert.DoesNotContain("Unhandled", child.Errors);
        return saves;
    }

    [Theory]
    [InlineData(Operation.BuyTrain)]
    [InlineData(Operation.CompleteLevel)]
    public void Killed_after_any_save_the_store_holds_the_whole_change_or_none_of_it(Operation op)
    {
        Dictionary<string, object> before, after;
        int saves;
        using (var whole = new PrefsFolder())
        {
            Seed(whole.Path);
            saves = Run(op, whole.Path, killAfter: -1);
            after = Snapshot(whole.Path);
        }
        using (var none = new PrefsFolder())
        {
            Seed(none.Path);
            Run(op, none.Path, killAfter: 0);
            before = Snapshot(none.Path);
        }
        output.WriteLine($"{op}: {saves} save(s); before {Show(before)}; after {Show(after)}");
        Assert.NotEqual(Show(before), Show(after));

        for (int k = 1; k <= saves; k++)
        {
            using var folder = new PrefsFolder();
            Seed(folder.Path);
            Assert.Equal(k, Run(op, folder.Path, killAfter: k));
            var left = Snapshot(folder.Path);
            Assert.True(Show(left) == Show(before) || Show(left) == Show(after),
                $"killed after save {k} of {saves}: {Show(left)}");
        }
    }
}
