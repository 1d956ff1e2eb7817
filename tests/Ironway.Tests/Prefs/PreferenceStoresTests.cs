/*
 * Checks how a store is chosen for a given folder and which folder is the default.
 * PreferenceStores.Open gives a SQLite store when the folder exists or can be made, and otherwise
 * a memory store after one warning, which these tests collect in a list. DefaultFolder works the
 * path out from environment values passed in as a function, so it is tested without changing the
 * process's own environment.
 */
using Ironway.Engine;
using Ironway.Engine.Prefs;
using Ironway.Game.Core;

namespace Ironway.Tests.Prefs;

public class PreferenceStoresTests
{
    [Fact]
    public void A_missing_folder_is_created_with_its_parents()
    {
        // Only the path is chosen here and nothing is made on disk, so the open below has to
        // create the root and both levels under it.
        using var root = new PrefsFolder(create: false);
        string folder = Path.Combine(root.Path, "deep", "er");
        var warnings = new List<string>();
        using (var store = PreferenceStores.Open(folder, warnings.Add))
        {
            Assert.IsType<SqlitePreferenceStore>(store);
            Assert.Equal(Path.Combine(folder, SqlitePreferenceStore.FileName), store.Location);
            store.SetInt(SaveKeys.SessionCount, 1);
        }
        Assert.Empty(warnings);
        Assert.True(File.Exists(Path.Combine(folder, SqlitePreferenceStore.FileName)));
        using var again = PreferenceStores.Open(folder, warnings.Add);
        Assert.Equal(1, again.GetInt(SaveKeys.SessionCount));
    }

    [Fact]
    public void A_long_unusable_folder_is_named_cut_in_the_middle_and_the_warning_still_says_what_follows()
    {
        using var root = new PrefsFolder();
        string blocker = Path.Combine(root.Path, "not-a-folder");
        File.WriteAllText(blocker, "plain file");
        const string end = "the-end-of-the-name";
        var parts = new List<string> { blocker };
        // Twelve segments of 32 characters, each with a separator, add 396 characters. With the
        // root and the end the full name is longer than the 400 allowed for the whole warning, so
        // it has to be cut.
        parts.AddRange(Enumerable.Range(0, 12).Select(i => $"segment_of_a_long_folder_name_{i:00}"));
        parts.Add(end);
        string folder = Path.Combine(parts.ToArray());

        var warnings = new List<string>();
        using var store = PreferenceStores.Open(folder, warnings.Add);

        string w = Assert.Single(warnings);
        Assert.DoesNotContain(folder, w);
        // the name keeps its start and its end around the cut
        Assert.Contains("folder " + folder[..(ShownName.MaxLength / 2)], w);
        Assert.Contains("…", w);
        // The bracket right after the name shows that its true end was kept, not just some later
        // piece of it.
        Assert.Contains(end + " (", w);
        Assert.EndsWith("progress is kept in memory for this run only", w);
        Assert.InRange(w.Length, 1, 400);
    }

    [Theory]
    [InlineData("")]          // the folder itself is a regular file
    [InlineData("sub")]       // the folder would have to be made inside a regular file
    public void An_unusable_folder_gives_a_memory_store_after_one_warning(string below)
    {
        // A regular file blocks both cases, since a path can neither use it as a folder nor have a
        // folder made beneath it.
        using var root = new PrefsFolder();
        string blocker = Path.Combine(root.Path, "not-a-folder");
        File.WriteAllText(blocker, "plain file");
        string folder = below == "" ? blocker : Path.Combine(blocker, below);

        var warnings = new List<string>();
        using var store = PreferenceStores.Open(folder, warnings.Add);

        Assert.IsType<MemoryPreferenceStore>(store);
        Assert.Contains(folder, Assert.Single(warnings));
        store.SetInt("k", 4);                              // still a working store for this run
        Assert.Equal(4, store.GetInt("k"));
        // The file in the way belongs to someone else as far as the store knows, so it must keep
        // its content.
        Assert.Equal("plain file", File.ReadAllText(blocker));
    }

    [Theory]
    [InlineData("data-home", true)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("relative/dir", false)]      // relative values are ignored
    public void The_default_folder_follows_xdg_data_home(string xdgBelowRoot, bool xdgIsUsed)
    {
        string root = Path.GetTempPath();
        string home = Path.Combine(root, "home-of-player");
        // Only the "data-home" row is turned into a full path; the empty, null and relative values
        // go in as they are, because they are the cases that must fall back to HOME.
        string xdg = xdgBelowRoot is "data-home" ? Path.Combine(root, xdgBelowRoot) : xdgBelowRoot;
        var env = new Dictionary<string, string> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };

        // Names missing from the dictionary give null, as an unset environment variable does.
        string folder = PreferenceStores.DefaultFolder(name => env.GetValueOrDefault(name));

        string expected = xdgIsUsed ? Path.Combine(xdg, "ironway") : Path.Combine(home, ".local", "share", "ironway");
        Assert.Equal(expected, folder);
    }
}
