/*
 * Plays a train over junctions and checks the switch, the indicator, the crash at the end of the
 * spur and that the train stays in one piece. Volumes along the track arm a direction on the
 * manager, a swipe on the direction slider that matches it throws the switch, and the head's route
 * is settled when it passes the node. Left alone, the train takes the spur and crashes. Most
 * scenarios use one short line with its node 400 along the track; the helpers drive to a spot,
 * swipe, brake and reverse, and check the consist frame by frame. The last tests cover trigger and
 * collision handling and small junction parts by themselves.
 */
using Ironway.Engine;
using Ironway.Engine.Physics;
using Ironway.Engine.UI;
using Ironway.Game.Core;
using Ironway.Game.Driving;
using Ironway.Game.Driving.Signals;
using Ironway.Game.Scenes;
using Ironway.Game.Ui.Effects;
using Ironway.Game.Ui.Gameplay;
using Ironway.Game.World;
using Ironway.Tests.Support;
using S = Ironway.Game.Scenes.FreeModeScene.Stretch;

namespace Ironway.Tests.Driving;

public class JunctionTests
{
    /// <summary>A straight, a junction whose line goes on to the left, and a long run beyond.</summary>
    private static readonly S[] Line = { new(400), new(60, -300, Junction: eDIRECTION_TO_CHANGE.Left), new(60, 300), new(900) };

    /// <summary>
    /// The hook changes the scene's objects as they are set up, before the train is driven.
    /// </summary>
    private static TestGame Run(Action<RunScene> extra = null) => TestGame.StartWith(run => extra?.Invoke(run), Line).Drive();

    /// <summary>
    /// The rail vehicle is found at or above the object that holds the movement script.
    /// </summary>
    private static RailVehicle Vehicle(TestGame g) => g.PlayerTrain.GetComponentInParent<RailVehicle>();

    /// <summary>
    /// Compares the world Z of the train, not its distance along the track, and leaves the
    /// accelerator at 0.7, so the train is still moving on return. With the node at 400, a target
    /// of 340 stops the wait about 60 short of it, inside the arming volume.
    /// </summary>
    private static void DriveTo(TestGame g, float distance)
    {
        g.SetSlider(HudNames.Accelerometer, 0.7f);
        Assert.True(g.RunUntil(() => g.PlayerTrain.transform.position.Z > distance, 60), $"never reached {distance}");
    }

    /// <summary>
    /// The spur is the route set from the start, so doing nothing is enough to crash.
    /// </summary>
    [Fact]
    public void Without_a_swipe_the_train_takes_the_spur_and_crashes_into_its_end()
    {
        using var game = Run();
        DriveTo(game, 340);
        Assert.Equal(eDIRECTION_TO_CHANGE.Left, game.Manager.mDirectionToChange);
        Assert.NotNull(game.Manager.PathChanger_obj);
        Assert.True(game.RunUntil(() => game.Manager.levelCrashed, 40), "the spur's end should crash the train");
        Assert.StartsWith("Spur", Vehicle(game).head.segment.name);
        Assert.Equal(0f, Vehicle(game).speed);
        // giving up on the crash popup ends the run
        game.Click(HudNames.CloseCrash);
        Assert.Equal(eGAME_STATE.LevelFailed, game.State);
    }

    [Fact]
    public void A_swipe_toward_the_lit_branch_switches_and_the_train_runs_on()
    {
        using var game = Run();
        DriveTo(game, 340);
        game.SetSlider(HudNames.DirectionChangeSlider, -1f);
        game.Frames(1);
        // Outside the levels mode an accepted swipe uses up the armed direction.
        Assert.Equal(eDIRECTION_TO_CHANGE.None, game.Manager.mDirectionToChange);
        Assert.Equal(1, game.Manager.mi_DirectionChangeArrayVal);
        Assert.False(game.Find(TrackNames.Junction(0)).transform.GetChild(0).gameObject.activeSelf, "the indicator goes out");
        game.PointerUp(HudNames.DirectionChangeSlider);
        Assert.True(game.RunUntil(() => game.PlayerTrain.transform.position.Z > 700, 60));
        Assert.Equal(eGAME_STATE.GamePlay, game.State);
        // Segments are numbered like the stretches of the line, from 0. The last one begins at 400
        // + 60 + 60 = 520, so at 700 the train is well onto it.
        Assert.Equal("Segment3", Vehicle(game).head.segment.name);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_switch_puts_the_lit_board_back_to_its_first_colour_for_good(bool levelsMode)
    {
        using var game = Run();
        // This flag is static, so the finally block clears it for other tests.
        levelManager.LevelMode = levelsMode;
        try
        {
            DriveTo(game, 330);
            var ind = game.Find(TrackNames.JunctionArm).GetComponent<TrackChangerIndicator>();
            // Waits for the blink's second colour, because a switch thrown during the first colour
            // would not show whether the board is put back.
            Assert.True(game.RunUntil(() => ind.colorTag == 1, 2), "the lit board blinks");
            Assert.Equal(ind._color2, ind._MaterialForEnabled.color);
            game.SetSlider(HudNames.DirectionChangeSlider, -1f);
            game.Frames(1);
            game.PointerUp(HudNames.DirectionChangeSlider);
            // Eight looks spread over 2.4 s, so that a blink that goes on after the switch is
            // caught.
            for (int i = 0; i < 8; i++)
            {
                game.RunFor(0.3f);
                Assert.Equal(ind._color1, ind._MaterialForEnabled.color);
            }
        }
        finally { levelManager.LevelMode = false; }
    }

    [Theory]
    [InlineData(1f)]      // the wrong way, however far
    [InlineData(0.1f)]    // inside the dead band
    [InlineData(-0.1f)]
    public void Other_swipes_leave_the_junction_as_it_is(float value)
    {
        using var game = Run();
        DriveTo(game, 340);
        game.SetSlider(HudNames.DirectionChangeSlider, value);
        game.Frames(2);
        Assert.Equal(eDIRECTION_TO_CHANGE.Left, game.Manager.mDirectionToChange);
        Assert.Equal(0, game.Manager.mi_DirectionChangeArrayVal);
        // The spur's rails stay enabled because it is still the route in use.
        Assert.True(game.Find(TrackNames.SpurRails).GetComponent<RailShape>().enabled);
    }

    [Fact]
    public void The_direction_slider_springs_back_when_the_finger_lifts()
    {
        using var game = Run();
        game.SetSlider(HudNames.DirectionChangeSlider, -0.8f);
        game.PointerUp(HudNames.DirectionChangeSlider);
        Assert.Equal(0, game.Find(HudNames.DirectionChangeSlider).GetComponent<Slider>().value);
    }

    [Fact]
    public void A_fake_direction_arms_another_branch_than_the_indicator_shows()
    {
        using var game = Run(run =>
        {
            // The direction that the trigger arms is set apart from the one its board lights, so
            // the two can disagree.
            var arm = run.Junctions[0].Junction.GetComponentInChildren<TriggerPropertiesForTrain>();
            arm.mb_IsFakeDirectionAvalaiable = true;
            arm.mFakeDirection = eDIRECTION_TO_CHANGE.Right;
        });
        DriveTo(game, 340);
        Assert.Equal(eDIRECTION_TO_CHANGE.Right, game.Manager.mDirectionToChange);
        var ind = game.Find(TrackNames.JunctionArm).GetComponent<TrackChangerIndicator>();
        Assert.Same(ind._MaterialForEnabled, ind._PathIndicator[1].GetComponent<Ironway.Engine.Render.MeshRenderer>().material); // lit: left
        // Swiping toward the lit board does nothing here; the swipe to the right, against the
        // board, is the one accepted.
        game.SetSlider(HudNames.DirectionChangeSlider, -1f); game.Frames(1);
        Assert.Equal(eDIRECTION_TO_CHANGE.Right, game.Manager.mDirectionToChange);
        game.SetSlider(HudNames.DirectionChangeSlider, 1f); game.Frames(1);
        Assert.Equal(eDIRECTION_TO_CHANGE.None, game.Manager.mDirectionToChange);
    }

    /// <summary>
    /// In this mode the direction is not used up, so a second swipe still matches it. The junction
    /// itself must then refuse to toggle the rails back to the spur.
    /// </summary>
    [Fact]
    public void In_the_levels_mode_the_direction_stays_armed_and_a_second_swipe_changes_nothing()
    {
        using var game = Run();
        levelManager.LevelMode = true;
        try
        {
            DriveTo(game, 340);
            game.SetSlider(HudNames.DirectionChangeSlider, -1f); game.Frames(1);
            Assert.Equal(eDIRECTION_TO_CHANGE.Left, game.Manager.mDirectionToChange);
            Assert.False(game.Find(TrackNames.SpurRails).GetComponent<RailShape>().enabled);
            Assert.True(game.Find(TrackNames.BranchRails).GetComponent<RailShape>().enabled);
            // A frame at the middle makes the next -1 a fresh swipe and not the old one still
            // held.
            game.SetSlider(HudNames.DirectionChangeSlider, 0f); game.Frames(1);
            game.SetSlider(HudNames.DirectionChangeSlider, -1f); game.Frames(1);
            Assert.False(game.Find(TrackNames.SpurRails).GetComponent<RailShape>().enabled);
            Assert.True(game.Find(TrackNames.BranchRails).GetComponent<RailShape>().enabled);
        }
        finally { levelManager.LevelMode = false; }
    }

    [Fact]
    public void Passing_a_junction_backwards_rearms_it_from_the_disarm_volume()
    {
        using var game = Run();
        DriveTo(game, 340);
        game.SetSlider(HudNames.DirectionChangeSlider, -1f); game.Frames(1);
        // A slider left at -1 would take the direction as soon as the junction is armed again, and
        // the wait below could miss it.
        game.SetSlider(HudNames.DirectionChangeSlider, 0f);
        DriveTo(game, 520);                         // past the disarm volume
        Assert.Equal(eDIRECTION_TO_CHANGE.None, game.Manager.mDirectionToChange);
        game.PointerDown(HudNames.Halt);
        // The direction of travel is changed after the train has come to a stand.
        Assert.True(game.RunUntil(() => game.PlayerTrain._EngineRigidBody.velocity.Length() < 1e-3f, 20));
        game.PointerUp(HudNames.Halt);
        game.PointerDown(HudNames.Reverse); game.PointerUp(HudNames.Reverse);
        game.SetSlider(HudNames.Accelerometer, 0.4f);
        Assert.True(game.RunUntil(() => game.Manager.mDirectionToChange == eDIRECTION_TO_CHANGE.Left, 40), "backing over the disarm volume re-arms the junction");
    }

    /// <summary>How far the head is past the junction's node, on whichever side it went; negative before it.</summary>
    private static float PastNode(TestGame g)
    {
        var h = Vehicle(g).head;
        // On Segment0, which is 400 long, a head at 390 gives -10; on the spur or the branch the
        // distance along that piece is the answer. Farther on it returns 1000, which is beyond the
        // limits the tests compare with.
        return h.segment.name is "Spur0" or "Segment1" ? h.distance : h.segment.name == "Segment0" ? h.distance - h.segment.length : 1000;
    }

    /// <summary>Steps until the condition holds, checking at every frame that the train is in one piece.</summary>
    private static void RunTogether(TestGame g, Func<bool> until, float maxSeconds, string what)
    {
        // The check follows each single frame, so a split that closes again is still caught, and
        // the message names the frame.
        var v = Vehicle(g);
        for (int i = 0; i < maxSeconds / TestGame.Dt && !until(); i++)
        {
            g.Frames(1);
            Consist.AssertTogether(v, $"{what}, frame {i}");
        }
        // The loop also ends when time runs out, so the condition is asked once more to tell
        // success from a timeout.
        Assert.True(until(), what);
    }

    private static void AllOn(TestGame g, string segment)
    {
        // Goes through the named points of the whole consist, so one wheel set on the other branch
        // is enough to fail, with its name in the message.
        foreach (var (name, at, _) in Consist.Points(Vehicle(g)))
            Assert.True(at.segment.name == segment, $"{name} is on {at.segment.name}, not {segment}");
    }

    private static void Swipe(TestGame g, float value)
    {
        // The frame in between lets the swipe be read; lifting the finger springs the slider back
        // to 0.
        g.SetSlider("DirectionChangeSlider", value); g.Frames(1);
        g.PointerUp("DirectionChangeSlider");
    }

    /// <summary>Brakes to a stand, does what is asked while standing, and flips the direction of travel.</summary>
    private static void StopAndFlipDirection(TestGame g, Action whileStanding = null)
    {
        g.PointerDown("Halt");
        // The speed is negative when the train backs up, hence the absolute value.
        Assert.True(g.RunUntil(() => MathF.Abs(Vehicle(g).speed) < 1e-3f, 30), "the train never stopped");
        // Runs with the brake still held, so the train cannot creep while the switch is thrown.
        whileStanding?.Invoke();
        g.PointerUp("Halt");
        // Each press flips the direction, so a second call of this helper makes the train go
        // forward again. The brake has also set the accelerator to 0, and callers must give power
        // anew.
        g.PointerDown("Reverse"); g.PointerUp("Reverse");
        g.RunFor(0.6f);
    }

    /// <summary>
    /// The swipe is taken all the while the junction is armed, but the route is set when the head
    /// passes the node: a switch thrown under the train leaves all of it on the way the head went.
    /// The engine's wheel sets are 3.55 and 14.45 behind the head, the first carriage's 21.95 and 35.25.
    /// </summary>
    [Theory]
    [InlineData(1.5f)]    // only the nose past the node
    [InlineData(9f)]      // under the engine
    [InlineData(18f)]     // between the engine and the first carriage
    [InlineData(28f)]     // under the first carriage, shortly before the disarm volume
    public void A_swipe_with_the_train_over_the_node_leaves_all_of_it_on_the_spur(float headPastNode)
    {
        using var game = Run();
        game.SetSlider("Accelerometer", 0.7f);
        // With the head 9 past the node, the engine's wheel sets are 5.45 past and 5.45 before it.
        // At 18 the engine's last set is 3.55 past and the carriage's first 3.95 before; at 28 the
        // carriage's own sets lie 6.05 past and 7.25 before.
        Assert.True(game.RunUntil(() => PastNode(game) >= headPastNode, 60));
        Assert.StartsWith("Spur", Vehicle(game).head.segment.name);
        Swipe(game, -1f);
        Assert.Equal(1, game.Manager.mi_DirectionChangeArrayVal);          // the swipe itself is taken
        // The rails on view do change; what must not change is the route of a train already on the
        // spur.
        Assert.False(game.Find("SpurRails").GetComponent<RailShape>().enabled);
        RunTogether(game, () => game.Manager.levelCrashed, 40, "running into the spur's end");
        AllOn(game, "Spur0");
    }

    [Fact]
    public void A_late_swipe_on_the_free_run_at_full_power_keeps_the_train_together()
    {
        using var game = TestGame.StartFreeRun().Drive();
        var v = Vehicle(game);
        game.SetSlider("Accelerometer", 1f);
        // the first junction: the head just past it, the carriages still to come
        Assert.True(game.RunUntil(() => v.head.segment.name == "Spur0" && v.head.distance > 12, 90));
        Swipe(game, -1f);
        Assert.Equal(eDIRECTION_TO_CHANGE.None, game.Manager.mDirectionToChange);
        RunTogether(game, () => game.Manager.levelCrashed, 30, "after the late swipe");
        AllOn(game, "Spur0");
    }

    /// <summary>
    /// The train stands with the head on the spur and its tail before the node, the switch is thrown
    /// under it, and it backs up: while the head stays past the node the whole train keeps to the
    /// spur; once the head is back before it, the switch holds for the train like for any next one.
    /// </summary>
    [Theory]
    [InlineData(14f, "Spur0")]
    [InlineData(-8f, "Segment1")]
    public void Backing_over_the_junction_after_the_head_took_the_spur_keeps_the_train_together(float backTo, string then)
    {
        using var game = Run();
        game.SetSlider("Accelerometer", 0.4f);
        // Braking starts as the head reaches the node, at low power, so that the train rolls to a
        // stand with the node beneath it.
        Assert.True(game.RunUntil(() => PastNode(game) >= 0, 60));
        StopAndFlipDirection(game, () =>
        {
            Assert.InRange(PastNode(game), 10, 30);                        // the head on the spur, the tail before the node
            Swipe(game, -1f);
            Assert.False(game.Find("SpurRails").GetComponent<RailShape>().enabled);
        });
        game.SetSlider("Accelerometer", 0.4f);
        // At 14 the head is still on the spur and has to go forward along it again. At -8 it is
        // back on the first straight, so it meets the thrown switch afresh and takes the branch.
        RunTogether(game, () => PastNode(game) <= backTo, 30, "backing up");
        StopAndFlipDirection(game);
        game.SetSlider("Accelerometer", 0.5f);
        // At 58 the head is still on the branch piece, 60 long, and a wheel set 35.25 behind it is
        // 22.75 past the node, so the check on the segment is meaningful.
        RunTogether(game, () => PastNode(game) >= 58, 40, "forward again");
        AllOn(game, then);
    }

    /// <summary>
    /// Seeded random play aimed at the worst moments: swipes while the train is over the node,
    /// brake taps, stops and runs backwards over the junction and forward again, at random
    /// power; the train must be in one piece at every frame.
    /// </summary>
    [Fact]
    public void Badly_timed_random_play_never_splits_the_train()
    {
        // The seed is fixed, so a failure comes back at the same moment on the next run.
        var rng = new Random(20261223);
        double played = 0;
        int overNodeSwipes = 0, reversals = 0;
        // Counts simulated seconds. A round lasts about 40 s at most, so at least nine rounds are
        // played.
        while (played < 360)
        {
            using var game = TestGame.StartWith(null, Line, trainAt: 320).Drive();   // the head 80 short of the node
            var v = Vehicle(game);
            // The swipe mark lies from 0 up to 34 past the node, about the reach of the wheel sets
            // behind the head. A value of -1 means that no brake tap or backward run is pending.
            float t = 0, nextPower = 0, brakeUntil = -1, backUntil = -1, swipeAt = 34 * (float)rng.NextDouble();
            int backs = 0;
            bool stopping = false;
            while (t < 40 && game.State == eGAME_STATE.GamePlay && PastNode(game) < 80)
            {
                float past = PastNode(game);
                bool reversing = LevelEnabler.TrainDirection == -1;
                // Ends the swipe of the frame before, so each swipe lasts a single frame.
                game.PointerUp("DirectionChangeSlider");
                // The window is half a unit either side of the mark, and the swipe is kept for a
                // time when the junction is armed.
                if (MathF.Abs(past - swipeAt) < 0.5f && game.Manager.mDirectionToChange != eDIRECTION_TO_CHANGE.None)
                {
                    // somewhere while the node is under the train, now and then the wrong way
                    bool right = rng.NextDouble() < 0.8;
                    game.SetSlider("DirectionChangeSlider", right ? -1f : 1f);
                    if (right) overNodeSwipes++;
                    swipeAt = 34 * (float)rng.NextDouble();
                }
                // A stop in progress comes before power changes and brake taps, so nothing drives
                // the train until it stands.
                if (stopping)
                {
                    if (MathF.Abs(v.speed) < 1e-3f)
                    {
                        game.PointerUp("Halt");
                        game.PointerDown("Reverse"); game.PointerUp("Reverse");
                        reversals++;
                        stopping = false;
                        // The flag was read before the flip, so "not reversing" means that the
                        // train now starts to back up, for 2 to 8 s. After a flip to forward there
                        // is no time to wait for.
                        backUntil = !reversing ? t + 2 + (float)rng.NextDouble() * 6 : -1;
                        nextPower = t + 0.6f;
                    }
                }
                else if (reversing && t > backUntil || !reversing && backs < 3 && past > -10 && past < 70 && rng.NextDouble() < 0.02)
                {
                    // Two cases lead here: the backward run has lasted long enough, or a forward
                    // run with the head between -10 and 70 hits a 2 percent chance per frame. The
                    // count keeps a round to three backward runs.
                    if (!reversing) backs++;
                    stopping = true;
                    game.PointerDown("Halt");
                }
                else if (t >= nextPower)
                {
                    nextPower = t + 0.5f + (float)rng.NextDouble() * 2.5f;
                    game.SetSlider("Accelerometer", 0.4f + 0.6f * (float)rng.NextDouble());
                    // One power change in ten adds a brake tap of 0.2 to 1.2 s, which also sets
                    // the slider to 0 until the next change.
                    if (rng.NextDouble() < 0.1) { game.PointerDown("Halt"); brakeUntil = t + 0.2f + (float)rng.NextDouble(); }
                }
                else if (brakeUntil >= 0 && t >= brakeUntil) { game.PointerUp("Halt"); brakeUntil = -1; }
                game.Frames(1);
                t += TestGame.Dt;
                // The message gives the total time played, which finds the moment again in the
                // seeded sequence.
                Consist.AssertTogether(v, $"after {played + t:0.00} s of play");
            }
            played += t;
        }
        // Guards against an empty success: random play that hardly touched the junction would
        // prove nothing about it.
        Assert.True(overNodeSwipes >= 5 && reversals >= 10, $"the play should have tried the junction ({overNodeSwipes} swipes over it, {reversals} reversals)");
    }

    [Fact]
    public void Only_the_engine_reacts_to_volumes_but_any_car_fails_the_run_on_an_obstacle()
    {
        using var game = Run();
        var carriage = game.Find(TrainNames.Carriage(1)).GetComponent<TrainCollisionHandler>();
        var sign = new GameObject("TestSign");
        var box = sign.AddComponent(new BoxCollider { isTrigger = true });
        sign.AddComponent(new TriggerPropertiesForTrain { mTriggerState = eTRIGGER_STATE.SpeedLimiter, SpeedLimit = 25 });
        game.Frames(1);
        // The handlers are called directly, so the same sign can be offered first to a carriage,
        // which must leave the limit at 60, and then to the engine.
        carriage.OnTriggerEnter(box);
        Assert.Equal(60, game.PlayerTrain.m_iSpeedLimiterValue);
        game.PlayerTrain._scrEngineColliderScript.OnTriggerEnter(box);
        Assert.Equal(25, game.PlayerTrain.m_iSpeedLimiterValue);

        var rock = new GameObject("Rock") { tag = Tags.Obstacle };
        var rockBox = rock.AddComponent(new BoxCollider());
        game.Frames(1);
        carriage.OnCollisionEnter(new Collision { collider = rockBox });
        Assert.True(game.Manager.levelCrashed);
        Assert.True(game.Find(HudNames.LevelCrashed).GetComponent<ButtonAnims>().IsShown);
        // The obstacle's collider is switched off and remembered in a static field, which the next
        // line reads.
        Assert.False(rockBox.enabled);
        Assert.Same(rockBox, TrainCollisionHandler.disabledCollider);
    }

    /// <summary>
    /// For a limit without a face of its own, such as 40, the text already in the scene stays.
    /// </summary>
    [Theory]
    [InlineData(25, "25")]
    [InlineData(180, "180")]
    [InlineData(40, "scene")]
    public void A_limit_sign_shows_its_number_only_for_the_limits_it_knows(int limit, string face)
    {
        var rt = new Runtime { RethrowExceptions = true };
        rt.MakeCurrent();
        var go = new GameObject("Sign");
        var text = go.AddComponent(new Ironway.Engine.Render.WorldText { text = "scene" });
        go.AddComponent(new TriggerPropertiesForTrain { mTriggerState = eTRIGGER_STATE.SpeedLimiter, SpeedLimit = limit });
        go.AddComponent(new TriggerTextureChanges { _tex = text });
        rt.Step(1 / 60f);
        Assert.Equal(face, text.text);
    }

    [Fact]
    public void A_junction_missing_a_track_node_ignores_the_switch()
    {
        var rt = new Runtime { RethrowExceptions = true };
        rt.MakeCurrent();
        // Just the current track is given, so the switch must stop before it disables that track's
        // rails, or the train would have none.
        var j = new GameObject("J").AddComponent(new TrackChangeHandler { _CurrentTrack = new GameObject("cur").transform });
        var shape = new GameObject("rail", j._CurrentTrack).AddComponent(new RailShape());
        rt.Step(1 / 60f);
        j.OnChangeTrackClick();
        Assert.True(shape.enabled);
    }
}
