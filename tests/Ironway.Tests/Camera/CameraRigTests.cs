/*
 * Plays whole games frame by frame and checks where the gameplay camera is, which view is selected
 * and how touches and the wheel move it. A test starts a game with TestGame.Start, Race or
 * TrackCameras, usually calls Drive to get past the intro, then sets a view by tag or by the
 * camera button and steps frames before looking. Two values are followed side by side: the tag in
 * the manager, which the button steps through, and the camera mode in the globals, which track
 * cameras and the tunnel can change while the tag stays. Input set through Touch or SetScroll is
 * followed by a frame before its effect is checked.
 */
using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.Physics;
using Ironway.Engine.Render;
using Ironway.Engine.UI;
using Ironway.Game.Cameras;
using Ironway.Game.Core;
using Ironway.Game.Driving;
using Ironway.Game.Scenes;
using Ironway.Game.Ui.Gameplay;
using Ironway.Game.World;
using Ironway.Tests.Stations;
using Ironway.Tests.Support;

namespace Ironway.Tests.Camera;

/// <summary>The gameplay camera: the intro, the views, the button, the track cameras and the touches.</summary>
public class CameraRigTests
{
    private static CameraSmoothFollowWithRotation Rig(TestGame g) => g.Find(RunNames.MainCamera).GetComponent<CameraSmoothFollowWithRotation>();
    private static Transform Cam(TestGame g) => g.Find(RunNames.MainCamera).transform;
    private static GameContext.GlobalState Globals(TestGame g) => GameContext.Of(g.Runtime).Globals;
    /// <summary>
    /// The index picks a mounting point on the train. The tests below expect 1 for the crash orbit,
    /// 2 for the bridge camera, 3 for the whole train, and 4 and 5 for the left and right station
    /// sides.
    /// </summary>
    private static Transform Anchor(TestGame g, int i) => g.PlayerTrain.cameraPositions[i];

    private static TestGame Race(int coins = 0, int fee = 0)
    {
        // The multiplayer flag has to be set before the scene is built, while coins and fee can
        // follow, since the fee is only charged about a second after the intro.
        var g = TestGame.Start(beforeScene: rt => GameContext.Of(rt).Globals.isMultiPlayerMode = true);
        g.Runtime.MakeCurrent();
        GameManager.Instance.SetCoins(coins);
        GameManager.Instance.multiplayerEntryFee = fee;
        return g;
    }

    /// <summary>
    /// Only records the pointer's state; the game reacts on the next frame. A drag is therefore a
    /// row of calls with down true and a frame after each, closed by one with down false.
    /// </summary>
    private static void Touch(TestGame g, float x, float y, bool down, int finger = 0)
        => g.Runtime.Input.SetPointer(finger, new Vector2(x, y), down);

    // ------------------------------------------------------------------ intro

    [Theory]
    [InlineData(false, 1.0f, 3.5f, GamePlayManager.FreeHandTag, e_CAMERA_MODE.FreeHandView)]
    [InlineData(true, 1.5f, 5.25f, GamePlayManager.TrainFullTag, e_CAMERA_MODE.TrainFullView)]   // a race keeps both trains in view
    public void The_intro_shows_each_viewpoint_in_turn_and_driving_starts_when_it_ends(bool race, float perView, float total, int tag, e_CAMERA_MODE settled)
    {
        using var g = race ? Race() : TestGame.Start();
        var views = Enumerable.Range(1, 3).Select(i => g.Find(RunNames.IntroViewpoint(i)).transform).ToArray();
        float t = 0;
        // Advances to an absolute time from the start, since t is kept between calls. The
        // tolerance stops rounding in the sum from adding a frame.
        void To(float when) { while (t < when - 1e-4f) { g.Frames(1); t += TestGame.Dt; } }

        To(perView * 0.5f);
        Assert.Equal(views[0].position, Cam(g).position);
        Assert.Equal(e_CAMERA_MODE.InitialView, Globals(g).mCameraMode);
        To(perView * 1.5f);
        Assert.Equal(views[1].position, Cam(g).position);
        To(perView * 2.5f);
        Assert.Equal(views[2].position, Cam(g).position);
        // The third viewpoint stays half a turn longer than the others: 3 × 1.0 + 0.5 = 3.5 s
        // alone and 3 × 1.5 + 0.75 = 5.25 s in a race. The checks 0.05 s either side pin that
        // moment.
        To(total - 0.05f);
        Assert.Equal(eGAME_STATE.InitialDelay, g.State);
        Assert.Equal(views[2].position, Cam(g).position);
        To(total + 0.05f);
        Assert.Equal(eGAME_STATE.GamePlay, g.State);
        Assert.Equal(settled, Globals(g).mCameraMode);
        Assert.Equal(tag, g.Manager.iCameraCurrentView);
        g.Frames(2);
        if (race) Assert.Equal(Anchor(g, 3).position, Cam(g).position);
    }

    [Theory]
    [InlineData(1, e_INSTRUCTION_STATE.CameraButton)]   // the tutorial level starts at its camera step
    [InlineData(0, e_INSTRUCTION_STATE.NoInstruction)]
    public void The_end_of_the_intro_starts_the_tutorial_at_its_camera_step_on_the_first_level(int level, e_INSTRUCTION_STATE step)
    {
        using var g = TestGame.StartWith(_ => { }, levelNumber: level);
        // 3.4 s and then 3.6 s lie on either side of the intro's end at 3.5 s, so the instruction
        // is read just after driving starts.
        g.RunFor(3.4f);
        Assert.Equal(eGAME_STATE.InitialDelay, g.State);
        g.RunFor(0.2f);
        Assert.Equal(eGAME_STATE.GamePlay, g.State);
        Assert.Equal(step, Globals(g).mInsState);
    }

    [Fact]
    public void The_doors_close_when_the_last_viewpoint_comes_and_not_before()
    {
        using var g = TestGame.Start();
        g.Frames(1);
        var door = g.PlayerTrain.transform.parent.Find(TrainNames.Carriage(1)).Find("DoorLF");
        // With the frame above this is about 1.92 s, and the next run ends near 1.97 s, just short
        // of the third viewpoint at 2 s. The last run reaches about 2.72 s, after the doors finish
        // at 2.5 s.
        g.RunFor(1.9f);
        var open = door.localPosition;
        g.RunFor(0.05f);
        Assert.Equal(open, door.localPosition);               // still open at the end of the second viewpoint
        g.RunFor(0.75f);                                      // the third began at 2 s; the doors take 0.5 s
        Assert.True(Vector3.Distance(open, door.localPosition) > 0.5f, "the doors should have closed");
    }

    [Fact]
    public void A_single_run_counts_three_two_one_through_the_intro()
    {
        using var g = TestGame.Start();
        var count = g.Find(HudNames.CountDown);
        var seen = new List<string>();
        while (g.State == eGAME_STATE.InitialDelay)
        {
            g.Frames(1);
            // Text is noted only when it differs from the last entry, so many frames of one number
            // give one entry, and a number that came back would show as an extra one.
            if (count.activeSelf && (seen.Count == 0 || seen[^1] != g.Text(HudNames.CountDown))) seen.Add(g.Text(HudNames.CountDown));
        }
        Assert.Equal(new[] { "3", "2", "1" }, seen);
        g.Frames(1);
        Assert.False(count.activeSelf, "the countdown goes when driving starts");
    }

    [Theory]
    [InlineData(500, 200, 300, true)]
    [InlineData(200, 200, 0, true)]
    [InlineData(150, 200, 150, false)]     // not enough coins: the race goes on free
    public void A_race_keeps_its_last_count_a_second_longer_then_charges_the_entry_fee(int coins, int fee, int left, bool started)
    {
        using var g = Race(coins, fee);
        var gm = GameManager.Instance;
        var count = g.Find(HudNames.CountDown);
        // Just past the intro's end at 5.25 s: the train may already drive, but the last count is
        // still up and no coins are gone.
        g.RunFor(5.3f);
        Assert.Equal(eGAME_STATE.GamePlay, g.State);
        Assert.True(count.activeSelf);
        Assert.Equal("1", g.Text(HudNames.CountDown));
        Assert.Equal(coins, gm.totalCoins);
        g.RunFor(1.0f);
        Assert.False(count.activeSelf);
        // A balance equal to the fee is enough: 200 - 200 leaves 0 and the race starts. With 150
        // against 200 nothing is taken and the race flag stays false.
        Assert.Equal(left, gm.totalCoins);
        Assert.Equal(left, g.Prefs.GetInt(SaveKeys.TotalCoins));
        Assert.Equal(started, gm.isMultiPlayerRaceStart);
    }

    // ------------------------------------------------------------------ views and the button

    [Theory]
    [InlineData(false)]
    [InlineData(true)]      // a race starts on the whole train: the next press is the free-hand view
    public void The_camera_button_cycles_free_hand_driver_station_whole_train(bool race)
    {
        using var g = (race ? Race() : TestGame.Start()).Drive();
        var seen = new List<(int, e_CAMERA_MODE)>();
        // Five presses on four views, so the step from the last view back to the first is covered
        // too.
        for (int i = 0; i < 5; i++)
        {
            g.Click(HudNames.Camera);
            g.Frames(1);
            seen.Add((g.Manager.iCameraCurrentView, Globals(g).mCameraMode));
        }
        var cycle = new[]
        {
            (0, e_CAMERA_MODE.FreeHandView), (1, e_CAMERA_MODE.DriverView), (2, e_CAMERA_MODE.StationView),
            (3, e_CAMERA_MODE.TrainFullView), (0, e_CAMERA_MODE.FreeHandView), (1, e_CAMERA_MODE.DriverView),
        };
        // A single run is already on view 0, so its first press gives 1 and the expected list
        // starts one entry later. A race begins on 3, and its first press gives 0.
        Assert.Equal(cycle.Skip(race ? 0 : 1).Take(5), seen);
    }

    [Theory]
    [InlineData(eGAME_STATE.GamePlay, true)]
    [InlineData(eGAME_STATE.Station, false)]
    [InlineData(eGAME_STATE.InitialDelay, false)]
    [InlineData(eGAME_STATE.Pause, false)]
    [InlineData(eGAME_STATE.LevelFailed, false)]
    [InlineData(eGAME_STATE.LevelComplete, false)]
    [InlineData(eGAME_STATE.Crash, false)]
    public void The_camera_button_works_only_while_driving(eGAME_STATE state, bool works)
    {
        using var g = TestGame.Start().Drive();
        // The state is forced after driving has begun, so the view starts at 0 in all cases and a
        // press that works moves it to 1.
        GlobalVariables.SetGameState(state);
        g.Click(HudNames.Camera);
        Assert.Equal(works ? 1 : 0, g.Manager.iCameraCurrentView);
    }

    [Fact]
    public void A_tag_outside_the_table_keeps_the_view_and_the_crash_tag_selects_the_crash_orbit()
    {
        using var g = TestGame.Start().Drive();
        // Starts from view 1 so that a bad tag falling back to view 0 would be noticed.
        g.Manager.SetCameraBasedOnTag(1);
        g.Manager.SetCameraBasedOnTag(7);
        Assert.Equal(1, g.Manager.iCameraCurrentView);
        Assert.Equal(e_CAMERA_MODE.DriverView, Globals(g).mCameraMode);
        g.Manager.SetCameraBasedOnTag(10);
        Assert.Equal(e_CAMERA_MODE.CrashView, Globals(g).mCameraMode);
        var rig = Rig(g);
        Assert.Equal((15f, 15f), (rig.distance, rig.height));
        Assert.Same(Anchor(g, 1), rig.target);                // no "LevelFailedCameraView" in this scene
        float before = rig.rotationOffSet.Y;
        g.Frames(60);
        Assert.Equal(before + 15f, rig.rotationOffSet.Y, 2);  // a quarter degree a frame of 1/60 s
    }

    [Fact]
    public void The_mounted_views_sit_on_their_anchors_and_ignore_touches()
    {
        using var g = TestGame.Start().Drive();
        // Pairs of view tag and expected anchor: the station view on anchor 4 and the whole train
        // on anchor 3.
        foreach (var (tag, anchor) in new[] { (2, 4), (3, 3) })
        {
            g.Manager.SetCameraBasedOnTag(tag);
            Touch(g, 600, 360, true); g.Frames(1);
            for (int i = 0; i < 10; i++) { Touch(g, 600 + 80 * i, 360 - 20 * i, true); g.Frames(1); }
            Touch(g, 1400, 100, false); g.Frames(1);
            Assert.Equal(Anchor(g, anchor).position, Cam(g).position);
            // The dot product of two unit quaternions is 1 when the rotations agree, so this
            // allows only a tiny difference in direction.
            Assert.True(Quaternion.Dot(Anchor(g, anchor).rotation, Cam(g).rotation) > 0.9999f);
        }
    }

    [Fact]
    public void The_station_view_watches_from_the_platform_side()
    {
        using var g = TestGame.Start().Drive();
        foreach (var (left, anchor) in new[] { (true, 4), (false, 5) })
        {
            // The side is set before the tag is selected, so the view can choose its anchor from
            // it: 4 on the left, 5 on the right.
            g.Manager.mb_IsStationLeftSide = left;
            g.Manager.SetCameraBasedOnTag(2);
            g.Frames(1);
            Assert.Same(Anchor(g, anchor), Rig(g).target);
        }
    }

    [Fact]
    public void Near_layers_end_at_two_hundred_units_and_the_rest_at_the_far_plane()
    {
        using var g = TestGame.Start();
        g.Frames(1);
        var far = g.Find(RunNames.MainCamera).GetComponent<Ironway.Engine.Render.Camera>().layerCullDistances;
        Assert.Equal(32, far.Length);
        // One entry per layer. A 0 means the layer has no distance of its own and is drawn up to
        // the camera's far plane; only layers 8 to 11 are cut at 200.
        for (int layer = 0; layer < 32; layer++) Assert.Equal(layer is >= 8 and <= 11 ? 200f : 0f, far[layer]);
    }

    // ------------------------------------------------------------------ track cameras

    private static TestGame TrackCameras() => TestGame.StartWith(run =>
    {
        // Lays three separate stretches along the line: a camera with a spot from 150 to 200, one
        // without from 260 to 300, and a tunnel from 360 to 420. The tests roll 2 units past an
        // edge to be surely in or out.
        CameraTemplates.StaticCamera(run, 150, 200, fromSpot: true);
        CameraTemplates.StaticCamera(run, 260, 300, fromSpot: false);
        CameraTemplates.TunnelCamera(run, 360, 420);
        // Registered among the run's particles, which is how the tunnel finds the weather it has
        // to switch off.
        run.Patterns.particles.Add(new GameObject("Rain"));
    });

    [Fact]
    public void A_bridge_camera_takes_the_view_holds_the_button_and_gives_back_the_view_it_found()
    {
        using var g = TrackCameras().Drive();
        // A view other than the free-hand one the game starts in, so that giving back the old view
        // differs from a plain reset to 0.
        g.Manager.SetCameraBasedOnTag(1);                      // driving from the cab
        LineDriver.RollTo(g, 152);
        Assert.True(g.Manager.isStaticCamera);
        Assert.Equal(e_CAMERA_MODE.BridgeView_1, Globals(g).mCameraMode);
        Assert.Same(Anchor(g, 2), Rig(g).target);
        g.Click(HudNames.Camera);
        Assert.Equal(1, g.Manager.iCameraCurrentView);         // the button waits
        Assert.Equal(e_CAMERA_MODE.BridgeView_1, Globals(g).mCameraMode);
        g.Frames(2);
        Assert.Equal(Anchor(g, 2).position, Cam(g).position);
        LineDriver.RollTo(g, 202);
        Assert.False(g.Manager.isStaticCamera);
        Assert.Equal((1, e_CAMERA_MODE.DriverView), (g.Manager.iCameraCurrentView, Globals(g).mCameraMode));
    }

    [Fact]
    public void A_track_camera_without_a_spot_puts_the_view_in_the_cab()
    {
        using var g = TrackCameras().Drive();
        g.Manager.SetCameraBasedOnTag(3);
        LineDriver.RollTo(g, 262);
        Assert.Equal(e_CAMERA_MODE.DriverView, Globals(g).mCameraMode);
        // The view held before is remembered here while the cab is shown, and it is what comes
        // back past 300.
        Assert.Equal(3, g.Manager.cameraOldTag);
        LineDriver.RollTo(g, 302);
        Assert.Equal((3, e_CAMERA_MODE.TrainFullView), (g.Manager.iCameraCurrentView, Globals(g).mCameraMode));
    }

    [Fact]
    public void A_tunnel_stops_the_weather_follows_in_the_free_hand_view_keeps_the_tag_and_stays_under_its_roof()
    {
        using var g = TrackCameras().Drive();
        var rain = g.Find("Rain");
        // Switched on by hand, so that finding it inactive later proves the tunnel turned it off.
        rain.SetActive(true);
        g.Manager.SetCameraBasedOnTag(1);
        LineDriver.RollTo(g, 362);
        Assert.True(g.Manager.isTrainOnTunnel);
        Assert.False(rain.activeSelf, "no weather in a tunnel");
        Assert.Equal(e_CAMERA_MODE.FreeHandView, Globals(g).mCameraMode);
        // The tunnel changes the mode but not the tag. That is why the button, pressed inside,
        // goes on from 1 to 2 and not from the free-hand view.
        Assert.Equal(1, g.Manager.iCameraCurrentView);
        // a drag does not turn the view in the tunnel, and the camera stays low
        float yaw = Rig(g).rotationOffSet.Y;
        Touch(g, 640, 360, true); g.Frames(1);
        Touch(g, 900, 200, true); g.Frames(1);
        Touch(g, 900, 200, false);
        LineDriver.Roll(g, 5, 2);
        Assert.Equal(yaw, Rig(g).rotationOffSet.Y);
        float rails = g.PlayerTrain.transform.position.Y;
        // Heights are measured from the engine's own position, so the limits hold wherever the
        // track lies. The extra 0.001 allows for rounding at the ceiling.
        Assert.InRange(Cam(g).position.Y, rails + 1f, rails + CameraSmoothFollowWithRotation.TunnelCeiling + 1e-3f);
        // the button goes on from the tag held before the tunnel
        g.Click(HudNames.Camera);
        Assert.Equal((2, e_CAMERA_MODE.StationView), (g.Manager.iCameraCurrentView, Globals(g).mCameraMode));
        LineDriver.RollTo(g, 422);
        Assert.False(g.Manager.isTrainOnTunnel);
        Assert.False(rain.activeSelf, "nor straight out of it");
        // The view picked inside the tunnel survives the exit; the tag held on entering, 1, is not
        // put back over it.
        Assert.Equal(e_CAMERA_MODE.StationView, Globals(g).mCameraMode);
    }

    // ------------------------------------------------------------------ touches

    [Fact]
    public void The_free_hand_height_never_leaves_its_limits_however_fast_the_drag()
    {
        using var g = TestGame.Start().Drive();
        var rig = Rig(g);
        Touch(g, 640, 360, true); g.Frames(1);
        float low = float.MaxValue, high = float.MinValue;
        for (int i = 0; i < 40; i++)
        {
            Touch(g, 640, i % 2 == 0 ? 600 : 150, true);     // flicks far past the area's edge, both ways
            g.Frames(1);
            low = MathF.Min(low, rig.height); high = MathF.Max(high, rig.height);
        }
        Touch(g, 640, 150, false);
        // The view goes on gliding after the finger lifts, so a second of frames is watched for an
        // overshoot that the drag alone would not show.
        for (int i = 0; i < 60; i++) { g.Frames(1); low = MathF.Min(low, rig.height); high = MathF.Max(high, rig.height); }
        Assert.True(low >= 3.5f && high <= 10f, $"height went {low} .. {high}");
        // Guards against an empty pass: a view that never moved would also stay between 3.5 and
        // 10.
        Assert.True(high - low > 3f, "the drags should have moved the view");
    }

    [Fact]
    public void The_drivers_look_around_stops_at_twenty_degrees_ignores_moves_outside_the_area_and_springs_back()
    {
        using var g = TestGame.Start().Drive();
        g.Manager.SetCameraBasedOnTag(1);
        var rig = Rig(g);
        Touch(g, 640, 360, true); g.Frames(1);
        Touch(g, 800, 360, true); g.Frames(1);
        Assert.Equal(16f, rig.rotationOffSet.Y, 3);           // (800 - 640) / 10
        Touch(g, 860, 360, true); g.Frames(1);
        Assert.Equal(20f, rig.rotationOffSet.Y, 3);           // 22 clamped
        Touch(g, 0, 360, true); g.Frames(1);                  // outside the area: ignored
        Assert.Equal(20f, rig.rotationOffSet.Y, 3);
        // Also ignored: measured from the press at 640 it would give -54, clamped to -20, but the
        // angle stays at 20. The move to 300 counts, as (300 - 640) / 10 = -34 clamps to -20.
        Touch(g, 100, 360, true); g.Frames(1);
        Assert.Equal(20f, rig.rotationOffSet.Y, 3);
        Touch(g, 300, 360, true); g.Frames(1);
        Assert.Equal(-20f, rig.rotationOffSet.Y, 3);
        Touch(g, 300, 360, false); g.Frames(2);
        Assert.Equal(Vector3.Zero, rig.rotationOffSet);
    }

    [Fact]
    public void A_free_hand_drag_that_begins_outside_the_area_or_on_a_control_does_not_turn_the_view()
    {
        using var g = TestGame.Start().Drive();
        var rig = Rig(g);
        float yaw = rig.rotationOffSet.Y;
        // Starting points near the left, right, upper and lower borders of the picture. The 30
        // frames after each lift would let any glide show up in the angle.
        foreach (var (x, y) in new[] { (60f, 360f), (1200f, 360f), (640f, 700f), (640f, 40f) })
        {
            Touch(g, x, y, true); g.Frames(1);
            Touch(g, x + 50, y - 30, true); g.Frames(1);
            Touch(g, x + 50, y - 30, false); g.Frames(30);
        }
        Assert.Equal(yaw, rig.rotationOffSet.Y);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_press_held_from_before_driving_starts_never_turns_the_view_it_lands_in(bool race)
    {
        // a click that began before the view follows the train (a menu's, the countdown's) and is
        // dragged on across the picture once driving has started
        using var g = race ? Race() : TestGame.Start();
        // Still inside the intro, which lasts at least 3.5 s, so the press begins before the view
        // follows the train.
        g.RunFor(0.5f);
        Touch(g, 500, 360, true); g.Frames(1);
        g.Drive();
        var rig = Rig(g);
        float yaw = rig.rotationOffSet.Y;
        // Moves 8 px a frame for 40 frames, 320 px in all, a drag long enough to turn the view
        // clearly if the old press counted.
        for (int i = 1; i <= 40; i++) { Touch(g, 500 + 8 * i, 360, true); g.Frames(1); }
        Touch(g, 820, 360, false); g.Frames(30);
        Assert.Equal(yaw, rig.rotationOffSet.Y);
        if (race) Assert.Equal(Anchor(g, 3).position, Cam(g).position);
        else Assert.True(Vector3.Dot(Cam(g).forward, g.PlayerTrain.transform.forward) > 0.8f, "the view looks the way the train runs");
    }

    [Fact]
    public void After_the_finger_lifts_the_orbit_slows_by_a_tenth_each_frame_of_a_sixtieth()
    {
        using var g = TestGame.Start().Drive();
        var rig = Rig(g);
        Touch(g, 600, 360, true); g.Frames(1);
        Touch(g, 640, 360, true); g.Frames(1);
        Assert.Equal(4f * 0.9f, rig.xOffset, 4);              // 40 px × 0.1, then the frame's decay
        Touch(g, 640, 360, false); g.Frames(1);
        // Read one frame after the lift, when only the decay is left at work, so the next frame
        // must leave nine tenths of it.
        float a = rig.xOffset;
        g.Frames(1);
        Assert.Equal(a * 0.9f, rig.xOffset, 5);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(144)]
    public void The_orbits_glide_lasts_the_same_in_game_time_at_any_frame_rate(int fps)
    {
        // Starts a game of its own for the given rate and returns how far the view turned, so the
        // runs being compared share no state.
        float At(int rate)
        {
            using var g = TestGame.Start().Drive();
            var rig = Rig(g);
            float dt = 1f / rate, start = rig.rotationOffSet.Y;
            // the same finger path in game time: 200 px right over 0.2 s, then lift and glide for 1 s
            int drag = (int)MathF.Round(0.2f * rate), glide = rate;
            Touch(g, 500, 360, true); g.Runtime.Step(dt);
            // The drag is spread over whole frames: 12 at 60 fps, 6 at 30 and 29 at 144, as 28.8
            // is rounded. The path is thus nearly, not exactly, 0.2 s long.
            for (int i = 1; i <= drag; i++) { Touch(g, 500 + 200f * i / drag, 360, true); g.Runtime.Step(dt); }
            Touch(g, 700, 360, false);
            for (int i = 0; i < glide; i++) g.Runtime.Step(dt);
            return rig.rotationOffSet.Y - start;
        }
        float reference = At(60), other = At(fps);
        Assert.True(MathF.Abs(reference) > 20f, $"the drag should have turned the view ({reference})");
        // The third argument is a tolerance, 3 percent of the turn at 60 fps. The check above
        // makes sure that turn is over 20 degrees, so that the tolerance means something.
        Assert.Equal(reference, other, MathF.Abs(reference) * 0.03f);
    }

    [Fact]
    public void The_mouse_wheel_pulls_the_free_hand_view_in_and_out_within_its_limits()
    {
        using var g = TestGame.Start().Drive();
        var rig = Rig(g);
        g.Runtime.Input.SetScroll(2); g.Frames(1);
        Assert.Equal(10f - 2 * rig.wheelStep, rig.distance, 4);
        // Positive scroll brings the camera nearer and negative moves it away. 100 notches either
        // way go far beyond the range, so the distance must stop exactly at its limit.
        g.Runtime.Input.SetScroll(-100); g.Frames(1);
        Assert.Equal(rig.maxDistance, rig.distance);
        g.Runtime.Input.SetScroll(100); g.Frames(1);
        Assert.Equal(rig.minDistance, rig.distance);
        g.Manager.SetCameraBasedOnTag(1);
        g.Runtime.Input.SetScroll(3); g.Frames(1);
        Assert.Equal(1f, rig.distance);                        // the cab does not zoom
    }

    // ------------------------------------------------------------------ clear of the ground and the train

    [Fact]
    public void No_view_puts_the_camera_under_the_rails_among_the_trees_or_inside_the_train_whatever_the_drag()
    {
        using var g = TestGame.Start().Drive();
        var bodies = new List<BoxCollider>();
        // Searches from the train's parent, so that the carriages are covered along with the
        // engine, and takes in inactive objects. Triggers are dropped next because they are not
        // solid bodies.
        g.PlayerTrain.transform.parent.gameObject.GetComponentsInChildren(bodies, true);
        bodies.RemoveAll(b => b.isTrigger);
        // Called after every frame of the drags and glides, since a camera that dips into
        // something for one frame would be missed by a check at the end.
        void Check(string when)
        {
            var p = Cam(g).position;
            var engine = g.PlayerTrain.transform;
            float rails = engine.position.Y;
            Assert.True(p.Y >= rails + 1f, $"{when}: camera at {p} is too low");
            // out of the trees, which stand 12 or more off the line with crowns 3 wide
            float side = MathF.Abs(Vector3.Dot(p - engine.position, Vector3.Normalize(new Vector3(engine.right.X, 0, engine.right.Z))));
            // The sideways distance is taken along the engine's right axis laid flat, so a tilted
            // engine does not distort it. The limit of 8.5 is inside 12 - 3 = 9, and a camera more
            // than 16 above the rails may be farther out.
            Assert.True(side <= 8.5f || p.Y > rails + 16f, $"{when}: camera at {p} is {side:0.0} off the line among the trees");
            foreach (var b in bodies)
            {
                // Brings the camera into the box's own space, so the test by axes works whatever
                // way the train is heading. The point is inside only if it is within half the size
                // on all three axes.
                var local = b.transform.InverseTransformPoint(p) - b.center;
                var half = b.size * 0.5f;
                Assert.False(MathF.Abs(local.X) < half.X && MathF.Abs(local.Y) < half.Y && MathF.Abs(local.Z) < half.Z,
                    $"{when}: camera at {p} is inside {b.gameObject.name}");
            }
        }
        // The train is set going, so the views are tried while their target moves.
        g.SetSlider(HudNames.Accelerometer, 1);
        foreach (int tag in new[] { 0, 2, 3, 10 })
        {
            g.Manager.SetCameraBasedOnTag(tag);
            // Three rounds with the wheel going in, out and in again, so each later drag begins at
            // a different zoom from the one before it.
            for (int k = 0; k < 3; k++)
            {
                // push the view down and round hard, then zoom right in
                Touch(g, 200, 200, true); g.Frames(1);
                for (int i = 0; i < 12; i++) { Touch(g, 200 + 55 * i, 200 + 25 * i, true); g.Frames(1); Check($"tag {tag} drag"); }
                Touch(g, 1100, 500, false);
                g.Runtime.Input.SetScroll(k == 1 ? -20 : 20);
                for (int i = 0; i < 90; i++) { g.Frames(1); Check($"tag {tag} glide"); }
            }
        }
    }

    [Fact]
    public void Running_in_reverse_the_free_hand_view_swings_round_to_look_the_way_the_train_goes()
    {
        using var g = TestGame.Start().Drive();
        g.RunFor(3);
        var engine = g.PlayerTrain.transform;
        // Compares the two directions: near 1 the camera looks the way the engine points, near -1
        // the opposite way.
        float Ahead() => Vector3.Dot(Cam(g).forward, engine.forward);
        Assert.True(Ahead() > 0.8f, "forward, the view looks ahead");
        LevelEnabler.TrainDirection = -1;
        g.RunFor(3);
        Assert.True(Ahead() < -0.8f, "in reverse, the view looks back along the line");
        // In reverse the engine's front is the trailing end, so a camera that follows the motion
        // has to stand ahead of the engine, which makes this product positive.
        Assert.True(Vector3.Dot(Cam(g).position - engine.position, engine.forward) > 0, "and watches from the engine's front");
        // Turning back checks that the swing works both ways, with 3 s again for the view to come
        // round.
        LevelEnabler.TrainDirection = 1;
        g.RunFor(3);
        Assert.True(Ahead() > 0.8f);
    }
}
