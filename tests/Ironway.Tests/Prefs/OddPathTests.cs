/*
 * Plants folders, pipes, sockets and symbolic links where the preference store expects its folder,
 * database, lock, log or leftover copies, then launches a game process and checks what it prints.
 * Make plants the thing, LaunchWithOneWarning runs the game once and hands back its single line of
 * complaint, and QuietLaunch runs it again to show that the trouble was settled the first time.
 * The last test instead keeps one child process alive, feeds it commands, removes or replaces the
 * folder under it, and opens the store itself once the child has ended.
 */
using System.Net.Sockets;
using System.Runtime.InteropServices;
using Ironway.Engine.Prefs;
using Ironway.Game.Core;

namespace Ironway.Tests.Prefs;

/// <summary>
/// The store's folder, its file, a leftover damaged copy, its log and its lock as every kind of thing a
/// path can be, and the folder removed or replaced while a game runs: through a real game process each
/// time, which must never hang, never read a device, never share a store, and never lose its coins.
/// </summary>
public class OddPathTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>
    /// RegularFile and LinkToFile stay out of NotAFile because both lead to real bytes; the tests
    /// that want them name them in their own InlineData.
    /// </summary>
    public enum Thing { Folder, RegularFile, Fifo, Socket, LinkToDevZero, LinkToNowhere, LinkToFile }

    /// <summary>What stands where a file should be and is not one.</summary>
    public static TheoryData<Thing> NotAFile => new() { Thing.Folder, Thing.Fifo, Thing.Socket, Thing.LinkToDevZero, Thing.LinkToNowhere };

    /// <summary>
    /// .NET has no call that makes a named pipe at a path, so this goes straight to libc, which
    /// ties these tests to Unix-like systems. The result is 0 on success and -1 on failure.
    /// </summary>
    [DllImport("libc", SetLastError = true)] private static extern int mkfifo(string path, uint mode);

    /// <summary>Puts <paramref name="thing"/> at <paramref name="path"/>; what has to stay open to exist is returned for disposing.</summary>
    private static IDisposable Make(string path, Thing thing)
    {
        switch (thing)
        {
            case Thing.Folder: Directory.CreateDirectory(path); break;
            case Thing.RegularFile: File.WriteAllText(path, "not a store"); break;
            // The mode is octal 666, read and write for owner, group and others, before the
            // process's umask takes bits away.
            case Thing.Fifo: Assert.Equal(0, mkfifo(path, 0b110_110_110)); break;
            case Thing.Socket:
                {
                    // Bind is what creates the entry on disk, and the socket goes back to the
                    // caller still open so that it lives as long as the test. Unix limits a socket
                    // path to roughly a hundred bytes, so a very long temporary folder would make
                    // this case throw.
                    var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                    socket.Bind(new UnixDomainSocketEndPoint(path));
                    return socket;
                }
            case Thing.LinkToDevZero: File.CreateSymbolicLink(path, "/dev/zero"); break;
            // The target is never made, so the entry exists while opening it for reading fails.
            case Thing.LinkToNowhere: File.CreateSymbolicLink(path, path + ".nowhere"); break;
            case Thing.LinkToFile:
                File.WriteAllText(path + ".target", "");
                File.CreateSymbolicLink(path, path + ".target");
                break;
        }
        // A using declaration accepts null and then disposes nothing, so callers treat every kind
        // of thing alike.
        return null;
    }

    /// <summary>
    /// Blank lines and carriage returns are dropped, so Assert.Single counts only lines that say
    /// something: "a\r\n\r\nb\n" gives "a" and "b".
    /// </summary>
    private static string[] Lines(string text) => text.Replace("\r", "").TrimEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>A launch on <paramref name="folder"/> that finds <paramref name="coins"/> coins, earns its 5, exits cleanly and says one line: the line.</summary>
    private string LaunchWithOneWarning(string folder, int coins)
    {
        var run = WriterProcess.Game(folder);
        output.WriteLine($"exit {run.code}: {run.errors}");
        Assert.Equal(0, run.code);
        // The game prints its coins as found and again after earning 5, so for 120 the whole
        // output must be "coins 120" and then "coins 125".
        Assert.Equal($"coins {coins}\ncoins {coins + 5}\n", run.output.Replace("\r", ""));
        return Assert.Single(Lines(run.errors));
    }

    /// <summary>A launch on <paramref name="folder"/> that finds <paramref name="coins"/> coins, earns its 5 and says nothing.</summary>
    private static void QuietLaunch(string folder, int coins)
    {
        var run = WriterProcess.Game(folder);
        Assert.Equal($"coins {coins}\ncoins {coins + 5}\n", run.output.Replace("\r", ""));
        Assert.Equal("", run.errors);
    }

    [Theory]
    [MemberData(nameof(NotAFile))]
    [InlineData(Thing.LinkToFile)]          // a link, even to a file, is not the lock file itself
    public void A_lock_that_is_not_a_lock_file_means_in_use_in_one_line_and_exit_3(Thing thing)
    {
        using var folder = new PrefsFolder();
        // Declared after the folder and so disposed before it: an open socket is closed before the
        // folder is deleted.
        using var kept = Make(Path.Combine(folder.Path, StoreFiles.LockFileName), thing);

        var run = WriterProcess.Game(folder.Path);
        output.WriteLine($"exit {run.code}: {run.errors}");
        // The launch has to stop before it reports any coins, hence the empty standard output
        // beside exit code 3.
        Assert.Equal(3, run.code);
        Assert.Equal("", run.output);
        string line = Assert.Single(Lines(run.errors));
        Assert.StartsWith("ironway: ", line);
        Assert.Contains(folder.Path, line);
        Assert.Contains("cannot be locked", line);
    }

    [Theory]
    [MemberData(nameof(NotAFile))]
    public void A_store_file_that_is_not_a_file_is_set_aside_with_one_warning_and_the_next_launch_is_quiet(Thing thing)
    {
        using var folder = new PrefsFolder();
        using var kept = Make(folder.StoreFile, thing);

        string warning = LaunchWithOneWarning(folder.Path, coins: 0);
        Assert.StartsWith("warning: ", warning);
        Assert.Contains(folder.Path, warning);

        // Finding 5 coins proves that the first launch wrote a new store at the path it had
        // cleared, and did not merely play on in memory.
        QuietLaunch(folder.Path, coins: 5);
    }

    /// <summary>
    /// The first two are names the store gives its own copies; the last three stand for SQLite's
    /// side files, which are the log, its shared-memory index and the rollback journal.
    /// </summary>
    public enum Where { DamagedCopy, RepairedCopy, Log, SharedMemory, Journal }

    [Theory]
    [InlineData(Where.DamagedCopy, Thing.LinkToDevZero)]
    [InlineData(Where.DamagedCopy, Thing.Fifo)]
    [InlineData(Where.RepairedCopy, Thing.LinkToDevZero)]
    [InlineData(Where.RepairedCopy, Thing.Fifo)]
    [InlineData(Where.Log, Thing.Fifo)]
    [InlineData(Where.Log, Thing.LinkToDevZero)]
    [InlineData(Where.Log, Thing.Folder)]              // every save failed, launch after launch
    [InlineData(Where.SharedMemory, Thing.Folder)]
    [InlineData(Where.Journal, Thing.Folder)]
    public void A_leftover_beside_the_store_that_is_not_a_file_is_never_read_and_set_aside_once(Where where, Thing thing)
    {
        using var folder = new PrefsFolder();
        // The store is closed before anything is planted, because Make needs the name to be free
        // and the game needs the folder's lock.
        using (var store = folder.OpenClean()) store.SetInt(SaveKeys.TotalCoins, 120);
        string name = where switch
        {
            Where.DamagedCopy => SqlitePreferenceStore.FileName + SqlitePreferenceStore.AsideInfix + "20260101T000000Z",
            Where.RepairedCopy => SqlitePreferenceStore.FileName + SqlitePreferenceStore.RepairedInfix + "20260101T000000Z",
            Where.SharedMemory => SqlitePreferenceStore.FileName + "-shm",
            Where.Journal => SqlitePreferenceStore.FileName + "-journal",
            _ => SqlitePreferenceStore.FileName + "-wal",
        };
        using var kept = Make(Path.Combine(folder.Path, name), thing);

        string warning = LaunchWithOneWarning(folder.Path, coins: 120);
        Assert.Contains(name, warning);
        // The planted thing must be moved under the unusable prefix, not deleted, and the 125
        // coins found next (120 + 5) show that the store beside it was unharmed.
        Assert.Single(Directory.GetFileSystemEntries(folder.Path, SqlitePreferenceStore.UnusablePrefix + "*"));

        QuietLaunch(folder.Path, coins: 125);
    }

    [Theory]
    [InlineData(Thing.RegularFile)]
    [InlineData(Thing.Fifo)]
    [InlineData(Thing.Socket)]
    [InlineData(Thing.LinkToDevZero)]
    [InlineData(Thing.LinkToNowhere)]
    public void A_store_folder_that_is_not_a_folder_gives_a_run_in_memory_after_one_warning(Thing thing)
    {
        using var parent = new PrefsFolder();
        // The thing goes one level down so that it can take the place of the store folder itself
        // and still be cleared away with its parent.
        string path = Path.Combine(parent.Path, "prefs");
        using var kept = Make(path, thing);

        string warning = LaunchWithOneWarning(path, coins: 0);
        Assert.Contains(path, warning);
        Assert.Contains("in memory", warning);
    }

    /// <summary>
    /// In the last case the removal follows the final command, so the game has only its closing
    /// left in which to notice it.
    /// </summary>
    public enum Change { Removed, RemovedAndMadeEmpty, ReplacedByAnotherStore, RemovedBeforeTheLastSave }

    [Theory]
    [InlineData(Change.Removed)]
    [InlineData(Change.RemovedAndMadeEmpty)]
    [InlineData(Change.ReplacedByAnotherStore)]
    [InlineData(Change.RemovedBeforeTheLastSave)]
    public void The_folder_removed_or_replaced_while_a_game_runs_is_made_again_with_everything_the_run_holds(Change change)
    {
        using var folder = new PrefsFolder();
        using var game = WriterProcess.Holder(folder.Path);
        // Waiting for this line makes sure the child has the store open before the folder is
        // touched.
        Assert.StartsWith("open ", game.ReadLine());
        Assert.True(game.Send($"set {SaveKeys.TotalCoins} 250"), game.Errors);
        Assert.True(game.Send($"text {SaveKeys.Trains} 1#1#0#0#0"), game.Errors);

        // Unix lets files be deleted while a process has them open, so the child keeps its handles
        // to a database that no longer has a name.
        Directory.Delete(folder.Path, recursive: true);
        if (change == Change.RemovedAndMadeEmpty) Directory.CreateDirectory(folder.Path);
        // The other store holds one key that the running game never sets, so the 7 checked at the
        // end shows that both sets of values were merged.
        if (change == Change.ReplacedByAnotherStore)
            using (var other = SqlitePreferenceStore.Open(folder.Path, w => Assert.Fail(w))) other.SetInt(SaveKeys.UnlockTrain, 7);

        if (change != Change.RemovedBeforeTheLastSave)
        {
            Assert.True(game.Send($"set {SaveKeys.TotalCoins} 94250"), game.Errors);
            Assert.True(game.Send($"set {SaveKeys.StationCount} 3"), game.Errors);
        }
        // The child has to end before the store is opened below, since a folder in use refuses a
        // second store.
        Assert.Equal(0, game.EndInput());
        output.WriteLine(game.Errors);
        string warning = Assert.Single(Lines(game.Errors));
        Assert.StartsWith("warning: ", warning);
        Assert.Contains(change == Change.ReplacedByAnotherStore ? "was replaced" : "was removed", warning);

        using var store = folder.OpenClean();
        // When the removal came after the last command the run held 250 coins; otherwise the later
        // command had raised them to 94250.
        Assert.Equal(change == Change.RemovedBeforeTheLastSave ? 250 : 94250, store.GetInt(SaveKeys.TotalCoins));
        Assert.Equal("1#1#0#0#0", store.GetString(SaveKeys.Trains));
        if (change != Change.RemovedBeforeTheLastSave) Assert.Equal(3, store.GetInt(SaveKeys.StationCount));
        if (change == Change.ReplacedByAnotherStore) Assert.Equal(7, store.GetInt(SaveKeys.UnlockTrain));
    }
}
