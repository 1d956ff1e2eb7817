/*
 * Pins down the two sources of the game's wall clock: the --clock option, which keeps or supplies
 * an offset, and ScriptedClock, which advances with the runtime's time even while the game is
 * paused.
 */
using Ironway.Cli;
using Ironway.Engine;
using Ironway.Game.Core;
using Ironway.Host.Platform;
using Ironway.Tests.Support;

namespace Ironway.Tests.Platform;

public class WallClockTests
{
    /// <summary>
    /// The last column is the offset in minutes: +05:30 gives 5 × 60 + 30 = 330.
    /// </summary>
    [Theory]
    [InlineData("2027-01-01T10:00:00+05:30", 2027, 1, 1, 10, 0, 330)]
    [InlineData("2027-06-30T23:59:59-04:00", 2027, 6, 30, 23, 59, -240)]
    public void A_clock_option_with_an_offset_keeps_the_local_time_and_the_offset(string text, int y, int mo, int d, int h, int mi, int offsetMinutes)
    {
        var t = Options.Parse(new[] { "--clock", text }).Clock!.Value;
        Assert.Equal(new DateTime(y, mo, d, h, mi, t.Second), t.DateTime);
        Assert.Equal(TimeSpan.FromMinutes(offsetMinutes), t.Offset);
    }

    [Fact]
    public void A_clock_option_without_an_offset_is_this_machines_local_time()
    {
        var t = Options.Parse(new[] { "--clock", "2027-01-01T10:00:00" }).Clock!.Value;
        Assert.Equal(new DateTime(2027, 1, 1, 10, 0, 0), t.DateTime);
        // The offset is looked up for that date, not for today, since daylight saving can make
        // them differ.
        Assert.Equal(TimeZoneInfo.Local.GetUtcOffset(new DateTime(2027, 1, 1, 10, 0, 0)), t.Offset);
    }

    [Fact]
    public void The_set_clock_runs_with_the_game_and_on_through_a_pause()
    {
        using var game = TestGame.Start();
        var start = new DateTimeOffset(2027, 1, 1, 10, 0, 0, TimeSpan.FromHours(5.5));
        var clock = new ScriptedClock(start, game.Runtime.Time);
        var ctx = GameContext.Of(game.Runtime);
        ctx.Platform.Clock = clock;
        var before = ctx.Platform.Clock.Now;
        game.RunFor(1);
        game.Runtime.Time.timeScale = 0;           // paused
        game.RunFor(2);
        // One second of play plus two at timeScale 0 must add up to 3, so the clock cannot run on
        // scaled time.
        Assert.Equal(3, (ctx.Platform.Clock.Now - before).TotalSeconds, 2);
        Assert.Equal(start.Offset, ctx.Platform.Clock.Now.Offset);
    }
}
