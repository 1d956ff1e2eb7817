/*
 * Checks what follows when the player's train rolls into a station's stop zone: whether it stops,
 * what is shown and paid, how doors and passengers move, and how the halt ends. The driving tests
 * build a game with one station through AtStation, roll the train in with LineDriver until the
 * state becomes Station, then step game time with RunFor to either side of the five-second mark.
 * The nearest-door rule is tested by calling GamePlayManager.NearestDoor directly. Static events
 * and level fields that a test touches are put back in a finally block, so they do not leak into
 * later tests.
 */
using System.Numerics;
using Ironway.Game.Core;
using Ironway.Game.Driving;
using Ironway.Game.Driving.Stations;
using Ironway.Game.Scenes;
using Ironway.Game.World;
using Ironway.Tests.Support;
using static Ironway.Tests.Stations.LineDriver;

namespace Ironway.Tests.Stations;

public class StationStopTests
{
    // the stop zone of a station stopping at 160 spans 146..150: the engine is in it while its front is in 146..~167
    private const float StopAt = 160;
    /// <summary>
    /// Front position at which the zone begins, 146 here; tests start a few units short of it so
    /// that the train enters at the speed they set.
    /// </summary>
    private const float ZoneStart = StopAt - StationTemplates.StopZoneBehind - StationTemplates.StopZoneLength / 2;

    private static TestGame AtStation(out StationTemplates.Built station, float trainAt, bool leftSide = true, float stopAt = StopAt)
    {
        // A lambda cannot capture an out parameter, so the callback fills this local, which is
        // copied out after the start.
        StationTemplates.Built built = null;
        var game = TestGame.StartWith(run => built = StationTemplates.Station(run, stopAt, leftSide), trainAt: trainAt).Drive();
        station = built;
        return game;
    }

    [Theory]
    [InlineData(1.5f, false)]   // speed units 0, but the wheel still rolls
    [InlineData(1.0f, true)]
    public void A_creeping_train_stops_at_the_station_only_when_its_wheel_is_slow_enough(float wheel, bool stops)
    {
        using var game = AtStation(out _, trainAt: ZoneStart - 3);
        Roll(game, wheel, 6);   // 6 to 9 units: well into the zone
        // Zero in both cases, so this value cannot tell them apart; only the wheel's speed
        // differs.
        Assert.Equal(0, game.PlayerTrain.m_fTrainSpeed);
        Assert.Equal(stops ? eGAME_STATE.Station : eGAME_STATE.GamePlay, game.State);
        // Proves that the faster train did reach the trigger, so the missing stop is not a missed
        // zone.
        if (!stops) Assert.True(game.PlayerTrain._scrEngineColliderScript.mb_IsStationTriggered);
    }

    [Fact]
    public void A_stop_shows_its_banners_halts_five_seconds_and_retires_the_station()
    {
        using var game = AtStation(out var station, trainAt: ZoneStart - 2);
        using var banners = new BannerLog(game);
        var states = new List<eGAME_STATE>();
        // The event is static, so the handler must come off in the finally block or later games
        // would keep adding to this list.
        GlobalVariables.GameStateChanged += states.Add;
        try
        {
            Assert.True(RollUntil(game, 1f, () => game.State == eGAME_STATE.Station, 10));
            Assert.Equal(1, game.Prefs.GetInt(SaveKeys.StationCount));
            Assert.Equal(1, GameManager.Instance.stationCount);
            Assert.False(station.Info._StationTrigger.enabled);   // the zone is used up at once
            // 4.9 s and then 0.2 s more bracket the end of the halt: still standing at 4.9,
            // driving again by 5.1.
            game.RunFor(4.9f);
            Assert.Equal(eGAME_STATE.Station, game.State);
            Assert.True(station.Info._StationStopPoint.activeSelf);
            game.RunFor(0.2f);
            Assert.Equal(eGAME_STATE.GamePlay, game.State);
            Assert.False(station.Info._StationStopPoint.activeSelf);
            Assert.False(station.Info._StationRoadBlocker.activeSelf);
            // The go-ahead banner trails the end of the halt: absent at 5.1 s, shown by 6.1 s.
            Assert.DoesNotContain("Go Ahead for Next Station", banners.Shown);
            game.RunFor(1.0f);
            Assert.Equal(new[] { "Station Reached", "+500 Coins", "Go Ahead for Next Station" }, banners.Shown);
            Assert.Equal(new[] { eGAME_STATE.Station, eGAME_STATE.GamePlay }, states);
        }
        finally { GlobalVariables.GameStateChanged -= states.Add; }
    }

    /// <summary>
    /// What the level countdown has been through by the time the train stops.
    /// </summary>
    public enum Countdown { Running, RanOutAndRestarted, Stopped }

    [Theory]
    [InlineData(Countdown.Running, 500)]
    [InlineData(Countdown.RanOutAndRestarted, 500)]
    [InlineData(Countdown.Stopped, 0)]
    public void The_free_run_pays_the_on_time_bonus_only_while_the_countdown_runs(Countdown countdown, int bonus)
    {
        using var game = AtStation(out _, trainAt: ZoneStart - 2);
        using var banners = new BannerLog(game);
        var timer = GameTimerHandler.Instance;
        // The roll to the zone covers 2 units at 1 unit a second, so 0.05 s runs out well before
        // the stop.
        if (countdown == Countdown.RanOutAndRestarted) timer.mf_LevelCompleteTimer = 0.05f;
        if (countdown == Countdown.Stopped) timer.isTimmerUpdate = false;
        // A non-zero starting total separates the two counters: with the bonus, the run's coins
        // read 500 and the saved total 540.
        GameManager.Instance.SetCoins(40);

        Assert.True(RollUntil(game, 1f, () => game.State == eGAME_STATE.Station, 10));
        Assert.Equal(bonus, game.Manager.InGameCoins);
        Assert.Equal(40 + bonus, game.Prefs.GetInt(SaveKeys.TotalCoins));
        Assert.Equal(bonus > 0, banners.Shown.Contains("+500 Coins"));
        Assert.False(timer.isTimmerUpdate);   // stopped by the stop, or never running

        // after the halt the next allowance is loaded and runs again
        game.RunFor(5.1f);
        Assert.True(timer.isTimmerUpdate);
        // The halt ends at about 5 s and the check comes at 5.1 s, so only a fraction of the new
        // allowance may be gone; the range tolerates one second.
        float allowance = LevelData.Instance.mf_TimeInSec[PatternManager.nextPatternId];
        Assert.InRange(timer.mf_LevelCompleteTimer, allowance - 1, allowance);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_doors_open_on_the_platform_side_and_close_after_the_halt(bool leftSide)
    {
        // the train passes the platform-side volume on its way in
        using var game = AtStation(out var station, trainAt: 95, leftSide: leftSide, stopAt: 240);
        // Stops the front 4 units short of the zone (222 against 226), past the side volume but
        // with the doors still untouched, so their closed positions can be recorded.
        RollTo(game, 240 - StationTemplates.StopZoneBehind - 6);
        var doors = game.PlayerTrain._CompartmentDoors[0];
        var near = leftSide ? doors._DoorLF : doors._DoorRF;
        var far = leftSide ? doors._DoorRF : doors._DoorLF;
        var nearBefore = near.transform.localPosition;
        var farBefore = far.transform.localPosition;
        Assert.Equal(leftSide, game.Manager.mb_IsStationLeftSide);

        Assert.True(RollUntil(game, 1f, () => game.State == eGAME_STATE.Station, 10));
        game.RunFor(1f);
        // The left door slides towards negative X and the right one towards positive X.
        float outward = leftSide ? -1 : 1;
        Assert.Equal(nearBefore.X + outward * TrainTemplates.DoorOpenX, near.transform.localPosition.X, 3);
        Assert.Equal(nearBefore.Z + TrainTemplates.DoorOpenZ, near.transform.localPosition.Z, 3);
        // Compared exactly, because the far door must not move at all, while the near one is
        // checked to three decimals.
        Assert.Equal(farBefore, far.transform.localPosition);

        // Six seconds after the stop, which leaves about one second beyond the halt for the doors
        // to close.
        game.RunFor(5f);
        Assert.Equal(nearBefore.X, near.transform.localPosition.X, 3);
        Assert.Equal(nearBefore.Z, near.transform.localPosition.Z, 3);
    }

    [Fact]
    public void Passengers_walk_to_the_nearest_door_and_board()
    {
        using var game = AtStation(out var station, trainAt: ZoneStart - 2);
        Assert.True(RollUntil(game, 1f, () => game.State == eGAME_STATE.Station, 10));
        // AtStation puts the platform on the left unless told otherwise, hence the left-hand
        // points.
        var points = game.PlayerTrain._LeftSideDoorPoints;
        var walkers = station.Passengers.Select(p => p._Character).ToList();
        // Without passengers the loop and Assert.All below would pass without checking anything.
        Assert.NotEmpty(walkers);
        var start = walkers.Select(w => w.transform.position).ToList();
        // Targets are worked out from the starting positions, before anyone moves, with the same
        // rule that is tested on its own below.
        var doors = start.Select(p => GamePlayManager.NearestDoor(p, points).transform.position).ToList();

        game.RunFor(2.05f);   // half way: 0.1 s of waiting, then 4 s of walking
        for (int i = 0; i < walkers.Count; i++)
        {
            Assert.True(walkers[i].activeSelf);
            float left = Vector3.Distance(walkers[i].transform.position, doors[i]);
            // About half of the way should remain: a walk of 10 units must have 4 to 6 left.
            Assert.InRange(left, Vector3.Distance(start[i], doors[i]) * 0.4f, Vector3.Distance(start[i], doors[i]) * 0.6f);
            Assert.True(walkers[i].GetComponent<CharacterAnimSelector>().walk);
        }
        game.RunFor(2.0f);
        Assert.All(walkers, w => Assert.False(w.activeSelf));
    }

    /// <summary>
    /// The expected number is an index into the distances, and -1 stands for no door at all.
    /// </summary>
    [Theory]
    [InlineData(new[] { 5f, 3f, 3f }, 1)]      // a tie: the earlier point wins
    [InlineData(new[] { 1000f, 1200f }, -1)]   // only points nearer than 1000 count
    [InlineData(new[] { 1200f, 999f }, 1)]
    public void The_nearest_door_is_the_closest_point_within_reach(float[] distances, int expected)
    {
        using var game = TestGame.StartWith(null);
        var points = distances.Select((d, i) =>
        {
            var p = new Ironway.Engine.GameObject("Point" + i);
            // Lying on the Z axis, the point is exactly d away from the origin used in the query.
            p.transform.position = new Vector3(0, 0, d);
            return p;
        }).ToList();
        var nearest = GamePlayManager.NearestDoor(Vector3.Zero, points);
        Assert.Equal(expected < 0 ? null : points[expected], nearest);
    }

    [Fact]
    public void The_last_station_of_a_level_ends_it_five_seconds_after_the_stop_with_the_doors_open()
    {
        using var game = AtStation(out var station, trainAt: ZoneStart - 2);
        using var banners = new BannerLog(game);
        // These fields are static and must be set before the train stops, since the stop is
        // handled differently in level mode.
        levelManager.LevelMode = true;
        levelManager.stationsreached = 0;
        // With one station in the level, the first stop is also the last.
        var level = new Ironway.Engine.GameObject("LevelManager").AddComponent(new levelManager { NumofStations = 1 });
        try
        {
            Assert.True(RollUntil(game, 1f, () => game.State == eGAME_STATE.Station, 10));
            var door = game.PlayerTrain._CompartmentDoors[0]._DoorLF.transform;
            game.RunFor(1f);
            var open = door.localPosition;
            game.RunFor(4.1f);
            Assert.Equal(eGAME_STATE.LevelComplete, game.State);
            Assert.Equal(1, levelManager.stationsreached);
            game.RunFor(2f);
            // Two seconds after completion the door is still where it stood one second into the
            // stop, so nothing closed it.
            Assert.Equal(open, door.localPosition);
            Assert.DoesNotContain("+500 Coins", banners.Shown);
            Assert.DoesNotContain("Go Ahead for Next Station", banners.Shown);
            // In the free run the stop point is switched off when the halt ends; here it stays on.
            Assert.True(station.Info._StationStopPoint.activeSelf);
        }
        finally
        {
            levelManager.LevelMode = false;
            levelManager.stationsreached = 0;
            levelManager.mee = null;
        }
    }
}
