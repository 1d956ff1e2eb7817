/*
 * Starts child processes through WriterProcess, kills them with no chance to clean up, and opens
 * their folder here to see what lasted. Writers report the index of each set once it is
 * acknowledged, and everything up to that index must be found again. Another child repairs the
 * same damaged store over and over and is killed at random moments. One test also lets two
 * processes compete for one folder, where the lock must end with its holder.
 */
using Ironway.Engine.Prefs;

namespace Ironway.Tests.Prefs;

/// <summary>Durability across real processes: a killed writer, and two writers at once.</summary>
public class KillTests(Xunit.Abstractions.ITestOutputHelper output)
{
    [Fact]
    public void Every_acknowledged_set_survives_a_kill_at_any_moment()
    {
        using var folder = new PrefsFolder();
        // Kill right after opening, after the first set, and deeper into the stream (past a log checkpoint).
        int[] killAfter = { -1, 0, 37, 700, 2600 };
        // Earlier rounds stay on the list and are checked again after each kill, so a later
        // recovery may not cost older values. Each round has its own prefix, which keeps rounds
        // from overwriting each other's keys.
        var acked = new List<(string prefix, int upTo)>();

        for (int round = 0; round < killAfter.Length; round++)
        {
            string prefix = "r" + round + "-";
            using (var writer = new WriterProcess(folder.Path, prefix, count: 1_000_000))
            {
                Assert.True(writer.ReadUntil(killAfter[round]), "the writer stopped early:\n" + writer.Errors);
                writer.Kill();
                Assert.False(writer.SawDone);
                // The writer runs on until the kill arrives, so more sets may be acknowledged than
                // were waited for. In the -1 round there may be none, and the loop below then
                // checks nothing for that prefix.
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
    public void A_second_process_on_a_store_in_use_is_refused_in_one_line_and_a_killed_holder_leaves_no_lock()
    {
        using var folder = new PrefsFolder();
        using var first = new WriterProcess(folder.Path, "a", count: 1_000_000);
        // Waiting for index 20 to be acknowledged makes sure the first process holds the store
        // before the second one starts.
        Assert.True(first.ReadUntil(20), first.Errors);

        using (var second = new WriterProcess(folder.Path, "b", count: 10))
        {
            Assert.Equal(3, second.WaitForExit());
            Assert.False(second.SawOpen);
            string line = Assert.Single(second.Errors.TrimEnd().Split('\n'));
            Assert.StartsWith("ironway: ", line);
            Assert.Contains(folder.Path, line);
        }
        var refused = Assert.Throws<PreferenceStoreInUseException>(() => PreferenceStores.Open(folder.Path));
        Assert.Contains(folder.Path, refused.Message);


        first.Kill();                                   // kill -9: the system drops the lock with the process
        using var store = folder.OpenClean();
        for (int i = 0; i <= first.Acked; i++) WriterProcess.AssertHolds(store, "a", i);
    }

    [Fact]
    public void A_kill_at_any_moment_of_a_repair_never_loses_a_recovered_value()
    {
        using var folder = new PrefsFolder();
        using var fixture = new PrefsFolder();
        // A damaged store: a middle page overwritten, the rest readable.
        using (var store = fixture.OpenClean())
            for (int i = 0; i < 300; i++) store.SetString("k" + i, "value " + i + new string('=', 60 + i % 30));
        byte[] bytes = File.ReadAllBytes(fixture.StoreFile);
        // The fixed seed overwrites the same 4096 bytes from the middle with the same noise in
        // each run.
        new Random(5).NextBytes(bytes.AsSpan(bytes.Length / 2, 4096));
        string damaged = Path.Combine(fixture.Path, "damaged.db");
        File.WriteAllBytes(damaged, bytes);

        // What a repair that runs to its end keeps.
        var expected = new Dictionary<string, string>();
        using (var probe = new PrefsFolder())
        {
            File.Copy(damaged, probe.StoreFile);
            using var store = probe.Open();
            foreach (var key in store.Keys) expected[key] = store.GetString(key);
        }
        // At least one of the 300 values must be lost, or the damage missed the data; at least 200
        // must be recovered, or there is little left for a kill to endanger.
        Assert.InRange(expected.Count, 200, 299);

        var rng = new Random(11);
        int cutShort = 0;
        for (int round = 0; round < 30; round++)
        {
            using (var child = WriterProcess.RepairLoop(folder.Path, damaged))
            {
                // Let it get going (a few repairs done), then kill it anywhere in the next one or two.
                for (int seen = 0, want = 1 + rng.Next(3); seen < want;)
                {
                    string line = child.ReadLine();
                    Assert.True(line != null, "the repairing child stopped:\n" + child.Errors);
                    if (line.StartsWith("repaired ", StringComparison.Ordinal)) seen++;
                }
                var sw = System.Diagnostics.Stopwatch.StartNew();
                // Spins for 0 to 30 ms, because a sleep is too coarse to spread the kills over the
                // steps of a repair.
                double wait = rng.NextDouble() * 30;
                while (sw.Elapsed.TotalMilliseconds < wait) Thread.SpinWait(100);
                child.Kill();
                Assert.DoesNotContain("Unhandled", child.Errors);
            }

            // Counted before the open below, after which no half-done repair files may remain.
            if (Directory.GetFiles(folder.Path, SqlitePreferenceStore.FileName + ".repair*").Length > 0) cutShort++;
            int before = folder.Warnings.Count;
            using (var store = folder.Open())
            {
                foreach (var (key, value) in expected)
                    Assert.True(store.GetString(key, null) == value, $"round {round}: {key} lost after a kill during a repair");
                // The count rules out extra keys as well, so the result equals that of a repair
                // left to finish.
                Assert.Equal(expected.Count, store.Count);
            }
            foreach (var w in folder.Warnings.Skip(before)) Assert.DoesNotContain('\n', w);
            Assert.Empty(Directory.GetFiles(folder.Path, "*" + SqlitePreferenceStore.RepairedInfix + "*"));
            Assert.Empty(Directory.GetFiles(folder.Path, "*" + SqlitePreferenceStore.RepairingSuffix + "*"));
            using (folder.OpenClean()) { }             // and the next launch after that is quiet
        }
        output.WriteLine($"{cutShort} of 30 kills left a repair half done; every recovered value was there after each");
        // Without one such kill, the 30 rounds would pass without having tested an interrupted
        // repair.
        Assert.True(cutShort > 0, "no kill landed inside a repair");
    }
}
