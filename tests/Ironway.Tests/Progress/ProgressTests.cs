/*
 * Checks the rules Progress keeps for the saved coins and counters: balances stay between 0 and
 * the integer limit, a change is saved before listeners hear of it, and a transaction is saved
 * whole or not at all. Fresh builds a runtime on a store, takes Progress from its GameContext and
 * records each CoinsChanged event, so tests can compare balance, store and events. The last test
 * is of another kind: it scans the game's source text for saved keys written as literals instead
 * of taken from SaveKeys.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Ironway.Engine;
using Ironway.Engine.Prefs;
using Ironway.Game.Core;
using Ironway.Tests.Prefs;

namespace Ironway.Tests.Progress;

/// <summary>The one owner of the saved coins and counters.</summary>
public class ProgressTests
{
    /// <summary>
    /// Without a store the runtime gets an empty in-memory one. The recorder subscribes here, ahead
    /// of listeners a test adds later, and a store with a starting balance has to be filled before
    /// it is passed in.
    /// </summary>
    private static (Runtime rt, Game.Core.Progress progress, List<CoinsChange> changes) Fresh(IPreferenceStore store = null)
    {
        var rt = new Runtime { Prefs = store ?? new MemoryPreferenceStore() };
        rt.MakeCurrent();
        var ctx = GameContext.Of(rt);
        var changes = new List<CoinsChange>();
        ctx.Events.CoinsChanged += changes.Add;
        return (rt, ctx.Progress, changes);
    }

    [Theory]
    [InlineData(100, 50, 150)]
    [InlineData(int.MaxValue - 10, 100, int.MaxValue)]   // saturates, never wraps to a negative balance
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(30, -50, 0)]                             // a fine stops at nothing
    [InlineData(30, int.MinValue, 0)]
    public void Adding_coins_saturates_and_is_saved_once_with_its_source(int balance, int amount, int after)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(SaveKeys.TotalCoins, balance);
        var (_, progress, changes) = Fresh(store);
        // Counted after the seeding and the setup, so the difference below holds the writes of
        // AddCoins alone.
        int writes = store.Writes;
        progress.AddCoins(amount, CoinSource.Run);
        Assert.Equal(after, progress.Coins);
        Assert.Equal(after, store.GetInt(SaveKeys.TotalCoins));
        Assert.Equal(1, store.Writes - writes);
        // At the limit, adding more leaves the balance as it was: no event is raised, yet the one
        // write still takes place.
        Assert.Equal(after == balance ? Array.Empty<CoinsChange>() : new[] { new CoinsChange(balance, after, CoinSource.Run) }, changes);
    }

    [Fact]
    public void Spending_more_than_the_balance_changes_nothing()
    {
        var (_, progress, changes) = Fresh();
        progress.AddCoins(40, CoinSource.DailyGift);
        // 41 is one more than the balance of 40. A negative price is refused too, since
        // subtracting -5 would add 5 coins. Refused spends raise no event, so just the gift and
        // the full purchase are recorded.
        Assert.False(progress.TrySpend(41, CoinSource.Purchase));
        Assert.False(progress.TrySpend(-5, CoinSource.Purchase));
        Assert.Equal(40, progress.Coins);
        Assert.True(progress.TrySpend(40, CoinSource.Purchase));
        Assert.Equal(0, progress.Coins);
        Assert.Equal(new[] { CoinSource.DailyGift, CoinSource.Purchase }, changes.Select(c => c.Source));
    }

    [Fact]
    public void A_listener_that_throws_does_not_stop_the_others_nor_the_save()
    {
        var (rt, progress, changes) = Fresh();
        var log = new List<string>();
        rt.Log.Sink = log.Add;
        // Subscription order matters: the recorder comes before the throwing listener and the
        // counter after it, so late == 1 shows that the calls went on past the exception, which
        // ends up in the log.
        GameContext.Of(rt).Events.CoinsChanged += _ => throw new InvalidOperationException("listener broke");
        int late = 0;
        GameContext.Of(rt).Events.CoinsChanged += _ => late++;
        progress.AddCoins(5, CoinSource.Other);
        Assert.Equal(5, rt.Prefs.GetInt(SaveKeys.TotalCoins));
        Assert.Single(changes);
        Assert.Equal(1, late);
        Assert.Contains(log, l => l.Contains("listener broke"));
    }

    [Fact]
    public void A_transaction_saves_everything_together_and_raises_after_the_save()
    {
        using var folder = new PrefsFolder();
        // A store on disk is used so that it can be closed and opened again, which shows what was
        // really saved.
        var store = SqlitePreferenceStore.Open(folder.Path, _ => { });
        var (rt, progress, changes) = Fresh(store);
        int savedWhenRaised = -1;
        // Reads the store at the moment of the event. The first AddCoins leaves 500 here, and the
        // transaction must replace it with 200, the balance after spending 300.
        GameContext.Of(rt).Events.CoinsChanged += _ => savedWhenRaised = rt.Prefs.GetInt(SaveKeys.TotalCoins);
        progress.AddCoins(500, CoinSource.Run);
        progress.Transaction(b =>
        {
            Assert.True(b.TrySpend(300, CoinSource.Purchase));
            b.SetString(SaveKeys.Trains, "1#1");
            b.CountStation();
            Assert.Equal(200, b.Coins);
            Assert.Equal(500, progress.Coins);   // nothing saved until the work is done
        });
        Assert.Equal(200, savedWhenRaised);
        // Closed before reopening, so the values compared next come from the folder and not from
        // the first store's memory.
        store.Dispose();
        using var reopened = SqlitePreferenceStore.Open(folder.Path, _ => { });
        Assert.Equal((200, "1#1", 1), (reopened.GetInt(SaveKeys.TotalCoins), reopened.GetString(SaveKeys.Trains), reopened.GetInt(SaveKeys.StationCount)));
    }

    [Fact]
    public void A_transaction_that_fails_part_way_saves_nothing_and_says_nothing()
    {
        var (_, progress, changes) = Fresh();
        progress.AddCoins(100, CoinSource.Run);
        // Drops the event of the opening 100 coins, so that an event from the failed transaction
        // would stand out.
        changes.Clear();
        // The exception reaches the caller, and both earlier steps are dropped: the spend would
        // have left 0 coins, and the train list would have created its key.
        Assert.Throws<InvalidOperationException>(() => progress.Transaction(b =>
        {
            b.TrySpend(100, CoinSource.Purchase);
            b.SetString(SaveKeys.Trains, "1#1");
            throw new InvalidOperationException("the purchase broke");
        }));
        Assert.Equal(100, progress.Coins);
        Assert.False(GameContext.Current.Runtime.Prefs.HasKey(SaveKeys.Trains));
        Assert.Empty(changes);
    }

    /// <summary>
    /// Literals that equal a saved key but mean something else. A pair excuses the literal in that
    /// one file, so the same text elsewhere is still reported. Paths are relative to
    /// src/Ironway.Game, with forward slashes.
    /// </summary>
    private static readonly (string file, string literal)[] NamesThatAreNotKeys =
    {
        ("ui/gameplay/HudNames.cs", SaveKeys.TutorialComplete),    // the tutorial's closing popup object
        ("menus/MenuNames.cs", SaveKeys.MusicVolume),              // the settings page's sliders
        ("menus/MenuNames.cs", SaveKeys.EffectsVolume),
        ("scenes/MenuScene.cs", SaveKeys.BindingPrefix),
        ("ads/XMLReader.cs", SaveKeys.ConfigVersion),              // the configuration document's version section            // a binding button's caption is named button + "Key"
    };

    [Fact]
    public void No_saved_key_is_written_out_in_the_game_code()
    {
        // IsLiteral picks the public const strings, so a key declared as static readonly would not
        // be searched for.
        var keys = typeof(SaveKeys).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string)).Select(f => (string)f.GetRawConstantValue()).ToHashSet(StringComparer.Ordinal);
        // Guards the scan: with an empty key set it would find nothing and pass.
        Assert.Contains("totalCoins", keys);
        var game = Path.Combine(Support.Repository.Root(), "src", "Ironway.Game");
        var found = new List<string>();
        foreach (var file in Directory.EnumerateFiles(game, "*.cs", SearchOption.AllDirectories))
        {
            // Backslashes become forward slashes so that paths match the exemption list on each
            // platform.
            string rel = Path.GetRelativePath(game, file).Replace('\\', '/');
            if (rel == "core/SaveKeys.cs" || rel.StartsWith("obj/", StringComparison.Ordinal) || rel.StartsWith("bin/", StringComparison.Ordinal)) continue;
            int n = 0;
            foreach (var line in File.ReadLines(file))
            {
                n++;
                // Skips lines that are wholly a comment; a quoted key in a comment after code
                // still counts.
                if (line.TrimStart().StartsWith("//", StringComparison.Ordinal)) continue;
                // Captures the text between two quotes on one line, taking a backslash and the
                // character after it as a pair so that an escaped quote does not end the literal.
                // The whole literal must equal a key: "totalCoins" is reported, "totalCoins2" is
                // not.
                foreach (Match m in Regex.Matches(line, "\"((?:[^\"\\\\]|\\\\.)*)\""))
                {
                    string literal = m.Groups[1].Value;
                    if (keys.Contains(literal) && !NamesThatAreNotKeys.Contains((rel, literal))) found.Add($"{rel}:{n}: \"{literal}\"");
                }
            }
        }
        Assert.True(found.Count == 0, "saved keys written out instead of named from SaveKeys:\n" + string.Join("\n", found));
    }
}
