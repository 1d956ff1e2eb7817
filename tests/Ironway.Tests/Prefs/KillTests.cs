namespace Ironway.Tests.Prefs;

/// <summary>Durability across real processes: a killed writer, and two writers at once.</summary>
public class KillTests
{
    [Fact]
    public void Every_acknowledged_set_survives_a_kill_at_any_moment()
    {
        using var folder = new PrefsFolder();
        // Kill right after opening, after the first set, and deeper into the stream (past a log checkpoint).
        int[] killAfter = { -1, 0, 37, 700, 2600 };
        var acked = new List<(string prefix, int upTo)>();

        for (int round = 0; round < killAfter.Length; round++)
        {
            string prefix = "r" + round + "-";
            using (var writer = new WriterProcess(folder.Path, prefix, count: 1_000_000))
            {
                Assert.True(writer.ReadUntil(killAfter[round]), "the writer stopped early:\n" + writer.Errors);
                writer.Kill();
                Assert.False(writer.SawDone);
                Assert.True(writer.Acked >= killAfter[round]);
                Assert.DoesNotContain("warning", writer.Errors);
                acked.Add((prefix, writer.Acked));
            }

            using var store = folder.OpenClean();
            foreach (var (p, upTo) in acked)
                for (int i = 0; i <= upTo; i++) WriterProcess.AssertHolds(store, p, i);
        }
    }

    [Fact]
    public void Two_writer_processes_on_one_folder_keep_every_value()
    {
        using var folder = new PrefsFolder();
        const int count = 1500;
        using var a = new WriterProcess(folder.Path, "a", count);
        using var b = new WriterProcess(folder.Path, "b", count);

        Assert.Equal(0, a.WaitForExit());
        Assert.Equal(0, b.WaitForExit());
        Assert.True(a.SawDone && b.SawDone, a.Errors + b.Errors);
        Assert.Equal("", a.Errors + b.Errors);

        using var store = folder.OpenClean();
        Assert.Equal(2 * count, store.Count);
        for (int i = 0; i < count; i++)
        {
            WriterProcess.AssertHolds(store, "a", i);
            WriterProcess.AssertHolds(store, "b", i);
        }
    }
}
