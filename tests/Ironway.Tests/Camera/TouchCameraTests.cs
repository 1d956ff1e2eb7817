/*
 * Checks the touch-driven orbit cameras and the arithmetic they share, with no game scene loaded.
 * The newer camera's tests build a small rig, feed pointer, wheel or key state into the runtime's
 * input, and advance frames by hand, so a gesture has an effect only once a step has run. The
 * older camera has its own setup, because its lens sits on a separate object from the component
 * that moves. The last class calls the shared maths directly and needs no runtime. Expected values
 * are mostly closed formulas for per-frame decay, so the number of steps in a test is part of what
 * it asserts.
 */
using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.Input;
using Ironway.Game.Cameras;
using Ironway.Game.Ui.Gameplay;
using RenderCamera = Ironway.Engine.Render.Camera;

namespace Ironway.Tests.Camera;

/// <summary>The self-contained orbit cameras, on a bare runtime with a pivot, a seat and a platform spot.</summary>
public class TouchCameraTests
{
    /// <summary>
    /// Holds the runtime with the camera under test and its three anchors, so that a test can move
    /// input and time forward in single frames.
    /// </summary>
    private sealed class Rig
    {
        public Runtime Rt;
        public CameraTouchMovementControl Cam;
        public RenderCamera Lens;
        public Transform Pivot, Seat, Spot;

        /// <summary>
        /// Advances whole frames of a sixtieth of a second by default; the decay checks depend on
        /// that frame time.
        /// </summary>
        public void Step(int frames = 1, float dt = 1 / 60f) { for (int i = 0; i < frames; i++) Rt.Step(dt); }
        /// <summary>
        /// Only records the pointer's state; the cameras see it at the next Step, so two fingers
        /// set before one Step land in the same frame.
        /// </summary>
        public void Finger(int id, float x, float y, bool down) => Rt.Input.SetPointer(id, new Vector2(x, y), down);
    }

    /// <summary>
    /// Builds the newer camera with a pivot at the origin's height 2, a seat 8 units ahead of it
    /// and a platform spot off to the side. The anchors stand apart so that a test can tell which
    /// one the camera uses.
    /// </summary>
    private static Rig Orbit(CAMERA_MODE mode = CAMERA_MODE.FreeHand, int width = 1280)
    {
        // Exceptions thrown inside components are passed on, so a failing update fails the test.
        var rt = new Runtime { RethrowExceptions = true };
        // The runtime is made current before any GameObject is created, since their constructors
        // are given no runtime.
        rt.MakeCurrent();
        rt.App.screenWidth = width;
        rt.App.screenHeight = 720;
        Transform At(string name, Vector3 p) { var go = new GameObject(name); go.transform.position = p; return go.transform; }
        var pivot = At("FreeHandPos", new Vector3(0, 2, 0));
        var seat = At("DriverSeat", new Vector3(0, 3, 8));
        var spot = At("StationSpot", new Vector3(-12, 6, -4));
        // The platform spot is turned, so a mounted camera that copied only the position would
        // fail the rotation check.
        spot.rotation = MathX.FromEuler(new Vector3(20, 60, 0));
        var go = new GameObject(RunNames.MainCamera);
        go.transform.localEulerAngles = new Vector3(30, 0, 0);
        var lens = go.AddComponent(new RenderCamera { fieldOfView = 50 });
        var cam = go.AddComponent(new CameraTouchMovementControl { _tFreeHandPos = pivot, _tDriverView = seat, _tStationView = spot, eCAMERAMODE = mode });
        // One frame runs before the rig is handed out, so tests begin from a camera that has
        // already updated once.
        rt.Step(1 / 60f);
        return new Rig { Rt = rt, Cam = cam, Lens = lens, Pivot = pivot, Seat = seat, Spot = spot };
    }

    /// <summary>
    /// Takes frames + 2 steps: one for the press at the start point, one for each equal part of the
    /// way, and one for the release. The press has a frame of its own so that the movement is
    /// measured from a known start.
    /// </summary>
    private static void Drag(Rig r, float x0, float y0, float dx, float dy, int frames, int finger = 0)
    {
        r.Finger(finger, x0, y0, true); r.Step();
        for (int i = 1; i <= frames; i++) { r.Finger(finger, x0 + dx * i / frames, y0 + dy * i / frames, true); r.Step(); }
        r.Finger(finger, x0 + dx, y0 + dy, false); r.Step();
    }

    /// <summary>
    /// A width of 1283 has a quarter of 320.75, cut to 320, and the right edge is then 1283 - 320 =
    /// 963, so both margins stay equal.
    /// </summary>
    [Theory]
    [InlineData(1280, 320f, 960f)]
    [InlineData(1283, 320f, 963f)]       // a quarter rounded down to a whole pixel
    [InlineData(800, 200f, 600f)]
    public void The_touch_band_is_the_middle_half_of_the_screen(int width, float left, float right)
        => Assert.Equal((left, right), TouchCameras.Band(width));

    /// <summary>
    /// The starting point decides, not where the finger goes: a touch at 319 drifts to 324, past
    /// the left edge at 320, and must still leave the angles alone.
    /// </summary>
    [Theory]
    [InlineData(10f, false)]
    [InlineData(319f, false)]
    [InlineData(961f, false)]
    [InlineData(1270f, false)]
    [InlineData(330f, true)]
    [InlineData(640f, true)]
    public void Only_a_touch_that_starts_in_the_middle_half_turns_the_camera(float x, bool turns)
    {
        var r = Orbit();
        var angles = r.Cam.eulerAngle;
        // drags a short way inward so that the finger stays on its side of the band
        Drag(r, x, 360, x < 640 ? 5 : -5, -20, 4);
        // Half a second more lets any glide show up before the angles are compared.
        r.Step(30);
        Assert.Equal(turns, Vector3.Distance(angles, r.Cam.eulerAngle) > 0.01f);
    }

    /// <summary>
    /// Drag ends with the release frame, so the offsets read afterwards are already those of a
    /// gliding camera, and one further step applies exactly one decay.
    /// </summary>
    [Fact]
    public void After_the_finger_lifts_yaw_slows_by_a_twentieth_and_pitch_by_a_tenth_each_frame()
    {
        var r = Orbit();
        Drag(r, 500, 300, 60, 40, 3);
        float x = r.Cam.xOffset, y = r.Cam.yOffset;
        // Both offsets must be non-zero, or the products below would hold for a camera that never
        // moved.
        Assert.True(x != 0 && y != 0);
        r.Step();
        Assert.Equal(x * 0.95f, r.Cam.xOffset, 5);
        Assert.Equal(y * 0.9f, r.Cam.yOffset, 5);
    }

    [Fact]
    public void Pitch_and_field_of_view_stay_within_their_limits_however_fast_the_gesture()
    {
        var r = Orbit();
        // The lows start high and the highs start low, so the first Note replaces them with real
        // readings.
        float pitchLow = 90, pitchHigh = 0, fovLow = 180, fovHigh = 0;
        void Note() { pitchLow = MathF.Min(pitchLow, r.Cam.eulerAngle.X); pitchHigh = MathF.Max(pitchHigh, r.Cam.eulerAngle.X); fovLow = MathF.Min(fovLow, r.Lens.fieldOfView); fovHigh = MathF.Max(fovHigh, r.Lens.fieldOfView); }
        for (int k = 0; k < 4; k++)
        {
            // one-finger flicks up and down the band
            r.Finger(0, 640, 50, true); r.Step(); Note();
            r.Finger(0, 640, 700, true); r.Step(); Note();
            // Forty frames follow each release because the glide could carry the camera past a
            // limit after the finger has gone.
            r.Finger(0, 640, 700, false); for (int i = 0; i < 40; i++) { r.Step(); Note(); }
            r.Finger(0, 640, 700, true); r.Step(); Note();
            r.Finger(0, 640, 20, true); r.Step(); Note();
            r.Finger(0, 640, 20, false); for (int i = 0; i < 40; i++) { r.Step(); Note(); }
            // a wide pinch in, then out
            r.Finger(0, 330, 360, true); r.Finger(1, 950, 360, true); r.Step(); Note();
            // The gap shrinks from 620 pixels to 20 in a single frame, with all four positions
            // inside the 320 to 960 band so that both touches count.
            r.Finger(0, 630, 360, true); r.Finger(1, 650, 360, true); r.Step(); Note();
            r.Finger(0, 630, 360, false); r.Finger(1, 650, 360, false); for (int i = 0; i < 40; i++) { r.Step(); Note(); }
            r.Finger(0, 630, 360, true); r.Finger(1, 650, 360, true); r.Step(); Note();
            r.Finger(0, 330, 360, true); r.Finger(1, 950, 360, true); r.Step(); Note();
            r.Finger(0, 330, 360, false); r.Finger(1, 950, 360, false); for (int i = 0; i < 40; i++) { r.Step(); Note(); }
        }
        // These two range checks come first for their messages, which print the values reached.
        Assert.True(pitchLow >= 10f && pitchHigh <= 80f, $"pitch went {pitchLow} .. {pitchHigh}");
        Assert.True(fovLow >= 25f && fovHigh <= 75f, $"field of view went {fovLow} .. {fovHigh}");
        // Exact equality also proves that the gestures were strong enough to reach both ends; a
        // range check alone would pass for a camera that hardly moved.
        Assert.Equal((10f, 80f), (pitchLow, pitchHigh));
        Assert.Equal((25f, 75f), (fovLow, fovHigh));
    }

    /// <summary>
    /// In the first case the gap grows from 80 to 280 pixels and the field of view falls; the
    /// second runs the same gaps backwards.
    /// </summary>
    [Theory]
    [InlineData(600f, 680f, 500f, 780f, -1)]   // fingers spread: the view narrows
    [InlineData(500f, 780f, 600f, 680f, 1)]    // fingers together: it widens
    public void A_pinch_zooms_and_the_zoom_glides_on_after_the_fingers_lift(float a0, float b0, float a1, float b1, int sign)
    {
        var r = Orbit();
        float fov = r.Lens.fieldOfView;
        r.Finger(0, a0, 360, true); r.Finger(1, b0, 360, true); r.Step();
        r.Finger(0, a1, 360, true); r.Finger(1, b1, 360, true); r.Step();
        float afterPinch = r.Lens.fieldOfView;
        Assert.Equal(sign, MathF.Sign(afterPinch - fov));
        r.Finger(0, a1, 360, false); r.Finger(1, b1, 360, false); r.Step(10);
        // The second comparison starts from the value just after the pinch, so it passes only if
        // the field of view goes on in the same direction without fingers. That needs a pinch
        // which has not already hit a limit.
        Assert.Equal(sign, MathF.Sign(r.Lens.fieldOfView - afterPinch));
    }

    /// <summary>
    /// The sign is that of the change in field of view, so -1 is zooming in. The drag cases move 60
    /// pixels over six frames, and y counts downward, so -60 is upward.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, -1)]      // the wheel away from you zooms in
    [InlineData(-2f, 0f, 1)]
    [InlineData(0f, -60f, -1)]    // a right-button drag up is a spread
    [InlineData(0f, 60f, 1)]
    public void On_the_desktop_the_wheel_and_a_right_button_drag_stand_in_for_a_pinch(float wheel, float rightDragY, int sign)
    {
        var r = Orbit();
        float fov = r.Lens.fieldOfView, yaw = r.Cam.eulerAngle.Y, pitch = r.Cam.eulerAngle.X;
        if (wheel != 0) { r.Rt.Input.SetScroll(wheel); r.Step(); }
        else Drag(r, 640, 360, 0, rightDragY, 6, finger: TouchCameras.EmulatedSecondFinger);
        // A second's worth of frames lets the zoom settle before it is measured.
        r.Step(60);
        Assert.Equal(sign, MathF.Sign(r.Lens.fieldOfView - fov));
        Assert.Equal((yaw, pitch), (r.Cam.eulerAngle.Y, r.Cam.eulerAngle.X));   // no orbit from the stand-ins
        // Precision 0 compares values rounded to whole degrees, which leaves room for the end of
        // the glide; two notches toward the player should add twice wheelZoomPerNotch.
        if (wheel != 0) Assert.Equal(fov - wheel * r.Cam.wheelZoomPerNotch, r.Lens.fieldOfView, 0);
    }

    /// <summary>
    /// Position and aim use different anchors: the distance of 10 is measured from the pivot, while
    /// the view points at the seat. The dot product of two unit vectors above 0.9999 allows less
    /// than one degree of error.
    /// </summary>
    [Fact]
    public void The_orbit_circles_its_target_at_its_distance_and_looks_at_the_drivers_seat()
    {
        var r = Orbit();
        Drag(r, 500, 360, 120, 0, 5);
        r.Step(20);
        var cam = r.Cam.transform;
        Assert.Equal(10f, Vector3.Distance(cam.position, r.Pivot.position), 3);
        Assert.True(Vector3.Dot(cam.forward, Vector3.Normalize(r.Seat.position - cam.position)) > 0.9999f);
    }

    [Theory]
    [InlineData(CAMERA_MODE.DriverView)]
    [InlineData(CAMERA_MODE.StationView)]
    public void A_mounted_camera_sits_on_its_anchor_at_sixty_degrees_and_ignores_touches(CAMERA_MODE mode)
    {
        var r = Orbit();
        r.Cam.eCAMERAMODE = mode;
        // Setting the mode alone is followed by this call, which puts the camera on its new mount;
        // the gestures below then have to leave it there.
        r.Cam.OnChangeCameraButtonClick();
        Drag(r, 500, 300, 200, 200, 4);
        Drag(r, 500, 300, -100, 50, 2);
        r.Finger(0, 400, 360, true); r.Finger(1, 900, 360, true); r.Step();
        r.Finger(0, 600, 360, true); r.Finger(1, 700, 360, true); r.Step();
        r.Rt.Input.SetScroll(3); r.Step();
        var anchor = mode == CAMERA_MODE.DriverView ? r.Seat : r.Spot;
        Assert.Equal(anchor.position, r.Cam.transform.position);
        Assert.True(Quaternion.Dot(anchor.rotation, r.Cam.transform.rotation) > 0.9999f);
        // The rig's lens began at 50, so 60 shows that the mount set it and that neither the pinch
        // nor the wheel changed it afterwards.
        Assert.Equal(60f, r.Lens.fieldOfView);
    }

    [Fact]
    public void Back_to_free_hand_the_camera_jumps_to_the_pivot_at_sixty_degrees_then_orbits()
    {
        var r = Orbit();
        // Zooming first moves the field of view away from its starting value, so the 60 below has
        // to come from the mode change.
        r.Rt.Input.SetScroll(2); r.Step(30);
        r.Cam.eCAMERAMODE = CAMERA_MODE.FreeHand;
        r.Cam.OnChangeCameraButtonClick();
        // No step runs between the call and this check: the jump happens inside the call, and the
        // next frame moves the camera back out to its distance of 10.
        Assert.Equal(r.Pivot.position, r.Cam.transform.position);
        Assert.Equal(60f, r.Cam.fieldOfView);
        r.Step();
        Assert.Equal(10f, Vector3.Distance(r.Cam.transform.position, r.Pivot.position), 3);
    }

    /// <summary>
    /// Ten frames at a tenth of a unit make 1 unit, so W takes the pivot from z = 0 to z = 1 and S
    /// to z = -1. The camera is pitched by 30 degrees, yet x and y must not change.
    /// </summary>
    [Theory]
    [InlineData(true, false, 1)]
    [InlineData(false, true, -1)]
    [InlineData(true, true, 1)]       // W wins
    [InlineData(false, false, 0)]
    public void W_and_S_move_the_target_a_tenth_a_frame_along_the_worlds_forward_axis(bool w, bool s, int sign)
    {
        var r = Orbit();
        var start = r.Pivot.position;
        r.Rt.Input.SetKey(Key.W, w); r.Rt.Input.SetKey(Key.S, s);
        r.Step(10);
        Assert.Equal(start + new Vector3(0, 0, sign * 1f), r.Pivot.position, new Vector3Near(1e-4f));
    }

    // ------------------------------------------------------------------ the older variant

    private static (Runtime rt, CameraTouchMovementControl_Old cam, RenderCamera lens) Old()
    {
        // The lens belongs to the main camera object while the control sits on a holder with one
        // child, so lens settings and holder movement can be checked apart.
        var rt = new Runtime { RethrowExceptions = true };
        rt.MakeCurrent();
        var main = new GameObject(RunNames.MainCamera);
        var lens = main.AddComponent(new RenderCamera { fieldOfView = 45 });
        var holder = new GameObject("CameraHolder");
        new GameObject("Lens", holder.transform);
        holder.transform.localEulerAngles = new Vector3(20, 0, 0);
        var cam = holder.AddComponent(new CameraTouchMovementControl_Old { targetPos = new Vector3(10, 5, 0) });
        rt.Step(1 / 60f);
        return (rt, cam, lens);
    }

    [Fact]
    public void The_older_camera_ends_layers_13_19_and_28_at_fifty_units_and_takes_its_first_child()
    {
        // Layers other than the three named must keep the distance 0, which is why the loop visits
        // all 32.
        var (_, cam, lens) = Old();
        for (int layer = 0; layer < 32; layer++) Assert.Equal(layer is 13 or 19 or 28 ? 50f : 0f, lens.layerCullDistances[layer]);
        Assert.Equal("Lens", cam._cameraObj.gameObject.name);
    }

    [Fact]
    public void The_older_camera_turns_in_place_without_roll_glides_to_its_spot_and_never_zooms()
    {
        var (rt, cam, lens) = Old();
        void Step(int n = 1) { for (int i = 0; i < n; i++) rt.Step(1 / 60f); }
        // Read after the setup's first frame, so the glide below is counted from a point already
        // on its way to the target.
        var before = cam.transform.localPosition;
        // Exactly five frames run from here to the position check, the exponent used there; adding
        // a step means changing that 5. Each frame leaves 29/30 of the way, so about 15.6 % is
        // covered after five.
        rt.Input.SetPointer(0, new Vector2(500, 360), true); Step();
        rt.Input.SetPointer(0, new Vector2(620, 300), true); Step();
        rt.Input.SetPointer(0, new Vector2(620, 300), false);
        rt.Input.SetPointer(1, new Vector2(600, 360), true); Step();
        rt.Input.SetPointer(1, new Vector2(600, 200), true); Step();
        rt.Input.SetPointer(1, new Vector2(600, 200), false);
        rt.Input.SetScroll(4); Step();
        // a fraction 2 × 1/60 of the way each frame: after one frame 1/30 of it is gone
        Assert.Equal(before + (cam.targetPos - before) * (1 - MathF.Pow(1 - 2f / 60f, 5)), cam.transform.localPosition, new Vector3Near(1e-3f));
        // After 600 more frames the remaining share, (29/30) to the power 600, is far below the
        // tolerance.
        Step(600);
        Assert.Equal(cam.targetPos, cam.transform.localPosition, new Vector3Near(1e-3f));
        Assert.NotEqual(0f, cam.eulerAngle.Y);
        Assert.InRange(cam.eulerAngle.X, 10f, 80f);
        Assert.Equal(0f, TouchCameras.Signed(cam.transform.localEulerAngles.Z), 3);
        Assert.Equal(45f, lens.fieldOfView);
        // Called when the holder has already arrived, and must leave it there.
        cam.OnChangeCameraPosition(true);
        Assert.Equal(cam.targetPos, cam.transform.localPosition, new Vector3Near(1e-3f));
    }

    /// <summary>
    /// Compares by distance rather than by component, because float positions after many frames
    /// rarely match exactly.
    /// </summary>
    private sealed class Vector3Near : IEqualityComparer<Vector3>
    {
        private readonly float _eps;
        public Vector3Near(float eps) { _eps = eps; }
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= _eps;
        /// <summary>
        /// Vectors that count as equal must share a hash code, and closeness cannot be hashed, so
        /// one constant serves for all.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}

/// <summary>The sums the cameras share.</summary>
public class CameraMathTests
{
    /// <summary>
    /// Both sides are wrapped before comparing, so 360 and 0 count as the same heading. From 350 to
    /// 10 the short way is +20, and half of it gives 360.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 0.5f, 360f)]     // across north, not the long way round
    [InlineData(10f, 350f, 0.5f, 0f)]
    [InlineData(170f, -170f, 0.5f, 180f)]
    [InlineData(90f, 270f, 0.25f, 135f)]    // exactly half a turn: either way, but never more
    [InlineData(0f, 720f + 30f, 1f, 30f)]
    [InlineData(20f, 40f, 3f, 40f)]         // the share is clamped
    public void An_angle_turns_toward_another_the_short_way_round(float from, float to, float t, float expected)
        => Assert.Equal(MathX.Wrap360(expected), MathX.Wrap360(CameraMath.LerpAngle(from, to, t)), 3);

    /// <summary>
    /// The pairs close in on the edges: the left one lies between 159 and 161 and the right one
    /// between 866 and 880 on a 1280-pixel screen.
    /// </summary>
    [Theory]
    [InlineData(640f, 360f, true)]
    [InlineData(159f, 360f, false)]   // over the brake
    [InlineData(161f, 360f, true)]
    [InlineData(866f, 360f, true)]
    [InlineData(880f, 360f, false)]   // over the accelerator
    [InlineData(640f, 5f, false)]     // over the readouts (y down from the top)
    [InlineData(640f, 125f, true)]
    [InlineData(640f, 580f, false)]   // over the junction swipe
    [InlineData(640f, 570f, true)]
    public void The_gameplay_touch_area_keeps_clear_of_the_controls(float x, float yDown, bool inside)
    {
        var (x0, x1, y0, y1) = CameraMath.TouchArea(1280, 720);
        var p = CameraMath.ScreenUp(new Vector2(x, yDown), 720);
        Assert.Equal(inside, p.X >= x0 && p.X <= x1 && p.Y >= y0 && p.Y <= y1);
    }

    /// <summary>
    /// Each sixtieth of a second keeps 0.9 of the speed, and the way covered sums to 4 × 0.9 / 0.1
    /// = 36 whatever the frame length. Three seconds are 180 sixtieths, hence the exponent for the
    /// speed left over.
    /// </summary>
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void A_glide_covers_the_same_way_at_any_frame_rate(int fps)
    {
        float speed = 4f, moved = 0;
        for (int i = 0; i < fps * 3; i++) moved += CameraMath.Glide(ref speed, 0.9f, 1f / fps, fresh: false);
        Assert.Equal(4f * 0.9f / 0.1f, moved, 2);
        Assert.Equal(4f * MathF.Pow(0.9f, 180), speed, 4);
    }

    /// <summary>
    /// At rate 3 a sixtieth covers 0.05. A thirtieth counts as two of those, 1 - 0.95² = 0.0975 and
    /// not 0.1, which keeps the follow independent of frame rate. Rate 100 would exceed the whole
    /// way, so it stops at 1.
    /// </summary>
    [Fact]
    public void A_follow_at_sixty_frames_covers_rate_times_frame_time_and_a_fast_one_arrives_at_once()
    {
        Assert.Equal(3f / 60f, CameraMath.Blend(3, 1 / 60f), 6);
        Assert.Equal(1f, CameraMath.Blend(100, 1 / 144f));
        Assert.Equal(1 - MathF.Pow(1 - 3f / 60f, 2), CameraMath.Blend(3, 1 / 30f), 5);
        Assert.Equal(0f, CameraMath.Blend(3, 0));
    }
}
