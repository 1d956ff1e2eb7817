/*
 * Damages stores on purpose and checks what opening them saves, what it moves aside and what it
 * says. Most tests follow one path: Fill writes 400 predictable rows, Inflict or Apply spoils the
 * closed file, a first open repairs it with a warning, and a second open through OpenClean shows
 * that the result was saved. Because each value can be worked out from its key, whatever comes
 * back can be checked without a list of what was lost. Further tests cover repairs cut short, rows
 * with wrong checksums, the number of damaged copies kept, and StoreSalvage reading raw bytes with
 * no store open.
 */
using System.Text;
using Ironway.Engine.Prefs;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;
using Ironway.Game.Core;

namespace Ironway.Tests.Prefs;

public class RecoveryTests(ITestOutputHelper output)
{
    /// <summary>
    /// GarbageLog stands apart from the rest: the main file stays sound and must open without a
    /// warning, so it has a test of its own.
    /// </summary>
    public enum Damage { GarbageBytes, Truncated, MiddlePageOverwritten, FileIsADirectory, ForeignDatabase, GarbageLog }

    /// <summary>
    /// Enough rows to spread over at least 12 pages of 4096 bytes, which the fixtures assert; with
    /// fewer, damage to one page could take everything.
    /// </summary>
    private const int Keys = 400;
    /// <summary>
    /// Four digits with leading zeros give every key one length, and key[5..] parses back to the
    /// number: "level0007" gives 7.
    /// </summary>
    private static string Key(int i) => "level" + i.ToString("D4");
    /// <summary>
    /// Lengths vary with the number, so rows do not line up with one another: Value(45) is
    /// "stars:45:" and 80 + 5 = 85 asterisks.
    /// </summary>
    private static string Value(int i) => "stars:" + i + ":" + new string('*', 80 + i % 40);

    /// <summary>A closed store of <see cref="Keys"/> string values, spread over many pages of the file.</summary>
    private static void Fill(PrefsFolder folder)
    {
        using var store = folder.OpenClean();
        for (int i = 0; i < Keys; i++) store.SetString(Key(i), Value(i));
    }

    /// <summary>
    /// Spoils the store's file on disk. The store must be closed first, or its own later writes and
    /// its log would mix with the damage.
    /// </summary>
    private static void Inflict(PrefsFolder folder, Damage damage)
    {
        string file = folder.StoreFile;
        // A fixed seed gives the same noise on every run, so a failure can be repeated.
        var rng = new Random(1234);
        switch (damage)
        {
            case Damage.GarbageBytes:
            {
                var junk = new byte[10_000];
                rng.NextBytes(junk);
                File.WriteAllBytes(file, junk);
                break;
            }
            case Damage.Truncated:
            {
                using var fs = new FileStream(file, FileMode.Open);
                // The cut may fall inside a page: a file of 14 pages, 57344 bytes, would keep
                // 34406, which is 8 pages and part of a ninth.
                fs.SetLength(fs.Length * 6 / 10);
                break;
            }
            case Damage.MiddlePageOverwritten:
            {
                const int page = 4096;
                using var fs = new FileStream(file, FileMode.Open);
                long pages = fs.Length / page;
                Assert.True(pages >= 8, $"the fixture should span many pages, has {pages}");
                var junk = new byte[page];
                rng.NextBytes(junk);
                // The division comes first so that the position lands on a page boundary: with 13
                // pages it is 6 * 4096 = 24576. One whole page is lost, and the first and last
                // rows lie outside it.
                fs.Position = pages / 2 * page;
                fs.Write(junk);
                break;
            }
            case Damage.FileIsADirectory:
                File.Delete(file);
                Directory.CreateDirectory(file);
                // The stray file makes the folder non-empty, so it cannot be cleared by deleting
                // it as an empty one.
                File.WriteAllText(Path.Combine(file, "stray.txt"), "not a store");
                break;
            case Damage.ForeignDatabase:
            {
                // A sound database, but not one of ours: a table of the same name with other columns.
                File.Delete(file);
                // Without pooling, disposing the connection really closes the file; a pooled one
                // could keep it open while the store under test works on it.
                using var db = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={file};Pooling=False");
                db.Open();
                using var cmd = db.CreateCommand();
                // The row bears the same name as Key(0), so a repair that trusted the table's name
                // alone would bring in a value the game never saved.
                cmd.CommandText = "CREATE TABLE prefs (name TEXT, data BLOB); INSERT INTO prefs VALUES ('level0000', x'00')";
                cmd.ExecuteNonQuery();
                break;
            }
            case Damage.GarbageLog:
            {
                // A log left behind by a crash whose frames are noise: it must be ignored, not trusted.
                var junk = new byte[8192];
                rng.NextBytes(junk);
                File.WriteAllBytes(file + "-wal", junk);
                break;
            }
        }
    }

    [Theory]
    [InlineData(Damage.GarbageBytes)]
    [InlineData(Damage.Truncated)]
    [InlineData(Damage.MiddlePageOverwritten)]
    [InlineData(Damage.FileIsADirectory)]
    [InlineData(Damage.ForeignDatabase)]
    public void A_damaged_store_is_moved_aside_with_one_warning_and_the_game_goes_on(Damage damage)
    {
        using var folder = new PrefsFolder();
        Fill(folder);
        Inflict(folder, damage);

        // Open is used here, not OpenClean, because a warning is expected; it is collected in the
        // folder's list.
        using (var store = folder.Open())
        {
            string warning = Assert.Single(folder.Warnings);
            Assert.Contains(folder.StoreFile, warning);
            // Aside leaves out names ending in "-wal", so a log moved along with the damaged file
            // does not count as a second copy.
            string aside = Assert.Single(folder.Aside());
            Assert.Contains(Path.GetFileName(aside), warning);
            Assert.Matches(@"\.damaged-\d{8}T\d{6}Z$", aside);

            // whatever survived is exactly what was saved
            for (int i = 0; i < Keys; i++)
                if (store.HasKey(Key(i))) Assert.Equal(Value(i), store.GetString(Key(i)));

            store.SetInt("afterRecovery", 1);
        }

        using var again = folder.OpenClean();
        Assert.Equal(1, again.GetInt("afterRecovery"));
    }

    /// <summary>
    /// The two flags say whether the first and the last key survive. Noise, a folder or a foreign
    /// table leaves nothing, a truncated file loses its tail and so the last key, and a lost middle
    /// page spares both ends.
    /// </summary>
    [Theory]
    [InlineData(Damage.GarbageBytes, false, false)]
    [InlineData(Damage.FileIsADirectory, false, false)]
    [InlineData(Damage.ForeignDatabase, false, false)]
    [InlineData(Damage.Truncated, true, false)]
    [InlineData(Damage.MiddlePageOverwritten, true, true)]
    public void Every_value_still_readable_is_kept_and_saved_again(Damage damage, bool keepsFirst, bool keepsLast)
    {
        using var folder = new PrefsFolder();
        Fill(folder);
        Inflict(folder, damage);

        int kept;
        using (var store = folder.Open())
        {
            kept = store.Count;
            Assert.Equal(keepsFirst, store.HasKey(Key(0)));
            Assert.Equal(keepsLast, store.HasKey(Key(Keys - 1)));
            // A partial repair must have both saved and lost something, hence 1 to 399; a count of
            // 400 would mean the damage missed the rows.
            if (keepsFirst || keepsLast) Assert.InRange(kept, 1, Keys - 1);
            else Assert.Equal(0, kept);
            Assert.Contains($"kept {kept} value", Assert.Single(folder.Warnings));
        }

        using var again = folder.OpenClean();                 // carried over into the new file
        Assert.Equal(kept, again.Count);
        foreach (var key in again.Keys) Assert.Equal(Value(int.Parse(key[5..])), again.GetString(key));
    }

    [Fact]
    public void A_noise_log_beside_a_sound_file_is_ignored_without_losing_values()
    {
        using var folder = new PrefsFolder();
        Fill(folder);
        Inflict(folder, Damage.GarbageLog);

        // OpenClean carries the main check: the noise must not even cause a warning.
        using var store = folder.OpenClean();
        Assert.Equal(Keys, store.Count);
        Assert.Equal(Value(Keys - 1), store.GetString(Key(Keys - 1)));
    }

    [Fact]
    public void A_second_damage_gets_its_own_aside_name()
    {
        using var folder = new PrefsFolder();
        // Both rounds can fall within one second, the finest step in a damaged copy's stamp, and
        // must still end up with two different names.
        for (int round = 0; round < 2; round++)
        {
            using (var store = folder.Open()) store.SetInt(SaveKeys.SessionCount, round);
            Inflict(folder, Damage.GarbageBytes);
            // This open does the repair; the next round then starts from a sound store, so only
            // two warnings come in all.
            folder.Open().Dispose();
        }
        Assert.Equal(2, folder.Aside().Length);
        Assert.Equal(2, folder.Warnings.Count);
    }

    /// <summary>
    /// Every damaged launch left one more damaged copy, for ever: the newest few stay and older ones
    /// are removed once the store has taken in their values, each launch still says what it did; a
    /// link under a damaged copy's name (and what it leads to) and a folder under one are left as they are.
    /// </summary>
    [Fact]
    public void Only_the_newest_damaged_copies_are_kept_and_only_plain_files_are_removed()
    {
        using var folder = new PrefsFolder();
        // The stamp sorts by age, so Old(11) to Old(17) run from oldest to newest, and all of them
        // are older than a copy made during the test.
        string Old(int day) => folder.StoreFile + SqlitePreferenceStore.AsideInfix + $"202101{day:00}T000000Z";
        // seven damaged copies of earlier launches, each with a value only it holds (a level's stars)
        const int copies = SqlitePreferenceStore.AsidesKept + 2;
        // The folder itself has no store yet. Each copy is made from a store that was closed
        // first, so that its value is in the main file and not left behind in a log.
        for (int day = 1; day <= copies; day++)
        {
            using var source = new PrefsFolder();
            using (var store = source.OpenClean()) store.SetInt(SaveKeys.LevelStarsPrefix + day, day);
            File.Copy(source.StoreFile, Old(day + 10));
        }
        // The link's target lies outside the test folder, so PrefsFolder does not clean it up and
        // the finally block has to.
        var outside = folder.Path + "-outside";
        Directory.CreateDirectory(outside);
        try
        {
            var target = Path.Combine(outside, "kept.bin");
            File.WriteAllBytes(target, new byte[4096]);
            // The link and the folder get the two oldest stamps, which puts them first in line for
            // removal if age were all that counted.
            File.CreateSymbolicLink(Old(1), target);
            Directory.CreateDirectory(Old(2));

            // a sound launch takes their values in, then keeps the newest five
            using (var store = folder.Open())
            {
                for (int day = 1; day <= copies; day++) Assert.Equal(day, store.GetInt(SaveKeys.LevelStarsPrefix + day));
                store.SetInt(SaveKeys.SessionCount, 1);
            }
            var kept = Enumerable.Range(1, copies).Select(d => Old(d + 10)).ToList();
            // With seven copies and five kept, Old(11) and Old(12) go and Old(13) to Old(17) stay.
            // The link and the folder are filtered out because they do not count towards the five.
            Assert.Equal(kept.TakeLast(SqlitePreferenceStore.AsidesKept), folder.Aside().Where(a => a != Old(1) && a != Old(2)).Order(StringComparer.Ordinal));

            // a damaged launch adds its own copy and says so, restoring what the kept copies hold; the oldest one left goes
            Inflict(folder, Damage.GarbageBytes);
            // Only days 3 to 7 are asked for: the values of days 1 and 2 were in the store alone
            // once their copies were removed, and that store has just been overwritten.
            using (var store = folder.Open())
                for (int day = copies - SqlitePreferenceStore.AsidesKept + 1; day <= copies; day++) Assert.Equal(day, store.GetInt(SaveKeys.LevelStarsPrefix + day));
            // Filtered by its text because taking in older copies may have been reported as well;
            // the move itself must be told once.
            Assert.Single(folder.Warnings, w => w.Contains("moved it to", StringComparison.Ordinal));
            var left = folder.Aside().Where(a => a != Old(1) && a != Old(2)).Order(StringComparer.Ordinal).ToList();
            Assert.Equal(SqlitePreferenceStore.AsidesKept, left.Count);
            // The new copy takes one of the five places, so Old(13) goes too and the four newest
            // old ones, Old(14) to Old(17), come first in the list.
            Assert.Equal(kept.TakeLast(SqlitePreferenceStore.AsidesKept - 1), left.Take(SqlitePreferenceStore.AsidesKept - 1));
            Assert.DoesNotContain(left[^1], kept);   // the new one
            // the removed copies' logs went with them; the link, what it leads to and the folder stay
            Assert.All(kept.Take(3), a => Assert.DoesNotContain(new[] { a, a + "-wal", a + "-journal", a + "-shm" }, File.Exists));
            // LinkTarget is null for anything but a link, so this shows that the link itself is
            // still there.
            Assert.NotNull(new FileInfo(Old(1)).LinkTarget);
            Assert.True(File.Exists(target) && Directory.Exists(Old(2)));
        }
        finally { Directory.Delete(outside, true); }
    }

    // ---- salvage: every row whose bytes survived is kept ----

    /// <summary>
    /// A store of string rows, compacted with deleted content zeroed, so that the bytes of each row
    /// (its key and value side by side in its record) appear exactly once in the file: whether a row
    /// survived a damage can then be told from the bytes alone, without reading the file as a store.
    /// </summary>
    private static byte[] CompactFixture(PrefsFolder folder)
    {
        Fill(folder);
        using (var db = new SqliteConnection($"Data Source={folder.StoreFile};Pooling=False"))
        {
            db.Open();
            using var cmd = db.CreateCommand();
            // VACUUM rebuilds the file without free space, and secure_delete overwrites deleted
            // content with zeros; stale copies of a row would otherwise break the rule that each
            // appears exactly once.
            cmd.CommandText = "PRAGMA secure_delete = ON; VACUUM;";
            cmd.ExecuteNonQuery();
        }
        // The connection is closed by now, so the main file holds everything and its bytes can be
        // read without a log.
        return File.ReadAllBytes(folder.StoreFile);
    }

    /// <summary>Rows whose record (with a margin for its header before and its checksum after) is byte for byte unchanged.</summary>
    private static HashSet<int> IntactRows(byte[] before, byte[] after)
    {
        var intact = new HashSet<int>();
        for (int i = 0; i < Keys; i++)
        {
            var body = Encoding.UTF8.GetBytes(Key(i) + Value(i));
            int at = before.AsSpan().IndexOf(body);
            // Uniqueness is what makes the position meaningful: with a second copy in the file,
            // the bytes compared might not be those of the live row.
            Assert.True(at > 0 && before.AsSpan(at + 1).IndexOf(body) < 0, $"row {i} should appear exactly once in the fixture");
            int from = at - 16, to = at + body.Length + 8;
            // The length check comes first because a truncated file may end before the row does,
            // and slicing past the end would throw. The margins make the test strict, so a row
            // left out here may still be kept by a repair; only intact rows are demanded.
            if (to <= after.Length && before.AsSpan(from, to - from).SequenceEqual(after.AsSpan(from, to - from))) intact.Add(i);
        }
        return intact;
    }

    public enum Cut { TruncateTo60Percent, TruncateTo30Percent, Overwrite3000AtTheMiddle, Overwrite3000AcrossAPageBoundary, Overwrite3000AtTheStart, Overwrite3000OfTheRootPage, ZeroOnePage }

    /// <summary>
    /// Returns a damaged copy and leaves the input alone, since IntactRows needs the sound bytes
    /// for its comparison.
    /// </summary>
    private static byte[] Apply(byte[] file, Cut cut)
    {
        var rng = new Random(77);
        byte[] Overwrite(int at, int length)
        {
            var copy = (byte[])file.Clone();
            rng.NextBytes(copy.AsSpan(at, length));
            return copy;
        }
        // Worked positions: the boundary case starts at 5 * 4096 - 1500 = 18980 and ends at 21980,
        // with 1500 bytes on each side of 20480. ZeroOnePage clears bytes 12288 to 16383, the
        // fourth page.
        return cut switch
        {
            Cut.TruncateTo60Percent => file[..(file.Length * 6 / 10)],
            Cut.TruncateTo30Percent => file[..(file.Length * 3 / 10)],
            Cut.Overwrite3000AtTheMiddle => Overwrite(file.Length / 2 - 1500, 3000),
            Cut.Overwrite3000AcrossAPageBoundary => Overwrite(5 * 4096 - 1500, 3000),
            Cut.Overwrite3000AtTheStart => Overwrite(0, 3000),
            Cut.Overwrite3000OfTheRootPage => Overwrite(4096, 3000),
            Cut.ZeroOnePage => file.Select((b, i) => i / 4096 == 3 ? (byte)0 : b).ToArray(),
            _ => throw new ArgumentOutOfRangeException(nameof(cut)),
        };
    }

    [Theory]
    [InlineData(Cut.TruncateTo60Percent)]
    [InlineData(Cut.TruncateTo30Percent)]
    [InlineData(Cut.Overwrite3000AtTheMiddle)]
    [InlineData(Cut.Overwrite3000AcrossAPageBoundary)]
    [InlineData(Cut.Overwrite3000AtTheStart)]
    [InlineData(Cut.Overwrite3000OfTheRootPage)]
    [InlineData(Cut.ZeroOnePage)]
    public void A_repair_keeps_every_row_whose_bytes_survived(Cut cut)
    {
        using var folder = new PrefsFolder();
        byte[] before = CompactFixture(folder);
        // On a smaller file the fixed positions in Apply could run past the end or hit nearly all
        // the rows at once.
        Assert.True(before.Length >= 12 * 4096, $"the fixture should span many pages, has {before.Length} bytes");
        byte[] after = Apply(before, cut);
        File.WriteAllBytes(folder.StoreFile, after);
        // Which rows must survive is worked out from the bytes alone, before the store is opened,
        // so the repair is not measured by its own account.
        var intact = IntactRows(before, after);

        using (var store = folder.Open())
        {
            output.WriteLine($"{cut}: {intact.Count} of {Keys} rows intact, {store.Count} kept");
            foreach (int i in intact) Assert.True(store.HasKey(Key(i)), $"intact row {Key(i)} was not kept");
            // Rows beyond the intact ones may be kept too, but each one kept must have exactly the
            // value that was saved.
            foreach (var key in store.Keys) Assert.Equal(Value(int.Parse(key[5..])), store.GetString(key));
            Assert.Contains($"kept {store.Count} value", Assert.Single(folder.Warnings));
        }
        using var again = folder.OpenClean();
        foreach (int i in intact) Assert.Equal(Value(i), again.GetString(Key(i)));
    }

    // ---- checksums ----

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_row_whose_checksum_does_not_match_is_dropped_with_one_warning_naming_it(bool fileAlsoDamaged)
    {
        // The line break in the key would split the warning in two if the name were printed raw.
        const string forged = "totalCoins\nforged";
        using var folder = new PrefsFolder();
        Fill(folder);
        using (var store = folder.OpenClean()) { store.SetInt(forged, 500); store.SetInt("kept", 1); }
        using (var db = new SqliteConnection($"Data Source={folder.StoreFile};Pooling=False"))
        {
            db.Open();
            using var cmd = db.CreateCommand();
            // Plain SQL goes round SetInt, which is how the stored checksum comes to disagree with
            // the value.
            cmd.CommandText = "UPDATE prefs SET value = 99999 WHERE key = $k";   // the value changed, its checksum not
            cmd.Parameters.AddWithValue("$k", forged);
            Assert.Equal(1, cmd.ExecuteNonQuery());
        }
        // Run with and without page damage so that both ways in, the ordinary open and the repair
        // of a broken file, are seen to check the sums. Either way a single warning has to cover
        // it all.
        if (fileAlsoDamaged) Inflict(folder, Damage.MiddlePageOverwritten);

        using var opened = folder.Open();
        Assert.False(opened.HasKey(forged));
        Assert.Equal(1, opened.GetInt("kept"));
        string warning = Assert.Single(folder.Warnings);
        Assert.Contains("\"totalCoins\\nforged\"", warning);       // named, with its line break escaped
        Assert.DoesNotContain('\n', warning);

        // The first store is disposed by hand because the folder must be free for the next open;
        // the second Dispose at the end of the scope does nothing.
        opened.Dispose();
        using var next = folder.Open();                           // dropped for good: not warned about again
        Assert.Single(folder.Warnings);
        Assert.False(next.HasKey(forged));
        Assert.Equal(1, next.GetInt("kept"));
    }

    // ---- what a repair cut short leaves behind ----

    public enum Leftover { HalfWrittenCopy, WholeCopyBesideTheDamagedStore, WholeCopyWithTheDamagedStoreAlreadyAside, EarlierAsideNotCarriedOver }

    /// <summary>
    /// The number is how many warnings the open must give: two when a half-written copy has to be
    /// dropped and the repair done again, one in the other cases.
    /// </summary>
    [Theory]
    [InlineData(Leftover.HalfWrittenCopy, 2)]
    [InlineData(Leftover.WholeCopyBesideTheDamagedStore, 1)]
    [InlineData(Leftover.WholeCopyWithTheDamagedStoreAlreadyAside, 1)]
    [InlineData(Leftover.EarlierAsideNotCarriedOver, 1)]
    public void A_leftover_of_a_repair_is_finished_or_redone_with_a_warning_and_never_forgotten(Leftover leftover, int warnings)
    {
        // A damaged store, and what a repair of it that runs to its end gives.
        using var source = new PrefsFolder();
        Fill(source);
        Inflict(source, Damage.MiddlePageOverwritten);
        byte[] damaged = File.ReadAllBytes(source.StoreFile);
        using var probe = new PrefsFolder();
        File.WriteAllBytes(probe.StoreFile, damaged);
        var expected = new Dictionary<string, string>();
        // The probe goes through a full repair of the same damaged bytes, and what it keeps
        // becomes the yardstick for each interrupted one.
        using (var store = probe.Open()) foreach (var key in store.Keys) expected[key] = store.GetString(key);
        byte[] repaired = File.ReadAllBytes(probe.StoreFile);
        // Cuts the stamp off the end of the probe's damaged copy, so that the files planted below
        // carry the stamp of a real repair.
        string stamp = Path.GetFileName(Assert.Single(probe.Aside()))[(SqlitePreferenceStore.FileName.Length + SqlitePreferenceStore.AsideInfix.Length)..];

        using var folder = new PrefsFolder();
        string file = folder.StoreFile;
        switch (leftover)
        {
            case Leftover.HalfWrittenCopy:
                File.WriteAllBytes(file, damaged);
                // Half of a good copy plus a log of zeros: nothing here can be relied on, so the
                // values have to come from the damaged store again.
                File.WriteAllBytes(file + SqlitePreferenceStore.RepairingSuffix, repaired[..(repaired.Length / 2)]);
                File.WriteAllBytes(file + SqlitePreferenceStore.RepairingSuffix + "-wal", new byte[5000]);
                break;
            case Leftover.WholeCopyBesideTheDamagedStore:
                File.WriteAllBytes(file, damaged);
                File.WriteAllBytes(file + SqlitePreferenceStore.RepairedInfix + stamp, repaired);
                break;
            case Leftover.WholeCopyWithTheDamagedStoreAlreadyAside:
                // No file stands under the store's own name in this case; opening must take up the
                // whole copy and not start an empty store.
                File.WriteAllBytes(file + SqlitePreferenceStore.AsideInfix + stamp, damaged);
                File.WriteAllBytes(file + SqlitePreferenceStore.RepairedInfix + stamp, repaired);
                break;
            case Leftover.EarlierAsideNotCarriedOver:
                // An older version moved the store aside and was killed before it saved what it read.
                using (var fresh = folder.OpenClean()) fresh.SetInt(SaveKeys.FirstLaunchWritten, -1);
                File.Copy(source.StoreFile, file + SqlitePreferenceStore.AsideInfix + "20250101T000000Z");
                // The null marks a key that is only counted: its value is an int, which the string
                // comparison below could not check.
                expected.Add(SaveKeys.FirstLaunchWritten, null);
                break;
        }

        using (var store = folder.Open())
        {
            Assert.Equal(warnings, folder.Warnings.Count);
            Assert.All(folder.Warnings, w => Assert.Contains(file, w));
            foreach (var (key, value) in expected)
                if (value != null) Assert.Equal(value, store.GetString(key));
            Assert.Equal(expected.Count, store.Count);
        }
        // Nothing under a repair name may remain once the open is done, while the damaged bytes
        // must still lie aside.
        Assert.Empty(Directory.GetFiles(folder.Path, SqlitePreferenceStore.FileName + ".repair*"));
        Assert.NotEmpty(folder.Aside());
        using var again = folder.OpenClean();
        Assert.Equal(expected.Count, again.Count);
    }

    // ---- reading the bytes of a sound store ----

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reading_a_sound_store_from_its_bytes_gives_exactly_what_sqlite_reads(bool torn)
    {
        // Copies of a live store and its log: updates, a change of kind, a delete, and (torn) a last write cut off by a kill.
        using var folder = new PrefsFolder();
        using var copy = new PrefsFolder();
        using (var store = folder.OpenClean())
        {
            for (int i = 0; i < Keys; i++) store.SetString(Key(i), Value(i));
            // Every third row turns from text into an int, so the log holds newer versions of rows
            // and a reader that took an older one would differ in type as well as value.
            for (int i = 0; i < Keys; i += 3) store.SetInt(Key(i), -i);
            store.DeleteKey(Key(7));
            store.SetInt(SaveKeys.TotalCoins, 1_000_000);
            // Copied while the store is still open, because SQLite normally folds the log into the
            // main file and removes it when the last connection closes.
            File.Copy(folder.StoreFile, copy.StoreFile);
            byte[] log = File.ReadAllBytes(folder.StoreFile + "-wal");
            Assert.True(log.Length > 4096, "the log should hold frames");
            // A log begins with a 32-byte header, and a frame is 24 bytes and a page. The 3000
            // bytes repeated from offset 32 are therefore an incomplete frame, like a write cut
            // off partway.
            if (torn) log = log.Concat(log.AsSpan(32, 3000).ToArray()).ToArray();
            File.WriteAllBytes(copy.StoreFile + "-wal", log);
        }

        // The bytes are read before SQLite opens the copy, since opening and closing it may change
        // the file and its log.
        var read = StoreSalvage.Read(copy.StoreFile);
        using var sqlite = copy.OpenClean();
        Assert.Empty(read.BadSums);
        Assert.Equal(sqlite.Count, read.Values.Count);
        // int.MinValue serves as the sign for "not an int", which works because no row here holds
        // it: the ints are 1,000,000 and 0 down to -399. Text keys give that default back and are
        // read as strings.
        foreach (var key in sqlite.Keys)
            Assert.Equal(sqlite.HasKey(key) && sqlite.GetInt(key, int.MinValue) != int.MinValue ? sqlite.GetInt(key) : sqlite.GetString(key), read.Values[key]);
    }

    [Fact]
    public void Reading_randomly_damaged_bytes_never_fails_and_never_gives_a_wrong_value()
    {
        using var folder = new PrefsFolder();
        byte[] file = CompactFixture(folder);
        var rng = new Random(2024);
        for (int round = 0; round < 300; round++)
        {
            var bytes = (byte[])file.Clone();
            // Each round makes one to four hits, and later ones may fall on top of earlier ones.
            for (int hits = 1 + rng.Next(4); hits > 0; hits--)
            {
                // About half the hits are at most 16 bytes and the rest up to 5000, more than a
                // page, so both small slips and the loss of whole pages occur. The length is
                // capped at the end of the file.
                int at = rng.Next(bytes.Length), length = Math.Min(bytes.Length - at, 1 + rng.Next(rng.Next(2) == 0 ? 16 : 5000));
                switch (rng.Next(3))
                {
                    case 0: rng.NextBytes(bytes.AsSpan(at, length)); break;
                    case 1: bytes.AsSpan(at, length).Fill((byte)rng.Next(256)); break;
                    // Flips a single bit and ignores the length; so small a change is the hardest
                    // to notice without a checksum.
                    default: bytes[at] ^= (byte)(1 << rng.Next(8)); break;
                }
            }
            // About one round in four is also cut short, possibly to no bytes at all, which must
            // be read without an exception too.
            if (rng.Next(4) == 0) bytes = bytes[..rng.Next(bytes.Length)];
            // About one round in four gets a log of pure noise; null in the others means that
            // there is no log.
            byte[] log = rng.Next(4) == 0 ? Enumerable.Range(0, 9000).Select(_ => (byte)rng.Next(256)).ToArray() : null;

            // How many rows come back is not checked, since the damage may take any number of
            // them. An exception or a value that does not match its key fails the test.
            var read = StoreSalvage.Read(bytes, log);
            foreach (var (key, value) in read.Values)
                Assert.True(key.StartsWith("level") && value as string == Value(int.Parse(key[5..])), $"round {round}: {key} read as a value never saved");
        }
    }
}
