using System.Globalization;
using Ironway.Engine;
using Ironway.Game.Core;

namespace Ironway.Game.Rewards;

/// <summary>
/// Keeps the moments the daily gift and the offline earnings were last offered, and measures the
/// time since. A moment is saved as the decimal text of a signed 64-bit number: the 100-nanosecond
/// intervals from 0001-01-01 00:00 to the moment in UTC, with the highest bit set to mark a moment
/// of the local clock (so the text is negative); reading converts it back with the clock's offset
/// in force at reading time.
/// </summary>
public class DateController : Component
{
    public static DateController Instance => RewardHub.Current?.Dates;

    public DateTimeOffset currentDate_OfflineEarnings;
    public DateTimeOffset currentDate_DailyGift;

    private const long LocalFlag = long.MinValue;
    private const long TicksMask = 0x3FFFFFFFFFFFFFFF;

    /// <summary>The local clock now.</summary>
    public DateTimeOffset Now => GameContext.Of(Runtime).Platform.Clock.Now;

    // before any scene's start: the menu's first report may ask for the moments already
    public override void Awake() => FirstLaunch();

    /// <summary>At the first launch both moments are written with the same moment; later launches leave them alone.</summary>
    public void FirstLaunch()
    {
        if (Runtime.Prefs.HasKey(SaveKeys.OfflineEarningsLastTime)) return;
        var now = Encode(Now);
        Runtime.Prefs.SetString(SaveKeys.DailyGiftLastTime, now);
        Runtime.Prefs.SetString(SaveKeys.OfflineEarningsLastTime, now);
    }

    public void SetDailyGiftLastTime() => Runtime.Prefs.SetString(SaveKeys.DailyGiftLastTime, Encode(Now));
    public void SetOfflineEarningLastTime() => Runtime.Prefs.SetString(SaveKeys.OfflineEarningsLastTime, Encode(Now));

    public TimeSpan GetTimeSpanDifference_DailyGift()
    {
        currentDate_DailyGift = Now;
        return Since(SaveKeys.DailyGiftLastTime, currentDate_DailyGift);
    }

    public TimeSpan GetTimeSpanDifference_OfflineEarnings()
    {
        currentDate_OfflineEarnings = Now;
        return Since(SaveKeys.OfflineEarningsLastTime, currentDate_OfflineEarnings);
    }

    /// <summary>Now minus the moment saved under <paramref name="key"/>: zero when there is none; a damaged one counts as now.</summary>
    private TimeSpan Since(string key, DateTimeOffset now)
    {
        var then = Read(key, now);
        var span = now - then;
        if (Runtime.Log.Enabled)
            Runtime.Log.Debug(FormattableString.Invariant($"{key}: old {then:O} new {now:O} span {span.TotalSeconds:0.#} s, {span.TotalMinutes:0.##} min, {span.TotalHours:0.###} h"));
        return span;
    }

    /// <summary>
    /// The moment saved under <paramref name="key"/> in the offset of <paramref name="now"/>; <paramref name="now"/>
    /// when there is none. A saved text that is not a moment counts as now and is written again, with one warning.
    /// </summary>
    public DateTimeOffset Read(string key, DateTimeOffset now)
    {
        var prefs = Runtime.Prefs;
        if (!prefs.HasKey(key)) return now;
        string text = prefs.GetString(key, "");
        if (TryDecode(text, now.Offset, out var moment)) return moment;
        Runtime.Log.Warn($"the saved moment {key} is not a moment ('{Shorten(text)}'): it counts as now and is saved again");
        prefs.SetString(key, Encode(now));
        return now;
    }

    private static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "…";

    /// <summary>The saved text of a local moment.</summary>
    public static string Encode(DateTimeOffset local) => (local.UtcTicks | LocalFlag).ToString(CultureInfo.InvariantCulture);

    /// <summary>A saved moment back in the clock's offset; false when the text is not one.</summary>
    public static bool TryDecode(string text, TimeSpan offset, out DateTimeOffset moment)
    {
        moment = default;
        if (string.IsNullOrWhiteSpace(text) || !long.TryParse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long bits)) return false;
        long ticks = bits & TicksMask;
        if (ticks > DateTime.MaxValue.Ticks) return false;
        try { moment = new DateTimeOffset(ticks, TimeSpan.Zero).ToOffset(offset); }
        catch (ArgumentOutOfRangeException) { return false; }
        return true;
    }
}
