using Ironway.Engine.Prefs;
using Ironway.Game.Core;

namespace Ironway.Tests.Prefs;

/// <summary>
/// A save during play writes from kept statements and buffers: what it allocates does not grow with
/// the number of saves, and every value still reads back as it was written.
/// </summary>
public class SaveCostTests
{
    [Fact]
    public void Saves_allocate_a_small_fixed_amount_and_keep_every_value()
    {
        using var folder = new PrefsFolder();
        var batch = new List<KeyValuePair<string, object>> { new(SaveKeys.TotalCoins, 0), new(SaveKeys.StationCount, 0), new(SaveKeys.Trains, "1#0#0") };
        using (var store = folder.OpenClean())
        {
            void Round(int i)
            {
                store.SetInt(SaveKeys.TotalCoins, i);
                store.SetString(SaveKeys.Trains, i % 2 == 0 ? "1#1#0#0#0" : "1#0#1#0#0");
                batch[0] = new(SaveKeys.TotalCoins, i);
                batch[1] = new(SaveKeys.StationCount, i);
                store.SetMany(batch);
            }
            for (int i = 0; i < 5; i++) Round(i);   // the first saves may size their buffers
            const int rounds = 100;
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < rounds; i++) Round(i);
            long perSave = (GC.GetAllocatedBytesForCurrentThread() - before) / (rounds * 3);
            // a boxed number for the value held in memory and little else: a save used to cost about 2 KB
            // (statements, parameters and a path check each time); the bound leaves room for the runtime's
            // own bookkeeping on a busy machine without letting a per-save allocation of that kind back in
            Assert.True(perSave <= 256, $"{perSave} bytes per save");

            // text of every shape still binds as text: empty, not ASCII, longer than the kept buffer
            store.SetString("empty", "");
            store.SetString("accents", "gare de l’Est — 東京駅");
            store.SetString("long", new string('x', 300) + "é");
            store.DeleteKey(SaveKeys.StationCount);
        }
        using var again = folder.OpenClean();
        Assert.Equal(99, again.GetInt(SaveKeys.TotalCoins));
        Assert.Equal("1#0#0", again.GetString(SaveKeys.Trains));   // the batch wrote it last
        Assert.True(again.HasKey("empty"));
        Assert.Equal("", again.GetString("empty", "missing"));
        Assert.Equal("gare de l’Est — 東京駅", again.GetString("accents"));
        Assert.Equal(new string('x', 300) + "é", again.GetString("long"));
        Assert.False(again.HasKey(SaveKeys.StationCount));
    }
}
