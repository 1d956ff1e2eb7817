/*
 * Checks how two race trains share one GamePlayManager without driving each other. A test builds a
 * Race, usually calls Drive, then either hands a volume's collider straight to a train's handler
 * or lets a train run into a signal, and reads the result from the manager and the saved coins.
 * Throttle and brake come in pairs: f_DiffInSpeed and mb_IsBreak for the player, f_DiffInSpeed_AI
 * and mb_IsAIBreak for the opponent. The armed branch (mDirectionToChange) and the junction index
 * (mi_DirectionChangeArrayVal) are common to both trains. Signals and volumes are created in the
 * callback given to Race.Start, while the scene is built.
 */
using Ironway.Engine;
using Ironway.Engine.Physics;
using Ironway.Game.Core;
using Ironway.Game.Driving.Signals;
using Ironway.Game.Opponents;
using Ironway.Game.Scenes;
using Ironway.Game.Ui.Gameplay;
using Ironway.Game.World;
using Ironway.Tests.Support;
using S = Ironway.Game.Scenes.FreeModeScene.Stretch;

namespace Ironway.Tests.Opponents;

/// <summary>The opponent's decisions at junctions: the roll, decoys, and the race's junction lists.</summary>
public class RaceJunctionTests
{
    /// <summary>
    /// Enough passes to judge a chance of 25 in 100: about 100 misses are expected, with a standard
    /// deviation near 9 (the root of 400 × 0.25 × 0.75).
    /// </summary>
    private const int Rolls = 400;

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(4, false)]
    public void From_level_three_the_opponent_switches_every_junction_and_below_it_misses_about_one_in_four(int level, bool fallible)
    {
        // Filled by the callback while Race.Start runs, so its direction can be set only after
        // Start has returned.
        TriggerPropertiesForTrain arm = null;
        using var race = Race.Start(level, run => arm = Race.Volume(run, eTRIGGER_STATE.DirectionChangeEnable));
        arm.mDirection = eDIRECTION_TO_CHANGE.Left;
        // One entry for each pass: a switch moves the index on by one and a request past the end
        // of the list is ignored, so levels 3 and 4 use up all 400 entries.
        race.Themes.trackChangePlayer2 = Enumerable.Range(0, Rolls).Select(_ => new TrackInfo()).ToArray();
        var volume = arm.GetComponent<Collider>();
        var gm = race.Gm;
        int misses = 0;
        for (int i = 0; i < Rolls; i++)
        {
            // The index is read afresh on each pass because a miss leaves it where it was: after
            // 10 passes with 3 misses it stands at 7, not 10.
            int before = gm.mi_DirectionChangeArrayVal;
            race.OpponentHandler.OnTriggerEnter(volume);
            int roll = race.OpponentHandler.chancesToFail;
            Assert.InRange(roll, 0, 99);
            bool switched = gm.mi_DirectionChangeArrayVal == before + 1;
            // A roll of 24 misses at level 2 and a roll of 25 switches; at level 3 both switch,
            // although the roll is still made.
            Assert.Equal(!(fallible && roll < 25), switched);
            // a missed junction stays armed for the player; a switched one is done
            Assert.Equal(switched ? eDIRECTION_TO_CHANGE.None : eDIRECTION_TO_CHANGE.Left, gm.mDirectionToChange);
            if (!switched) misses++;
        }
        // The band reaches 30 to either side of the expected 100, more than three standard
        // deviations, so chance alone seldom fails the test.
        if (fallible) Assert.InRange(misses, 70, 130);
        else Assert.Equal(0, misses);
    }

    /// <summary>
    /// The decoy flag decides the branch whichever train enters: with it mFakeDirection (Right) is
    /// armed, without it mDirection (Left). The opponent at a real junction is not among the rows
    /// because that is the case that rolls.
    /// </summary>
    [Theory]
    [InlineData(true, true, eDIRECTION_TO_CHANGE.Right)]     // the opponent on a decoy: the decoy's branch
    [InlineData(false, false, eDIRECTION_TO_CHANGE.Left)]    // the player's train: never a decision of its own
    [InlineData(true, false, eDIRECTION_TO_CHANGE.Right)]
    public void A_decoy_or_the_players_train_arms_the_branch_without_a_roll(bool decoy, bool opponent, eDIRECTION_TO_CHANGE armed)
    {
        TriggerPropertiesForTrain arm = null;
        using var race = Race.Start(4, run => arm = Race.Volume(run, eTRIGGER_STATE.DirectionChangeEnable));
        arm.mDirection = eDIRECTION_TO_CHANGE.Left;
        arm.mb_IsFakeDirectionAvalaiable = decoy;
        arm.mFakeDirection = eDIRECTION_TO_CHANGE.Right;
        race.Themes.trackChangePlayer2 = new[] { new TrackInfo() };
        var handler = opponent ? race.OpponentHandler : race.PlayerHandler;
        // Outside the 0 to 99 a roll can give, so finding -1 afterwards proves that no roll was
        // made.
        handler.chancesToFail = -1;
        handler.OnTriggerEnter(arm.GetComponent<Collider>());
        Assert.Equal(armed, race.Gm.mDirectionToChange);
        Assert.Equal(-1, handler.chancesToFail);
        // Arming alone does not move the index; that takes a direction request which matches the
        // armed branch.
        Assert.Equal(0, race.Gm.mi_DirectionChangeArrayVal);
    }

    /// <summary>Two junctions far ahead: the first stands for the player's list, the second for the opponent's.</summary>
    private static readonly S[] TwoJunctions =
    {
        new(1200), new(60, -300, Junction: eDIRECTION_TO_CHANGE.Left), new(60, 300),
        new(400), new(60, -300, Junction: eDIRECTION_TO_CHANGE.Left), new(60, 300), new(600),
    };

    /// <summary>
    /// Asks for both signs of a thrown junction, the new track's first collider switched on and the
    /// handler's first child hidden, so a half-done switch counts as not switched.
    /// </summary>
    private static bool Switched(JunctionBuilder.Built j) =>
        j.Handler._NewTrack.GetChild(0).GetComponent<Collider>().enabled && !j.Handler.transform.GetChild(0).gameObject.activeSelf;

    /// <summary>
    /// The first flag picks which of the two request methods is called, and both must give the same
    /// result. The second marks the player's handler as AI, in which case the one request throws
    /// the opponent's junction as well.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void A_matching_request_switches_the_players_junction_and_both_trains_count_on_by_one(bool fromOpponent, bool playerMarkedAI)
    {
        using var race = Race.Start(4, line: TwoJunctions);
        var mine = race.Run.Junctions[0];
        var theirs = race.Run.Junctions[1];
        // Mind the numbering: trackChangePlayer2 holds the player's junction and
        // trackChangePlayer1 the opponent's. Each list has a single entry, so index 1 is already
        // past the end.
        race.Themes.trackChangePlayer2 = new[] { new TrackInfo { trackChanger = mine.Handler } };
        race.Themes.trackChangePlayer1 = new[] { new TrackInfo { trackChanger = theirs.Handler } };
        race.PlayerHandler.isAI = playerMarkedAI;
        race.Drive();
        var gm = race.Gm;
        void Ask(eDIRECTION_TO_CHANGE d) { if (fromOpponent) gm.ChangeAIDirection(d); else gm.CalculateDirectionChange(d, false); }

        // Armed by hand, as no train has to reach the junction; a request counts only if it names
        // this same branch.
        gm.mDirectionToChange = eDIRECTION_TO_CHANGE.Left;
        Ask(eDIRECTION_TO_CHANGE.Right);                       // not the armed branch
        Assert.False(Switched(mine));
        Assert.Equal(0, gm.mi_DirectionChangeArrayVal);

        Ask(eDIRECTION_TO_CHANGE.Left);
        // The request uses entry 0, then raises the index to 1 and clears the armed branch. The
        // index rises by one even when two junctions were thrown.
        Assert.True(Switched(mine));
        Assert.Equal(playerMarkedAI, Switched(theirs));
        Assert.Equal(1, gm.mi_DirectionChangeArrayVal);
        Assert.Equal(eDIRECTION_TO_CHANGE.None, gm.mDirectionToChange);

        // past the end of the list nothing happens and the branch stays armed
        gm.mDirectionToChange = eDIRECTION_TO_CHANGE.Left;
        Ask(eDIRECTION_TO_CHANGE.Left);
        Assert.Equal(1, gm.mi_DirectionChangeArrayVal);
        Assert.Equal(eDIRECTION_TO_CHANGE.Left, gm.mDirectionToChange);
        Assert.Equal(playerMarkedAI, Switched(theirs));
    }
}

/// <summary>The opponent's brake and throttle at race signals and stations, driven along the line.</summary>
public class RaceSignalTests
{
    /// <summary>
    /// With the default lead of 150 the alert volume lies at 570, which leaves the opponent, placed
    /// at 320, a run-up before it meets the signal.
    /// </summary>
    private const float SignalAt = 720;

    /// <summary>
    /// The callback fills a local first because a lambda may not capture an out parameter. The
    /// throttle is set after Drive, so the opponent is under way when it reaches the alert.
    /// </summary>
    private static Race Racing(int level, float redSeconds, out SignalParts signal, float alertLead = 150)
    {
        SignalParts s = null;
        var race = Race.Start(level, run => s = Race.RaceSignal(run, SignalAt, redSeconds, alertLead)).Drive();
        signal = s;
        race.Gm.f_DiffInSpeed_AI = 1;   // already running when it meets the signal
        return race;
    }

    /// <summary>
    /// The throttle after the stop depends on the level: 0.5 at level 0, 0.7 at level 1 and full at
    /// level 3.
    /// </summary>
    [Theory]
    [InlineData(0, 0.5f)]
    [InlineData(1, 0.7f)]
    [InlineData(3, 1f)]
    public void The_opponent_brakes_two_seconds_after_a_race_signal_and_sets_off_at_its_speed_when_the_red_time_is_over(int level, float speed)
    {
        using var race = Racing(level, 8f, out var signal);
        var gm = race.Gm;
        Assert.True(race.Game.RunUntil(() => signal.Handler.mCurrentSignal == e_TRAIN_SIGNAL.Red, 60), "never reached the signal");
        Assert.False(signal.Alert.enabled);

        // Stops at 1.9 s and then 2.1 s after the signal turned red, to bracket the two-second
        // delay before the brake.
        race.Game.RunFor(1.9f);
        Assert.False(gm.mb_IsAIBreak);
        Assert.Equal(1f, gm.f_DiffInSpeed_AI);
        race.Game.RunFor(0.2f);
        Assert.True(gm.mb_IsAIBreak);
        Assert.Equal(-1f, gm.f_DiffInSpeed_AI);
        Assert.False(gm.mb_IsBreak, "the player's brake is its own");

        // Now 7.8 s into the 8 s of red: the train must have come to a stand short of the mast
        // while the signal still holds it.
        race.Game.RunFor(5.7f);
        Assert.Equal(0, race.Opponent.m_fTrainSpeed);
        Assert.True(Race.Front(race.Opponent) < SignalAt, "stopped before the signal");
        Assert.Equal(e_TRAIN_SIGNAL.Red, signal.Handler.mCurrentSignal);

        // At 8.1 s the red time is over. Green switches off the exit volume, and so the opponent
        // can pass the mast below with the race still in GamePlay.
        race.Game.RunFor(0.3f);
        Assert.Equal(e_TRAIN_SIGNAL.Green, signal.Handler.mCurrentSignal);
        Assert.False(signal.Exit.enabled);
        Assert.False(gm.mb_IsAIBreak);
        Assert.Equal(speed, gm.f_DiffInSpeed_AI);
        Assert.True(race.Game.RunUntil(() => Race.Front(race.Opponent) > SignalAt + 20, 90), "never set off again");
        Assert.Equal(eGAME_STATE.GamePlay, race.Game.State);
    }

    /// <summary>
    /// Here the red time ends before the two-second brake delay or together with it. At 2.1 s the
    /// signal is therefore green while the brake is on, and no later green follows to lift it.
    /// </summary>
    [Theory]
    [InlineData(1.5f)]
    [InlineData(2f)]
    public void A_red_time_of_two_seconds_or_less_leaves_the_opponent_braked(float redSeconds)
    {
        using var race = Racing(4, redSeconds, out var signal);
        var gm = race.Gm;
        Assert.True(race.Game.RunUntil(() => signal.Handler.mCurrentSignal == e_TRAIN_SIGNAL.Red, 60));
        race.Game.RunFor(2.1f);
        Assert.Equal(e_TRAIN_SIGNAL.Green, signal.Handler.mCurrentSignal);
        Assert.True(gm.mb_IsAIBreak);
        Assert.Equal(-1f, gm.f_DiffInSpeed_AI);
        // Ten more seconds show that the brake is not released late and that the train comes to a
        // full stop.
        race.Game.RunFor(10f);
        Assert.True(gm.mb_IsAIBreak);
        Assert.Equal(0, race.Opponent.m_fTrainSpeed);
        Assert.Equal(eGAME_STATE.GamePlay, race.Game.State);
    }

    /// <summary>
    /// The board kind alone sets the platform side, whichever train enters. The last row sends the
    /// player's handler in: the side is still set, but the opponent's brake and throttle stay as
    /// they were.
    /// </summary>
    [Theory]
    [InlineData(eTRIGGER_STATE.LeftTrainStationTrigger, true, true)]
    [InlineData(eTRIGGER_STATE.RightTrainStationTrigger, true, false)]
    [InlineData(eTRIGGER_STATE.LeftTrainStationTrigger, false, true)]
    public void A_station_board_sets_the_platform_side_and_the_opponent_brakes_two_seconds_later(eTRIGGER_STATE kind, bool opponent, bool left)
    {
        TriggerPropertiesForTrain board = null;
        using var race = Race.Start(4, run => board = Race.Volume(run, kind)).Drive();
        var gm = race.Gm;
        // Starts on the opposite side, so the check passes only if the handler wrote the value.
        gm.mb_IsStationLeftSide = !left;
        // Neither full throttle nor the -1 of braking, so an untouched throttle can be told from a
        // changed one.
        gm.f_DiffInSpeed_AI = 0.5f;
        (opponent ? race.OpponentHandler : race.PlayerHandler).OnTriggerEnter(board.GetComponent<Collider>());
        Assert.Equal(left, gm.mb_IsStationLeftSide);
        race.Game.RunFor(1.9f);
        Assert.False(gm.mb_IsAIBreak);
        race.Game.RunFor(0.2f);
        Assert.Equal(opponent, gm.mb_IsAIBreak);
        Assert.Equal(opponent ? -1f : 0.5f, gm.f_DiffInSpeed_AI);
        Assert.False(gm.mb_IsBreak);
    }

    [Theory]
    [InlineData(true, eGAME_STATE.LevelComplete, 750)]    // the opponent ran it: the player wins the route's prize
    [InlineData(false, eGAME_STATE.LevelFailed, 0)]       // the player ran it: the race is lost
    public void Running_a_red_race_signal_ends_the_race(bool opponentRuns, eGAME_STATE result, int prize)
    {
        SignalParts signal = null;
        // the alert is too close to stop in; the player's train has the line to itself when it is the one running
        using var race = Race.Start(4, run => signal = Race.RaceSignal(run, 600, 30f, alertLead: 12), opponentAt: opponentRuns ? Race.OpponentAt : 1500).Drive();
        using var banners = new BannerLog(race.Game);
        var saved = GameManager.Instance;
        // The prize of 750 belongs to this route: 100 coins become 850 when the opponent runs the
        // red signal and stay 100 when the player does.
        saved.pathIndex = 1;
        saved.SetCoins(100);
        if (opponentRuns) race.Gm.f_DiffInSpeed_AI = 1;
        else race.Game.SetSlider(HudNames.Accelerometer, 1f);
        Assert.True(race.Game.RunUntil(() => race.Game.State != eGAME_STATE.GamePlay, 90), "the race never ended");
        Assert.Equal(result, race.Game.State);
        Assert.Contains("Signal broke.", banners.Shown);
        Assert.Equal(100 + prize, saved.totalCoins);
        // The prize must reach the preferences too, not just the total in memory.
        Assert.Equal(100 + prize, race.Game.Prefs.GetInt(SaveKeys.TotalCoins));
    }

    [Fact]
    public void A_race_is_decided_once()
    {
        // The opponent waits at 1500, beyond the player's signal at 500 and short of its own at
        // 1900. Its throttle is not touched, so the player's loss comes first.
        SignalParts mine = null, theirs = null;
        using var race = Race.Start(4, run =>
        {
            mine = Race.RaceSignal(run, 500, 30f, alertLead: 12);
            theirs = Race.RaceSignal(run, 1900, 30f, name: "OpponentSignal");
        }, opponentAt: 1500).Drive();
        var saved = GameManager.Instance;
        saved.SetCoins(100);
        race.Game.SetSlider(HudNames.Accelerometer, 1f);
        Assert.True(race.Game.RunUntil(() => race.Game.State == eGAME_STATE.LevelFailed, 60));
        // Opened after the loss, so the banner for the player's own signal is not counted.
        using var banners = new BannerLog(race.Game);
        // the opponent runs its own red signal after the player has lost
        theirs.Handler.SetSignalToRed();
        // Entering the exit volume of a red signal is what would decide a race; here the result,
        // the coins and the banners must stay as they are.
        race.OpponentHandler.OnTriggerEnter(theirs.Exit);
        race.Game.RunFor(1f);
        Assert.Equal(eGAME_STATE.LevelFailed, race.Game.State);
        Assert.Equal(100, saved.totalCoins);
        Assert.Empty(banners.Shown);
    }
}

/// <summary>What each race train reads and which train a volume acts on.</summary>
public class RaceTrainTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Only_a_train_marked_as_the_opponent_drives_on_the_opponents_throttle(bool marked)
    {
        using var race = Race.Start(4, opponentIsAI: marked).Drive();
        var gm = race.Gm;
        // Both fronts are noted before the throttle opens: a marked opponent must gain more than 5
        // in six seconds, while the player's train, whose own throttle is not moved, must stay
        // put.
        float start = Race.Front(race.Opponent), playerStart = Race.Front(race.Player);
        gm.f_DiffInSpeed_AI = 1;
        race.Game.RunFor(6);
        Assert.Equal(marked, Race.Front(race.Opponent) > start + 5);
        Assert.Equal(playerStart, Race.Front(race.Player), 0.01f);

        // and the opponent's brake holds only the opponent
        gm.mb_IsAIBreak = true;
        // The player's throttle is opened while the opponent's brake is on, so each getter shows
        // which pair of fields its train reads. With the opponent's at 0.25, a marked train
        // returns 0.25 and an unmarked one the player's 1.
        gm.f_DiffInSpeed = 1;
        Assert.Equal(marked, race.Opponent.getBreak);
        Assert.False(race.Player.getBreak);
        Assert.Equal(1f, race.Player.getSpeed);
        gm.f_DiffInSpeed_AI = 0.25f;
        Assert.Equal(marked ? 0.25f : 1f, race.Opponent.getSpeed);
    }

    [Fact]
    public void A_handler_on_another_object_marks_its_train_too()
    {
        using var race = Race.Start(4, opponentIsAI: false);
        // The mark follows the handler's _trainMovementScript reference, not the object the
        // handler sits on, and it is read live: clearing isAI unmarks the train at once.
        var elsewhere = new GameObject("RaceBrain").AddComponent(new TrainCollisionMultiPlayerHandler { isAI = true, _trainMovementScript = race.Player });
        Assert.True(race.Player.IsAITrain);
        elsewhere.isAI = false;
        Assert.False(race.Player.IsAITrain);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_speed_limit_applies_to_the_train_that_passed_it(bool opponent)
    {
        TriggerPropertiesForTrain sign = null;
        using var race = Race.Start(4, run => { sign = Race.Volume(run, eTRIGGER_STATE.SpeedLimiter); sign.SpeedLimit = 30; }).Drive();
        (opponent ? race.OpponentHandler : race.PlayerHandler).OnTriggerEnter(sign.GetComponent<Collider>());
        // 60 is the limit both trains start with; the sign's 30 may reach only the train whose
        // handler entered the volume.
        Assert.Equal(opponent ? 30 : 60, race.Opponent.m_iSpeedLimiterValue);
        Assert.Equal(opponent ? 60 : 30, race.Player.m_iSpeedLimiterValue);
    }

    [Fact]
    public void Leaving_a_station_zone_spends_it_and_leaving_a_horn_zone_closes_it()
    {
        TriggerPropertiesForTrain stop = null, horn = null;
        using var race = Race.Start(4, run => { stop = Race.Volume(run, eTRIGGER_STATE.StationStop, "Stop"); horn = Race.Volume(run, eTRIGGER_STATE.Horn, "Horn"); }).Drive();
        var h = race.OpponentHandler;
        var stopBox = stop.GetComponent<Collider>();
        h.OnTriggerEnter(stopBox);
        Assert.True(h.mb_IsStationTriggered);
        // The handler keeps the collider while the train is inside the zone and drops it on
        // leaving.
        Assert.Same(stopBox, h._cCollider);
        h.OnTriggerExit(stopBox);
        Assert.False(h.mb_IsStationTriggered);
        Assert.Null(h._cCollider);
        // A spent station loses just its collider, whereas the horn zone below has its whole
        // object deactivated.
        Assert.False(stopBox.enabled);

        h.OnTriggerEnter(horn.GetComponent<Collider>());
        Assert.True(race.Gm.mb_HornEnabled);
        h.OnTriggerExit(horn.GetComponent<Collider>());
        Assert.False(horn.gameObject.activeSelf);
    }
}
