/*
 * Drives a run into an obstacle and checks what follows: the crash popup with its draining bar,
 * the rewarded video behind the continue button, the reverse run and the return to the driver.
 * RockRun and CrashIntoTheRock bring a game to the popup, and WatchTheVideo takes it on into the
 * reverse run. A crash is the manager's levelCrashed flag while the state stays GamePlay; the
 * state turns to LevelFailed when the player gives up or the bar runs out. Direction and reverse
 * time are static, so they are read through their types and not through the game.
 */
using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.Physics;
using Ironway.Engine.Render;
using Ironway.Engine.UI;
using Ironway.Game.Ads;
using Ironway.Game.Core;
using Ironway.Game.Driving;
using Ironway.Game.Driving.Stations;
using Ironway.Game.Ui.Effects;
using Ironway.Game.Ui.Gameplay;
using Ironway.Game.World;
using Ironway.Tests.Support;

namespace Ironway.Tests.Results;

public class CrashRecoveryTests
{
    private const float RockAt = 320;

    /// <summary>A straight line with a rock across it, driving towards it.</summary>
    private static TestGame RockRun()
    {
        var game = TestGame.StartWith(run =>
        {
            var rock = run.Place("TestRock", RockAt);
            rock.tag = Tags.Obstacle;
            // The box is centred 1.5 up and 3 high, so it reaches from the rock's base to 3 above
            // it. The Obstacle tag goes on the same object as the collider.
            rock.AddComponent(new BoxCollider { center = new Vector3(0, 1.5f, 0), size = new Vector3(4, 3, 2) });
        }).Drive();
        return game;
    }

    private static RailVehicle Vehicle(TestGame g) => g.PlayerTrain.GetComponentInParent<RailVehicle>();
    /// <summary>
    /// The test line runs along Z, so a smaller value means the train has backed away.
    /// </summary>
    private static float Nose(TestGame g) => g.PlayerTrain.transform.position.Z;
    private static ButtonAnims Popup(TestGame g, string name) => g.Find(name).GetComponent<ButtonAnims>();
    private static LevelCrashTimer Bar(TestGame g) => g.Find(HudNames.LevelCrashed).GetComponentInChildren<LevelCrashTimer>(true);

    private static void CrashIntoTheRock(TestGame game)
    {
        // The hit sets the slider back to 0, so a test that wants to drive on has to set it again.
        game.SetSlider(HudNames.Accelerometer, 0.7f);
        Assert.True(game.RunUntil(() => game.Manager.levelCrashed, 60), "the train should hit the rock");
    }

    /// <summary>Presses continue and lets the stand-in video play to its end.</summary>
    private static void WatchTheVideo(TestGame game)
    {
        // The video holds the game at time scale 0 while its own time goes on, which is why RunFor
        // can bring it to its end. The 0.1 s on top lets the closing happen and already counts
        // towards the reverse run that follows.
        game.Click(HudNames.ContinueCrash);
        Assert.True(game.Find(AdNames.RewardedVideoCanvas).GetComponent<Canvas>().enabled);
        Assert.Equal(0f, game.Runtime.Time.timeScale);
        game.RunFor(AdsFixture.VideoSeconds + 0.1f);
        Assert.Null(game.Runtime.FindIncludingInactive(AdNames.RewardedVideoCanvas));
        Assert.Equal(1f, game.Runtime.Time.timeScale);
    }

    [Fact]
    public void A_hit_stops_the_train_dead_under_the_crash_popup_while_the_run_stays_in_play()
    {
        using var game = RockRun();
        CrashIntoTheRock(game);
        Assert.Equal(eGAME_STATE.GamePlay, game.State);
        Assert.True(Popup(game, HudNames.LevelCrashed).IsShown);
        Assert.True(Bar(game).timerStarted);
        Assert.Equal(0f, game.Find(HudNames.Accelerometer).GetComponent<Slider>().value);
        // A further second shows that the train stays at rest and does not pick up speed again
        // under the popup.
        game.RunFor(1);
        Assert.Equal(0f, Vehicle(game).speed);
        Assert.Contains(("popup", HudNames.LevelCrashed), FreeRunEvents(game));
    }

    /// <summary>
    /// Follows one crash through the whole cycle in order: popup, video, reverse, normal driving,
    /// second crash. Each stage starts from what the one before left behind, so the steps can't be
    /// reordered.
    /// </summary>
    [Fact]
    public void Continue_backs_away_for_the_set_time_then_hands_the_train_back_and_a_second_crash_opens_the_popup_again()
    {
        using var game = RockRun();
        CrashIntoTheRock(game);
        float crashedAt = Nose(game);
        // The hit itself picks this length: 8 s for a fixed obstacle, 10 s for a traffic train.
        Assert.Equal(8, GamePlayManager.normalDirectionDuration);
        game.RunFor(2);   // a little of the bar is used up before deciding
        WatchTheVideo(game);

        // the reverse run: full power backwards, the popup gone, the alert up
        var gm = game.Manager;
        Assert.True(gm.isReverse);
        Assert.Equal(-1, LevelEnabler.TrainDirection);
        Assert.False(Popup(game, HudNames.LevelCrashed).IsShown);
        Assert.False(Bar(game).timerStarted);
        Assert.True(game.Find(HudNames.CrashResetAlert).GetComponent<Text>().enabled);
        Assert.DoesNotContain(game.Runtime.FindObjectsOfType<ParticleEffect>(true), p => p.gameObject.tag == Tags.Explosions);
        // With the 0.1 s left over from the video this makes about 7.6 s, still short of the 8.
        game.RunFor(7.5f);
        Assert.True(gm.isReverse);
        Assert.True(Nose(game) < crashedAt - 10, "the train should have backed away");

        // back to normal: stopped, released, forward, the rock solid again
        game.RunFor(0.6f);
        // The further 0.6 s carry the run past 8 s, to about 8.2.
        Assert.False(gm.isReverse);
        Assert.False(gm.levelCrashed);
        Assert.Equal(1, LevelEnabler.TrainDirection);
        Assert.Equal(0f, Vehicle(game).speed);
        Assert.Equal(0f, game.Find(HudNames.Accelerometer).GetComponent<Slider>().value);
        Assert.False(game.Find(HudNames.CrashResetAlert).GetComponent<Text>().enabled);
        // The collider that was hit is held in a static while the train backs away from it; it has
        // to be enabled again or the next run would pass through the rock.
        Assert.True(TrainCollisionHandler.disabledCollider.enabled);
        // A body at FrozenDrag is held in place; a lower drag on each one means that the train can
        // move.
        Assert.All(gm.selectedBodies, b => Assert.True(b.drag < GamePlayManager.FrozenDrag));

        // the driver has the train again, and the rock still stands: a second crash, a full bar
        float before = Nose(game);
        game.SetSlider(HudNames.Accelerometer, 0.5f);
        game.RunFor(2);
        Assert.True(Nose(game) > before, "the train should drive forward again");
        Assert.True(game.RunUntil(() => gm.levelCrashed, 60), "the rock should stop the train again");
        Assert.True(Popup(game, HudNames.LevelCrashed).IsShown);
        // The first crash used up 2 s of its bar, so a full one here proves that the bar restarts
        // and does not resume. The check comes on the frame of the hit, before the drain shows in
        // two decimals.
        Assert.Equal(1f, Bar(game).Fill, 2);
        Assert.Equal(eGAME_STATE.GamePlay, game.State);
    }

    [Fact]
    public void Backing_away_into_a_station_makes_no_stop_while_reversing()
    {
        using var game = TestGame.StartWith(run =>
        {
            // The stop point at 280 lies 50 before the rock at 330, near enough for the reverse
            // run to reach it.
            Ironway.Game.Driving.Stations.StationTemplates.Station(run, stopAt: 280, leftSide: true, name: "Testford", piece: run.PieceAt(280), seed: 1);
            var rock = run.Place("TestRock", 330);
            rock.tag = Tags.Obstacle;
            rock.AddComponent(new BoxCollider { center = new Vector3(0, 1.5f, 0), size = new Vector3(4, 3, 2) });
        }).Drive();
        game.SetSlider(HudNames.Accelerometer, 0.5f);
        Assert.True(game.RunUntil(() => game.Manager.levelCrashed, 60), "the train should run through the station into the rock");
        WatchTheVideo(game);
        // the train backs into the platform's stop zone and stands there when handed back:
        // no stop while it reverses, the stop is taken once it is back to normal
        float low = float.MaxValue;
        // Steps one frame at a time so that a stop taken at any moment of the reverse run is
        // caught. The loop ends at the first Station state or after 600 frames, and low keeps the
        // furthest point reached.
        for (int i = 0; i < 10 * 60 && game.State != eGAME_STATE.Station; i++)
        {
            game.Frames(1);
            low = MathF.Min(low, Nose(game));
            if (game.Manager.isReverse) Assert.True(game.State != eGAME_STATE.Station, $"a stop while reversing, at {Nose(game)}");
        }
        // 270 is ten past the stop point in reverse, so the train did cross the zone where a stop
        // could have been made.
        Assert.True(low < 270, $"the train should have backed into the station, it got to {low}");
        Assert.False(game.Manager.isReverse);
    }

    [Fact]
    public void A_video_closed_early_leaves_the_popup_and_its_bar_running()
    {
        using var game = RockRun();
        CrashIntoTheRock(game);
        game.Click(HudNames.ContinueCrash);
        game.RunFor(1);
        // Read while the video still holds the game, then compared after a second of play, when
        // the bar must have gone down again.
        float fill = Bar(game).Fill;
        game.Click(AdNames.CloseVideo);
        game.Frames(1);
        Assert.False(game.Manager.isReverse);
        Assert.True(Popup(game, HudNames.LevelCrashed).IsShown);
        Assert.Equal(1f, game.Runtime.Time.timeScale);
        game.RunFor(1);
        Assert.True(Bar(game).Fill < fill, "the bar should go on draining");
        // the video answered once: no late success turns up
        game.RunFor(AdsFixture.VideoSeconds);
        Assert.False(game.Manager.isReverse);
    }

    [Fact]
    public void With_every_ad_network_failing_the_player_is_told_and_the_crash_popup_goes_on()
    {
        using var game = TestGame.StartWith(run =>
        {
            var rock = run.Place("TestRock", RockAt);
            rock.tag = Tags.Obstacle;
            // The three networks are set up before the scene loads, and none of them ever delivers
            // an ad.
            rock.AddComponent(new BoxCollider { center = new Vector3(0, 1.5f, 0), size = new Vector3(4, 3, 2) });
        }, beforeScene: rt => AdsFixture.Networks(rt, AdsFixture.Never, AdsFixture.Never, AdsFixture.Never)).Drive();
        game.Runtime.MakeCurrent();
        var ads = new List<string>();
        // Listening starts before the first press, so the list holds one entry for each refused
        // request and the count at the end can tell two presses apart.
        GameContext.Of(game.Runtime).Run.AdHappened += ads.Add;
        CrashIntoTheRock(game);
        game.Click(HudNames.ContinueCrash);
        game.Frames(2);
        Assert.Contains("not available rewarded", ads);
        Assert.Null(game.Runtime.FindIncludingInactive(AdNames.RewardedVideoCanvas));
        // the game's own toast says it (the ads' fallback toast is for a run without one)
        Assert.Equal(AdController.NotAvailableMessage, game.Text(Ironway.Game.Services.ServiceNames.ToastTxt));
        // With no video shown the time scale is not touched, so the bar drains on without a pause.
        Assert.Equal(1f, game.Runtime.Time.timeScale);
        Assert.True(Popup(game, HudNames.LevelCrashed).IsShown);
        float fill = Bar(game).Fill;
        game.RunFor(1);
        Assert.True(Bar(game).Fill < fill, "the bar should go on draining");
        // pressing again is heard again
        game.Click(HudNames.ContinueCrash);
        game.Frames(2);
        Assert.Equal(2, ads.Count(a => a == "not available rewarded"));
    }

    /// <summary>
    /// The ways a run can end while the video is still open and its answer still to come.
    /// </summary>
    public enum Ending { LeftFromTheExitPopup, FailedWhileThePopupWaits, Completed }

    [Theory]
    [InlineData(Ending.LeftFromTheExitPopup)]
    [InlineData(Ending.FailedWhileThePopupWaits)]
    [InlineData(Ending.Completed)]
    public void A_video_answer_after_the_run_ended_changes_nothing_and_the_game_stays_still_under_the_video(Ending ending)
    {
        using var game = RockRun();
        CrashIntoTheRock(game);
        game.Click(HudNames.ContinueCrash);
        Assert.Equal(0f, game.Runtime.Time.timeScale);
        var expected = ending == Ending.Completed ? eGAME_STATE.LevelComplete : eGAME_STATE.LevelFailed;
        switch (ending)
        {
            case Ending.LeftFromTheExitPopup:
                // the run's way back opened under the video (the back key itself belongs to the video while it plays)
                game.Runtime.MakeCurrent();
                game.Manager.OnButtonClick(ButtonNames.TarvexBackButton);
                game.Frames(2);
                Assert.Equal(eGAME_STATE.ExitPopUp, game.State);
                game.Click(ButtonNames.Exit);
                break;
            // The crash has already set levelCrashed, so this call fails the run instead of
            // opening the crash popup.
            case Ending.FailedWhileThePopupWaits: game.Manager.OnLevelFailed(); break;
            case Ending.Completed: game.Manager.OnLevelCompleted(); break;
        }
        game.Frames(2);
        Assert.Equal(expected, game.State);
        // while the video plays the game does not run behind it
        float nose = Nose(game);
        // Scaled time is compared exactly: at time scale 0 each frame adds nothing, so 30 frames
        // must leave the same number.
        double time = game.Runtime.Time.timeAsDouble;
        game.Frames(30);
        Assert.Equal(time, game.Runtime.Time.timeAsDouble);

        // The reward arrives here, after the run has ended. Acting on it would start the reverse
        // run, which would show in isReverse, in the direction and in the train's place.
        game.RunFor(AdsFixture.VideoSeconds + 0.1f);   // watched to the end
        Assert.Null(game.Runtime.FindIncludingInactive(AdNames.RewardedVideoCanvas));
        game.RunFor(2);
        Assert.Equal(expected, game.State);
        Assert.False(game.Manager.isReverse);
        Assert.Equal(1, LevelEnabler.TrainDirection);
        Assert.Equal(nose, Nose(game), 0.01f);
        // A completed run has no failed popup to show, so this holds for the two failed endings.
        if (ending != Ending.Completed) Assert.True(Popup(game, HudNames.LevelFailed).IsShown);
    }

    [Fact]
    public void Giving_up_on_the_crash_popup_ends_the_run_with_the_failed_popup_in_its_place()
    {
        using var game = RockRun();
        CrashIntoTheRock(game);
        game.Click(HudNames.CloseCrash);
        Assert.Equal(eGAME_STATE.LevelFailed, game.State);
        // The state changes with the press, but the failed popup follows about half a second
        // later, hence the wait.
        game.RunFor(0.6f);
        Assert.True(Popup(game, HudNames.LevelFailed).IsShown);
        Assert.False(Popup(game, HudNames.LevelCrashed).IsShown);
        Assert.False(Bar(game).timerStarted);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Give_up_and_continue_pressed_in_one_frame_leave_the_run_failed(bool continueFirst)
    {
        // continue after give up found the run failed, and the failed state's continue put it back in play with no video
        using var game = RockRun();
        CrashIntoTheRock(game);
        // Both buttons are pressed with no frame run between them, in either order, and giving up
        // has to win each time.
        foreach (var b in continueFirst ? new[] { HudNames.ContinueCrash, HudNames.CloseCrash } : new[] { HudNames.CloseCrash, HudNames.ContinueCrash })
            game.Click(b);
        Assert.Equal(eGAME_STATE.LevelFailed, game.State);
        // Runs longer than a whole video, so that a reward still on its way would have arrived and
        // shown itself as a reverse run.
        game.RunFor(AdsFixture.VideoSeconds + 1f);
        Assert.Equal(eGAME_STATE.LevelFailed, game.State);
        Assert.True(Popup(game, HudNames.LevelFailed).IsShown);
        Assert.False(game.Manager.isReverse);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void The_crash_bar_drains_in_the_same_game_time_at_any_frame_rate(int fps)
    {
        using var game = TestGame.Start().Drive();
        // With no crash and no time-out before it, this call does not fail the run yet: it sets
        // levelCrashed and starts the bar, and the run fails when the bar is empty.
        game.Manager.OnLevelFailed();
        Assert.True(game.Manager.levelCrashed);
        float dt = 1f / fps, t = 0;
        // Steps the runtime directly because the frame length is what varies here. The 20 s limit
        // ends the loop if the bar never runs out.
        while (game.State != eGAME_STATE.LevelFailed && t < 20) { game.Runtime.Step(dt); t += dt; }
        Assert.Equal(eGAME_STATE.LevelFailed, game.State);
        // 500 steps of 1/60 s
        Assert.InRange(t, 500f / 60 - 0.05f, 500f / 60 + 0.05f);
    }

    [Fact]
    public void The_bar_stands_still_while_the_game_is_paused()
    {
        using var game = TestGame.Start().Drive();
        game.Manager.OnLevelFailed();
        game.Click(HudNames.Pause);
        game.RunFor(GamePlayManager.PauseInterim + 0.1f);
        Assert.Equal(eGAME_STATE.Pause, game.State);
        float fill = Bar(game).Fill;
        // 10 s is more than the 8.33 s a full bar lasts, so a bar that ignored the pause would
        // have run out and failed the run.
        game.RunFor(10);
        Assert.Equal(fill, Bar(game).Fill);
        Assert.Equal(eGAME_STATE.Pause, game.State);
    }

    [Fact]
    public void Hitting_a_traffic_train_backs_away_longer_and_sends_the_traffic_back_to_its_start()
    {
        using var game = TestGame.Start().Drive();
        var traffic = new GameObject("TestTraffic");
        var start = new GameObject("TestTrafficStart");
        start.transform.position = new Vector3(50, 0, 900);
        var mover = traffic.AddComponent(new AIWayPointMovement { _WayPoints = new[] { start }, mb_IsStart = true });
        // The tag and the collider sit on a child while the mover is on its parent, so the hit has
        // to be traced up to the train that owns the car.
        var car = new GameObject("TestTrafficCar", traffic.transform) { tag = Tags.Obstacle };
        var box = car.AddComponent(new BoxCollider());
        traffic.transform.position = new Vector3(0, 0, 200);
        game.Frames(1);
        // The collision is handed straight to the engine's handler, so no traffic has to be driven
        // into the player.
        game.PlayerTrain._scrEngineColliderScript.OnCollisionEnter(new Collision { collider = box });
        Assert.Equal(10, GamePlayManager.normalDirectionDuration);
        Assert.False(mover.mb_IsStart);
        WatchTheVideo(game);
        Assert.Equal(start.transform.position, traffic.transform.position);
        // Set again by hand, since the hit had cleared it: the false found after the reverse run
        // must then come from the return to normal.
        mover.mb_IsStart = true;
        game.RunFor(10.1f);
        Assert.False(game.Manager.isReverse);
        Assert.False(mover.mb_IsStart);
        Assert.Null(TrainCollisionHandler.AiMovingTrainCollider);
    }

    private static List<(string kind, string value)> FreeRunEvents(TestGame game)
    {
        // Reads the events from the session's own report. ToList has to run before the document is
        // disposed, because a lazy query read later would find it closed.
        using var doc = System.Text.Json.JsonDocument.Parse(game.Session.BuildReport());
        return doc.RootElement.GetProperty("events").EnumerateArray()
            .Select(e => (e.GetProperty("kind").GetString(), e.GetProperty("value").GetString())).ToList();
    }
}
