/*
 * Launches the game as a separate process on a store it cannot write or cannot read, and checks
 * that nothing is lost. Each test saves a known store with SavedGame, blocks access through
 * permissions, a full disk or a read-only mount, runs the game, and lifts the block before
 * inspecting the files. AssertOneWarningAndCoins judges what the process printed, AssertLeftAlone
 * what remains on disk. The block must be lifted first because AssertLeftAlone opens the store
 * itself.
 */
using Ironway.Engine.Prefs;
using Ironway.Tests.Support;
using Ironway.Game.Core;

namespace Ironway.Tests.Prefs;

/// <summary>
/// A store the game cannot write or read at launch, through a real game process: it stays where it
/// is, byte for byte, the game reads what it can, says so in one line and runs on.
/// </summary>
public class DiskTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private const int Coins = 120;

    /// <summary>A store of a player with <see cref="Coins"/> coins, closed.</summary>
    private static byte[] SavedGame(string folder)
    {
        // The block closes the store before its file is read, so the bytes returned are those of a
        // finished store.
        using (var store = SqlitePreferenceStore.Open(folder, w => Assert.Fail("unexpected warning: " + w)))
        {
            store.SetInt(SaveKeys.TotalCoins, Coins);
            store.SetString(SaveKeys.Trains, "1#1#0#0#0");
            // 40 star entries and the two values above make the 42 that AssertLeftAlone counts.
            for (int i = 0; i < 40; i++) store.SetInt(SaveKeys.LevelStarsPrefix + i, i % 4);
        }
        return File.ReadAllBytes(Path.Combine(folder, SqlitePreferenceStore.FileName));
    }

    private void AssertOneWarningAndCoins(string folder, (int code, string output, string errors) run, int coinsSeen)
    {
        output.WriteLine(run.errors.TrimEnd());
        Assert.True(run.code == 0, $"exit {run.code}: {run.errors}");
        // The game prints its coins, adds five and prints them again, so 120 gives 120 and 125,
        // and an unreadable store gives 0 and 5. The run goes on even though nothing can be saved.
        Assert.Equal($"coins {coinsSeen}\ncoins {coinsSeen + 5}\n", run.output.Replace("\r", ""));
        string warning = Assert.Single(run.errors.TrimEnd().Split('\n'));
        Assert.StartsWith("warning: ", warning);
        Assert.Contains(folder, warning);
    }

    private static void AssertLeftAlone(string folder, byte[] saved)
    {
        // Compared before the store is opened below, so that the test's own access cannot affect
        // the result.
        Assert.Equal(saved, File.ReadAllBytes(Path.Combine(folder, SqlitePreferenceStore.FileName)));
        Assert.Empty(Directory.GetFileSystemEntries(folder, SqlitePreferenceStore.FileName + SqlitePreferenceStore.AsideInfix + "*"));
        Assert.Empty(Directory.GetFileSystemEntries(folder, SqlitePreferenceStore.FileName + ".repair*"));
        using var again = SqlitePreferenceStore.Open(folder, w => Assert.Fail("unexpected warning: " + w));
        Assert.Equal(Coins, again.GetInt(SaveKeys.TotalCoins));
        Assert.Equal("1#1#0#0#0", again.GetString(SaveKeys.Trains));
        Assert.Equal(42, again.Count);
    }

    public enum Blocked { ReadOnlyFolder, UnreadableFile, DamagedStoreInAReadOnlyFolder }

    /// <summary>
    /// Coins are still seen when the folder is read-only, even from a damaged store; an unreadable
    /// file gives 0.
    /// </summary>
    [Theory]
    [InlineData(Blocked.ReadOnlyFolder, Coins)]
    [InlineData(Blocked.UnreadableFile, 0)]
    [InlineData(Blocked.DamagedStoreInAReadOnlyFolder, Coins)]
    public void A_store_the_player_may_not_write_or_read_is_left_alone(Blocked blocked, int coinsSeen)
    {
        using var folder = new PrefsFolder();
        byte[] saved = SavedGame(folder.Path);
        string file = folder.StoreFile;
        if (blocked == Blocked.DamagedStoreInAReadOnlyFolder)
        {
            saved[16] = 0; saved[17] = 7;                // an impossible page size: not a database any more
            File.WriteAllBytes(file, saved);
        }
        // As root the game runs as the user nobody, so that permissions hold for it.
        var folderMode = blocked == Blocked.UnreadableFile ? (UnixFileMode)0b111_111_111 : (UnixFileMode)0b101_101_101;
        // For the unreadable file the folder is open to everyone (777), so the file's own mode is
        // the sole obstacle. Otherwise the folder is 555 and the file 644: readable, but with no
        // new file possible beside it.
        var fileMode = blocked == Blocked.UnreadableFile ? UnixFileMode.None : (UnixFileMode)0b110_100_100;
        File.SetUnixFileMode(file, fileMode);
        File.SetUnixFileMode(folder.Path, folderMode);
        (int, string, string) run;
        try
        {
            run = WriterProcess.Game(folder.Path, unprivileged: true);
        }
        finally
        {
            // Restored even if the run throws, folder before file; without this the checks below
            // and the removal of the folder could fail.
            File.SetUnixFileMode(folder.Path, (UnixFileMode)0b111_101_101);
            File.SetUnixFileMode(file, (UnixFileMode)0b110_100_100);
        }
        AssertOneWarningAndCoins(folder.Path, run, coinsSeen);
        if (blocked == Blocked.DamagedStoreInAReadOnlyFolder)
        {
            // The saved array was damaged in place above, so this compares with the damaged bytes,
            // not the good ones.
            Assert.Equal(saved, File.ReadAllBytes(file));
            Assert.Empty(folder.Aside());
            using var repaired = folder.Open();          // writable again: now it is repaired, coins and all
            Assert.Equal(Coins, repaired.GetInt(SaveKeys.TotalCoins));
            // The repair keeps the damaged file under an aside name, which had to be absent while
            // the folder was read-only.
            Assert.Single(folder.Aside());
        }
        else AssertLeftAlone(folder.Path, saved);
    }

    [MountFact]
    public void A_full_disk_keeps_the_store_and_its_coins()
    {
        using var disk = new ScratchDisk(sizeKiB: 512);
        string folder = Path.Combine(disk.Path, "prefs");
        byte[] saved = SavedGame(folder);
        // Filled only after the store was written, so the game meets a complete store and no room
        // for more.
        disk.FillUp();

        var run = WriterProcess.Game(folder);
        AssertOneWarningAndCoins(folder, run, Coins);

        // Space is needed again before the store is opened for checking.
        disk.FreeUp();
        AssertLeftAlone(folder, saved);
    }

    [MountFact]
    public void A_read_only_file_system_keeps_the_store_and_its_coins()
    {
        using var disk = new ScratchDisk(sizeKiB: 512);
        string folder = Path.Combine(disk.Path, "prefs");
        byte[] saved = SavedGame(folder);
        // Remounted after saving, so even a process that ignores file permissions cannot write
        // here.
        disk.Remount("ro");

        var run = WriterProcess.Game(folder);
        AssertOneWarningAndCoins(folder, run, Coins);

        disk.Remount("rw");
        AssertLeftAlone(folder, saved);
    }
}
