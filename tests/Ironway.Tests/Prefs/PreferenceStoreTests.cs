/*
 * Pins down what the SQLite preference store promises on a sound folder: exact keys and values,
 * defaults for absent or wrongly typed keys, lasting deletes, and one open store per folder. Tests
 * of durability work in two steps, writing and reading through one store and then reading the same
 * keys through a second one. The first store must be disposed in between, because a folder in use
 * is refused. OpenClean does the opening and also fails the test if the store gives a warning.
 */
using Ironway.Engine.Prefs;
using Ironway.Game.Core;

namespace Ironway.Tests.Prefs;

public class PreferenceStoreTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-1)]
    [InlineData(-250)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void Ints_round_trip_now_and_after_reopen(int value)
    {
        using var folder = new PrefsFolder();
        using (var store = folder.OpenClean())
        {
            store.SetInt(SaveKeys.TotalCoins, value);
            // The default 12345 is none of the tested values, so a lost key cannot pass for a
            // saved one; with the usual default of 0, the row for 0 would prove nothing.
            Assert.Equal(value, store.GetInt(SaveKeys.TotalCoins, 12345));
        }
        using var again = folder.OpenClean();
        Assert.Equal(value, again.GetInt(SaveKeys.TotalCoins, 12345));
    }

    /// <summary>
    /// Each string aims at a different way to lose text: emptiness, letters outside ASCII, quotes
    /// and SQL, a NUL that would end a C string, and sheer length. The last one mixes characters of
    /// 2, 3 and 4 bytes in UTF-8, so 20,000 repeats come to 180,000 bytes.
    /// </summary>
    public static TheoryData<string> Strings => new()
    {
        "",
        "1#0#0#0#0",
        "Zürich – 東京 – Київ 🚂",
        "line\nbreak\ttab 'single' \"double\" \\ ; DROP TABLE prefs; --",
        "nul\0inside",
        new string('w', 200_000),
        string.Concat(Enumerable.Repeat("ä€𝄞", 20_000)),
    };

    [Theory]
    [MemberData(nameof(Strings))]
    public void Strings_round_trip_now_and_after_reopen(string value)
    {
        using var folder = new PrefsFolder();
        using (var store = folder.OpenClean())
        {
            store.SetString(SaveKeys.Trains, value);
            // The default differs from "" so that a saved empty string can be told from a missing
            // key.
            Assert.Equal(value, store.GetString(SaveKeys.Trains, "absent"));
        }
        using var again = folder.OpenClean();
        Assert.Equal(value, again.GetString(SaveKeys.Trains, "absent"));
    }

    [Fact]
    public void Keys_are_exact_text_including_case_spaces_and_non_ascii()
    {
        using var folder = new PrefsFolder();
        // The keys come in near pairs that differ only by case, a trailing space or one more
        // digit, so any trimming, case folding or prefix match would merge two of them and lower
        // the count.
        string[] keys = { "", "Level", "level", "level ", "StarsGainedInEachLevel1", "StarsGainedInEachLevel10", "ключ", "🚂" };
        using (var store = folder.OpenClean())
            for (int i = 0; i < keys.Length; i++) store.SetInt(keys[i], i + 1);
        using var again = folder.OpenClean();
        // Values start at 1, so none equals the 0 that an absent key gives.
        for (int i = 0; i < keys.Length; i++) Assert.Equal(i + 1, again.GetInt(keys[i]));
        Assert.Equal(keys.Length, again.Count);
    }

    [Fact]
    public void Absent_keys_give_the_callers_default_or_zero_and_empty()
    {
        using var folder = new PrefsFolder();
        using var store = folder.OpenClean();
        store.SetInt("other", 3);
        Assert.False(store.HasKey("missing"));
        Assert.Equal(0, store.GetInt("missing"));
        Assert.Equal(-7, store.GetInt("missing", -7));
        Assert.Equal("", store.GetString("missing"));
        Assert.Equal("fallback", store.GetString("missing", "fallback"));
        // An explicit null default comes back as null, whereas leaving the default out gives the
        // empty string.
        Assert.Null(store.GetString("missing", null));
        Assert.False(store.HasKey("missing"));   // reading does not create the key
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_value_of_the_other_type_reads_as_absent(bool reopen)
    {
        using var folder = new PrefsFolder();
        var store = folder.OpenClean();
        store.SetString("name", "x");
        store.SetInt("count", 5);
        store.SetInt("swapped", 9);
        store.SetString("swapped", "now text");
        // Run both ways because a value may be answered by the store that set it or by one that
        // read it from disk. The variable is reassigned here, which a using declaration would
        // forbid, hence the using block below.
        if (reopen) { store.Dispose(); store = folder.OpenClean(); }
        using (store)
        {
            Assert.Equal(7, store.GetInt("name", 7));
            Assert.Equal("d", store.GetString("count", "d"));
            // Setting text replaced the 9 outright: a key has one value of one type, so the int
            // reads as absent and gives 0.
            Assert.Equal(0, store.GetInt("swapped"));
            Assert.Equal("now text", store.GetString("swapped"));
            Assert.True(store.HasKey("name"));
        }
    }

    [Fact]
    public void The_latest_set_wins_and_is_what_a_reopen_sees()
    {
        using var folder = new PrefsFolder();
        using (var store = folder.OpenClean())
        {
            // The last of the 101 sets stores 100 * 10 = 1000, and the count of 1 after reopening
            // shows that each set replaced the value without adding a row.
            for (int i = 0; i <= 100; i++) store.SetInt(SaveKeys.TotalCoins, i * 10);
            Assert.Equal(1000, store.GetInt(SaveKeys.TotalCoins));
        }
        using var again = folder.OpenClean();
        Assert.Equal(1000, again.GetInt(SaveKeys.TotalCoins));
        Assert.Equal(1, again.Count);
    }

    [Fact]
    public void Delete_removes_the_key_durably_and_ignores_absent_keys()
    {
        using var folder = new PrefsFolder();
        using (var store = folder.OpenClean())
        {
            store.SetInt("gone", 1);
            store.SetString("kept", "yes");
            store.DeleteKey("gone");
            // Deleting a key that was never set must pass without an exception.
            store.DeleteKey("never-there");
            Assert.False(store.HasKey("gone"));
            Assert.Equal(4, store.GetInt("gone", 4));
        }
        using var again = folder.OpenClean();
        Assert.False(again.HasKey("gone"));
        Assert.Equal("yes", again.GetString("kept"));
    }

    [Fact]
    public void A_null_string_is_saved_as_empty_and_a_null_key_is_refused()
    {
        using var folder = new PrefsFolder();
        using (var store = folder.OpenClean())
        {
            store.SetString("s", null);
            Assert.Equal("", store.GetString("s", "d"));
            Assert.Throws<ArgumentNullException>(() => store.SetInt(null, 1));
            Assert.Throws<ArgumentNullException>(() => store.SetString(null, "x"));
        }
        using var again = folder.OpenClean();
        // The key has to exist after a null was set; had null meant delete, the read below would
        // give "d".
        Assert.True(again.HasKey("s"));
        Assert.Equal("", again.GetString("s", "d"));
    }

    [Fact]
    public void Sets_after_dispose_are_refused_rather_than_lost_silently()
    {
        using var folder = new PrefsFolder();
        var store = folder.OpenClean();
        store.Dispose();
        // A second Dispose must do nothing, since code elsewhere disposes by hand inside a using
        // scope.
        store.Dispose();
        Assert.Throws<ObjectDisposedException>(() => store.SetInt("k", 1));
    }

    [Fact]
    public void A_second_store_on_a_folder_in_use_is_refused_until_the_first_is_disposed()
    {
        using var folder = new PrefsFolder();
        var first = folder.OpenClean();
        first.SetInt(SaveKeys.TotalCoins, 40);
        var refused = Assert.Throws<PreferenceStoreInUseException>(() => folder.Open());
        Assert.Contains(folder.Path, refused.Message);
        // This way of opening falls back to memory when a folder is unusable, but a folder in use
        // must still throw: a run in memory would drop its progress without the player knowing
        // another game holds the store.
        Assert.Throws<PreferenceStoreInUseException>(() => PreferenceStores.Open(folder.Path, folder.Warnings.Add));
        Assert.Empty(folder.Warnings);
        Assert.Equal(40, first.GetInt(SaveKeys.TotalCoins));
        first.SetInt(SaveKeys.TotalCoins, 45);                  // the holder runs on untouched
        // Disposing gives up the hold on the folder, so the same open that was refused above now
        // succeeds.
        first.Dispose();

        using var again = folder.OpenClean();
        Assert.Equal(45, again.GetInt(SaveKeys.TotalCoins));
    }
}
