using Ironway.Engine;
using Ironway.Engine.Prefs;

namespace Ironway.Game.Core;

/// <summary>Where coins came from or went to, for the coins-changed event.</summary>
public enum CoinSource { Run, Fine, Purchase, EntryFee, RacePrize, LevelReward, Achievement, SocialFollow, DailyGift, OfflineEarnings, RewardPopup, WelcomeGift, Other }

/// <summary>
/// The one owner of the saved progress: the coin balance and the counters the game keeps. Every
/// change goes through here, writes its saved row once and (for coins) raises
/// <see cref="RunEvents.CoinsChanged"/>. The balance never wraps: adding saturates at
/// <see cref="int.MaxValue"/> and a fine stops at 0. Values that belong together are saved as
/// one store transaction with <see cref="Transaction"/>.
/// </summary>
public sealed class Progress
{
    private readonly Runtime _runtime;
    private readonly RunEvents _events;

    public Progress(Runtime runtime, RunEvents events)
    {
        _runtime = runtime;
        _events = events;
        // the kept batch and its room made now: the first save of a session (a race's entry fee) makes no tables
        _kept = new ProgressBatch(null);
    }

    private IPreferenceStore Store => _runtime.Prefs;

    /// <summary>The balance (never negative).</summary>
    public int Coins => Math.Max(0, Store.GetInt(SaveKeys.TotalCoins));
    public int StationCount => Store.GetInt(SaveKeys.StationCount);
    /// <summary>Whole kilometres driven in all runs.</summary>
    public int Distance => Store.GetInt(SaveKeys.Distance);
    public int UnlockTrain => Store.GetInt(SaveKeys.UnlockTrain);
    public int ShareRateCounter => Store.GetInt(SaveKeys.ShareRateCounter);

    /// <summary>The balance after adding <paramref name="amount"/> (negative: taking) to <paramref name="balance"/>, held in 0..int.MaxValue.</summary>
    public static int Saturate(int balance, long amount) => (int)Math.Clamp(balance + amount, 0L, int.MaxValue);

    /// <summary>Adds coins (a negative amount takes them, stopping at 0, as a fine does).</summary>
    public void AddCoins(int amount, CoinSource source) { var b = Begin(); try { b.AddCoins(amount, source); Save(b); } finally { End(b); } }

    /// <summary>Takes coins when the balance covers them; false (and nothing changes) when it is short.</summary>
    public bool TrySpend(int amount, CoinSource source)
    {
        var b = Begin();
        try
        {
            bool paid = b.TrySpend(amount, source);
            Save(b);
            return paid;
        }
        finally { End(b); }
    }

    /// <summary>Sets the balance (held in 0..int.MaxValue).</summary>
    public void SetCoins(int value, CoinSource source) { var b = Begin(); try { b.SetCoins(value, source); Save(b); } finally { End(b); } }

    public void CountStation() => AddCounter(SaveKeys.StationCount, 1);
    public void AddDistance(int km) => AddCounter(SaveKeys.Distance, km);
    public void AddUnlockTrain(int amount) => AddCounter(SaveKeys.UnlockTrain, amount);
    public void CountShareRate() => AddCounter(SaveKeys.ShareRateCounter, 1);

    private void AddCounter(string key, int amount) { var b = Begin(); try { b.AddCounter(key, amount); Save(b); } finally { End(b); } }

    // One batch kept for the saves of play (a coin, a station, a kilometre): they allocate no lists or closures.
    // A transaction begun inside another gets a batch of its own.
    private ProgressBatch _kept;
    private readonly List<KeyValuePair<string, object>> _rows = new(ProgressBatch.Room);

    private ProgressBatch Begin()
    {
        var b = _kept ?? new ProgressBatch(Store);
        _kept = null;
        b.Reset(Store);
        return b;
    }

    private void End(ProgressBatch b) => _kept = b;

    private void Save(ProgressBatch batch)
    {
        if (batch.PendingCount == 0) return;
        var rows = _rows.Count == 0 ? _rows : new List<KeyValuePair<string, object>>();
        try
        {
            batch.FillPending(rows);
            Store.SetMany(rows);
        }
        finally { rows.Clear(); }
        foreach (var change in batch.Changes) _events.RaiseCoinsChanged(change);
    }

    /// <summary>
    /// Saves what <paramref name="work"/> changes as one store transaction: all of it or, when
    /// <paramref name="work"/> throws, none of it (the exception goes on). The coins-changed events
    /// are raised after the values are saved.
    /// </summary>
    public void Transaction(Action<ProgressBatch> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        var batch = Begin();
        try
        {
            work(batch);
            Save(batch);
        }
        finally { End(batch); }
    }
}

/// <summary>The changes of one <see cref="Progress.Transaction"/>: read back as they will be, saved together at its end.</summary>
public sealed class ProgressBatch
{
    /// <summary>The values a batch has room for before it grows (a save of play writes one or two).</summary>
    internal const int Room = 8;

    private IPreferenceStore _store;
    private readonly List<string> _order = new(Room);
    private readonly Dictionary<string, object> _values = new(Room, StringComparer.Ordinal);
    internal readonly List<CoinsChange> Changes = new(Room);

    internal ProgressBatch(IPreferenceStore store) { _store = store; }

    internal int PendingCount => _order.Count;

    internal void FillPending(List<KeyValuePair<string, object>> into)
    {
        foreach (var k in _order) into.Add(new KeyValuePair<string, object>(k, _values[k]));
    }

    /// <summary>Empty again, for the next transaction on <paramref name="store"/>.</summary>
    internal void Reset(IPreferenceStore store)
    {
        _store = store;
        _order.Clear();
        _values.Clear();
        Changes.Clear();
    }

    public int Coins => Math.Max(0, GetInt(SaveKeys.TotalCoins));

    public int GetInt(string key, int defaultValue = 0)
        => _values.TryGetValue(key, out var v) ? v as int? ?? defaultValue : _store.GetInt(key, defaultValue);

    public string GetString(string key, string defaultValue = "")
        => _values.TryGetValue(key, out var v) ? v as string ?? defaultValue : _store.GetString(key, defaultValue);

    public void SetInt(string key, int value) => Put(key, value);
    public void SetString(string key, string value) => Put(key, value ?? "");

    public void AddCoins(int amount, CoinSource source) => SetCoins(Progress.Saturate(Coins, amount), source);

    public bool TrySpend(int amount, CoinSource source)
    {
        if (amount < 0 || Coins < amount) return false;
        SetCoins(Coins - amount, source);
        return true;
    }

    public void SetCoins(int value, CoinSource source)
    {
        int before = Coins, after = Math.Max(0, value);
        Put(SaveKeys.TotalCoins, after);
        if (after != before) Changes.Add(new CoinsChange(before, after, source));
    }

    public void CountStation() => AddCounter(SaveKeys.StationCount, 1);
    public void AddDistance(int km) => AddCounter(SaveKeys.Distance, km);
    public void AddUnlockTrain(int amount) => AddCounter(SaveKeys.UnlockTrain, amount);
    public void CountShareRate() => AddCounter(SaveKeys.ShareRateCounter, 1);

    /// <summary>Adds to a saved counter, held in 0..int.MaxValue.</summary>
    public void AddCounter(string key, int amount) => Put(key, Progress.Saturate(GetInt(key), amount));

    private void Put(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!_values.ContainsKey(key)) _order.Add(key);
        _values[key] = value;
    }
}
