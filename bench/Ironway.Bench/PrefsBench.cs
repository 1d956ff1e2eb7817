/*
 * Measures a preference store in five stages under one temporary root: opens, durable sets, a bare
 * write-and-fsync loop, gets, and repairs of truncated files. Run drives the stages in order, with
 * Fill writing the starting values, TimeMs timing single opens and Pct turning lists of samples
 * into percentiles. The stages share the key names and one warnings list, which is printed just
 * ahead of the results. A failed check throws before any figure is printed, so a run that measured
 * the wrong thing yields no numbers.
 */
using System.Diagnostics;
using Ironway.Engine.Prefs;

namespace Ironway.Bench;

/// <summary>
/// The preference store: latency of one durable set, of a get, of opening a store of the
/// game's size (~60 keys), and of repairing a damaged one (every readable row read, written to
/// a new durable file and swapped in). A bare append + fsync of a small record runs side by
/// side as the floor any durable set has to pay on this disk.
/// </summary>
public sealed class PrefsBench : IBench
{
    public string Name => "prefs";
    public string Description => "preference store: durable set p50/p99, get mean, open and repair time (args: [sets])";

    /// <summary>
    /// Also the modulus that cycles through the keys. As 60 is a multiple of 4, a key's position
    /// alone decides whether the timed sets write it an int or a string.
    /// </summary>
    private const int GameKeys = 60;

    public int Run(string[] args)
    {
        // A first argument that is missing or not an integer falls back to 4000. The same count
        // sizes the fsync floor, so both sample lists are equally long.
        int sets = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 4000;
        // The process id keeps two benches running at once out of each other's files.
        string root = Path.Combine(Path.GetTempPath(), "ironway-prefs-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(root);
        try
        {
            var warnings = new List<string>();
            string[] keys = Enumerable.Range(0, GameKeys).Select(i => "StarsGainedInEachLevel" + i).ToArray();

            // Open, first in this process (loads the native library) and then warm.
            string openDir = Path.Combine(root, "open");
            // TimeMs takes an Action with no result, so the opened store comes back through this
            // captured variable.
            IPreferenceStore first = null;
            double firstOpenMs = TimeMs(() => first = PreferenceStores.Open(openDir, warnings.Add));
            // Disposed before the loop, so each warm open below reads a closed, filled store
            // rather than one still in use.
            Fill(first, keys).Dispose();
            var openMs = new List<double>();
            for (int i = 0; i < 50; i++)
            {
                IPreferenceStore store = null;
                openMs.Add(TimeMs(() => store = PreferenceStores.Open(openDir, warnings.Add)));
                // Fill gives the last key, index 59, the int 60 (59 % 3 is 2, so not a string). A
                // negative answer therefore means the fallback -1 came back and the value was not
                // loaded.
                if (store.GetInt(keys[^1], -1) < 0) throw new InvalidOperationException("open lost values");
                store.Dispose();
            }

            // Sets: ints and strings over the game's keys, each one durable when it returns.
            var setUs = new List<double>(sets);
            using (var store = PreferenceStores.Open(Path.Combine(root, "sets"), warnings.Add))
            {
                // Open can hand back another kind of store, whose sets would say nothing about
                // durable writes; the gathered warnings go into the message to tell why.
                if (store is not SqlitePreferenceStore) throw new InvalidOperationException("no durable store: " + string.Join("; ", warnings));
                for (int i = 0; i < 200; i++) store.SetInt(keys[i % GameKeys], i);   // warm-up
                var sw = new Stopwatch();
                for (int i = 0; i < sets; i++)
                {
                    // The value holds i, so each timed set changes what its key held: key 0 ends
                    // the warm-up at 180, then gets 0, 60, 120 and so on.
                    string key = keys[i % GameKeys];
                    sw.Restart();
                    if (i % 4 == 3) store.SetString(key, "1#0#1#0#" + i);
                    else store.SetInt(key, i);
                    sw.Stop();
                    setUs.Add(sw.Elapsed.TotalMicroseconds);
                }
            }

            // The floor: append a 64-byte record and fsync it, same count, same disk.
            var floorUs = new List<double>(sets);
            // A buffer size of 1 turns off FileStream's own buffering, so Write goes straight to
            // the system and Flush(flushToDisk: true) is left with the fsync.
            using (var fs = new FileStream(Path.Combine(root, "floor.log"), FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.None))
            {
                var record = new byte[64];
                var sw = new Stopwatch();
                for (int i = 0; i < sets; i++)
                {
                    sw.Restart();
                    fs.Write(record);
                    fs.Flush(flushToDisk: true);
                    sw.Stop();
                    floorUs.Add(sw.Elapsed.TotalMicroseconds);
                }
            }

            // Gets, from memory.
            double getIntNs, getStringNs;
            long getAlloc;
            using (var store = Fill(PreferenceStores.Open(Path.Combine(root, "gets"), warnings.Add), keys))
            {
                const int loops = 5_000_000;
                long sink = 0;
                for (int i = 0; i < 100_000; i++) sink += store.GetInt(keys[i % GameKeys]);
                var sw = new Stopwatch();
                // Read after the warm-up and before both timed loops, so the difference covers 10
                // million gets, ints and strings together.
                long before = GC.GetAllocatedBytesForCurrentThread();
                sw.Start();
                for (int i = 0; i < loops; i++) sink += store.GetInt(keys[i % GameKeys], 1);
                getIntNs = sw.Elapsed.TotalNanoseconds / loops;
                sw.Restart();
                for (int i = 0; i < loops; i++) sink += store.GetString(keys[i % GameKeys]).Length;
                getStringNs = sw.Elapsed.TotalNanoseconds / loops;
                getAlloc = GC.GetAllocatedBytesForCurrentThread() - before;
                // Using the sum afterwards keeps the JIT from treating the get loops as dead work;
                // the printed blank line itself has no meaning.
                if (sink == 42) Console.WriteLine();
            }

            // Repairs: a store of the game's size and one of 400 rows, each cut to 60 %.
            var repairs = new List<string>();
            foreach (int rows in new[] { GameKeys, 400 })
            {
                string damagedDir = Path.Combine(root, "damaged-" + rows);
                // The using closes the store before its file is read as bytes below. Values run
                // from 80 to 119 asterisks plus a short prefix, so rows differ in length.
                using (var store = PreferenceStores.Open(damagedDir, warnings.Add))
                    for (int i = 0; i < rows; i++) store.SetString("key" + i, "value " + i + new string('*', 80 + i % 40));
                string file = Path.Combine(damagedDir, SqlitePreferenceStore.FileName);
                byte[] whole = File.ReadAllBytes(file);
                // Integer arithmetic rounds down: 40960 bytes are cut to 24576, losing the tail of
                // the file.
                byte[] cut = whole[..(whole.Length * 6 / 10)];
                var repairMs = new List<double>();
                int kept = 0;
                for (int i = 0; i < 20; i++)
                {
                    // Opening repairs the file in place, so each of the 20 rounds needs a fresh
                    // directory with its own damaged copy.
                    string dir = Path.Combine(root, $"repair-{rows}-{i}");
                    Directory.CreateDirectory(dir);
                    File.WriteAllBytes(Path.Combine(dir, SqlitePreferenceStore.FileName), cut);
                    // Kept apart from the shared list, because a warning is expected here: exactly
                    // one shows that the open did take the repair path.
                    var quiet = new List<string>();
                    IPreferenceStore store = null;
                    repairMs.Add(TimeMs(() => store = PreferenceStores.Open(dir, quiet.Add)));
                    if (quiet.Count != 1) throw new InvalidOperationException("a repair should warn once: " + string.Join("; ", quiet));
                    // Overwritten each round, so the report shows the rows kept in the last one;
                    // the input bytes are the same in all of them.
                    kept = ((SqlitePreferenceStore)store).Count;
                    store.Dispose();
                }
                repairs.Add($"  repair {rows,3} rows cut to 60 % ({cut.Length / 1024} KiB)   p50 {Pct(repairMs, 50):F2} ms   max {repairMs.Max():F2} ms   kept {kept}");
            }

            foreach (var w in warnings) Console.WriteLine("warning: " + w);
            Console.WriteLine($"prefs: {sets} durable sets (3/4 int, 1/4 string) on {GameKeys} keys");
            Console.WriteLine($"  set          p50 {Pct(setUs, 50),8:F1} us   p99 {Pct(setUs, 99),8:F1} us   p99.9 {Pct(setUs, 99.9),8:F1} us   max {setUs.Max(),8:F1} us   mean {setUs.Average(),8:F1} us");
            Console.WriteLine($"  fsync floor  p50 {Pct(floorUs, 50),8:F1} us   p99 {Pct(floorUs, 99),8:F1} us   p99.9 {Pct(floorUs, 99.9),8:F1} us   max {floorUs.Max(),8:F1} us   mean {floorUs.Average(),8:F1} us");
            // Divides percentile by percentile; single sets are not paired with single fsyncs.
            Console.WriteLine($"  set / floor  p50 {Pct(setUs, 50) / Pct(floorUs, 50),5:F2}x   p99 {Pct(setUs, 99) / Pct(floorUs, 99),5:F2}x");
            Console.WriteLine($"  get int      mean {getIntNs,6:F1} ns   get string mean {getStringNs,6:F1} ns   allocated {getAlloc} bytes over all gets");
            Console.WriteLine($"  open {GameKeys} keys  first in process {firstOpenMs:F2} ms (creates the file, loads the native library)   warm p50 {Pct(openMs, 50):F2} ms   p99 {Pct(openMs, 99):F2} ms");
            foreach (var line in repairs) Console.WriteLine(line);
            return 0;
        }
        finally
        {
            // An IOException during clean-up is swallowed so that it cannot replace the result or
            // an exception already on its way out.
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Every third key, starting with the first, gets a string and the others i + 1, so stored ints
    /// are above zero. Returns the same store, still open, and the caller must dispose it.
    /// </summary>
    private static IPreferenceStore Fill(IPreferenceStore store, string[] keys)
    {
        for (int i = 0; i < keys.Length; i++)
            if (i % 3 == 0) store.SetString(keys[i], "1#0#0#0#" + i);
            else store.SetInt(keys[i], i + 1);
        return store;
    }

    private static double TimeMs(Action action)
    {
        var sw = Stopwatch.StartNew();
        action();
        return sw.Elapsed.TotalMilliseconds;
    }

    /// <summary>
    /// Nearest-rank percentile on a sorted copy, so the result is a real sample and the caller's
    /// order stays. For 20 values p50 gives index 9, the tenth smallest; for 50 values p99 gives
    /// ceil(49.5) - 1 = 49, the largest. The list must not be empty.
    /// </summary>
    private static double Pct(List<double> values, double percentile)
    {
        var sorted = values.OrderBy(v => v).ToList();
        int index = (int)Math.Ceiling(percentile / 100.0 * sorted.Count) - 1;
        return sorted[Math.Clamp(index, 0, sorted.Count - 1)];
    }
}
