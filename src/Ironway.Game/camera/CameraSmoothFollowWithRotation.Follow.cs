using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.Input;
using Ironway.Engine.Physics;
using Ironway.Game.Core;
using Ironway.Game.Driving;

namespace Ironway.Game.Cameras;

// The views after the intro: finger tracking, the free-hand orbit, the driver's look-around,
// the smooth follow, and keeping the camera clear of the ground and the train.
public partial class CameraSmoothFollowWithRotation
{
    /// <summary>The lowest the camera goes above the rails under the train it follows.</summary>
    public const float GroundClearance = 1.2f;
    /// <summary>How far the camera keeps from the train's bodies.</summary>
    public const float BodyClearance = 0.6f;
    /// <summary>The highest the camera goes above the rails while the train is in a tunnel, under its roof.</summary>
    public const float TunnelCeiling = 4.8f;
    /// <summary>
    /// How far to either side of the line an orbiting view may go while it is lower than the
    /// tallest trees: the scenery stands at least 12 units off the line, with crowns up to 3 wide.
    /// </summary>
    public const float LineCorridor = 8f;
    /// <summary>Above this height over the rails the orbiting views are clear of every tree.</summary>
    public const float TreeTops = 17f;

    private readonly List<BoxCollider> _trainBodies = new(TrainBoxesMade);
    private readonly List<BoxCollider> _trainBoxes = new(TrainBoxesMade);
    private const int TrainBoxesMade = 256;
    private readonly StationViewClearance _stationClearance = new();
    private bool _stationCleared;
    private Transform _trainRoot;

    /// <summary>What the station view hides in front of its lens (see <see cref="StationViewClearance"/>).</summary>
    public StationViewClearance StationClearance => _stationClearance;

    private void ClearanceFor(Transform train)
    {
        _trainBodies.Clear();
        var root = train;
        while (root != null && root.parent != null) root = root.parent;
        _trainRoot = root;
        if (root == null) return;
        var found = _trainBoxes;
        found.Clear();
        root.gameObject.GetComponentsInChildren(found, true);
        foreach (var b in found) if (!b.isTrigger) _trainBodies.Add(b);
    }

    /// <summary>Tracks the first finger: began, moved (or held), ended; nothing when no finger is down.</summary>
    public void CheckForTouch()
    {
        var input = Runtime.Input;
        if (input.touchCount == 0) return;
        var touch = input.GetTouch(0);
        bool began = touch.phase == TouchPhase.Began;
        bool ended = touch.phase == TouchPhase.Ended || touch.phase == TouchPhase.Canceled;
        if (began && !_bIsTouch) { _bIsTouch = true; _touchPhaseInScreen = TouchPhaseInScreen.Began; }
        else if (ended && _bIsTouch) { _bIsTouch = false; _touchPhaseInScreen = TouchPhaseInScreen.Ended; }
        else if (!began && !ended && _bIsTouch) _touchPhaseInScreen = TouchPhaseInScreen.Moved;
        else return;
        _touchPosInScreen = CameraMath.ScreenUp(touch.position, Runtime.App.screenHeight);
    }

    /// <summary>Inside the area where touches move the camera (positions y up).</summary>
    public bool InTouchArea(Vector3 p)
        => p.X >= XTouchSwipeLowerLimit && p.X <= XTouchSwipeHighrLimit && p.Y >= YTouchSwipeLowerLimit && p.Y <= YTouchSwipeHigherLimit;

    private void Follow(float dt)
    {
        if (dt <= 0) return;
        if (_stationCleared && GlobalVariables.mCameraMode != e_CAMERA_MODE.StationView)
        {
            _stationClearance.Restore();
            _stationCleared = false;
        }
        switch (GlobalVariables.mCameraMode)
        {
            case e_CAMERA_MODE.FreeHandView:
                if (!(GamePlayManager.Instance?.isTrainOnTunnel ?? false))
                {
                    FreeHandOrbit(dt);
                    WheelZoom();
                }
                UpdateCameraPositionOnLateUpdateForDriverView(dt);
                break;
            case e_CAMERA_MODE.DriverView:
                OnDriverModeTouch();
                UpdateCameraPositionOnLateUpdateForDriverView(dt);
                return;         // the driver's seat is in the cab: no clearance from the train
            case e_CAMERA_MODE.CrashView:
                rotationOffSet.Y += CrashOrbitPerFrame * CameraMath.Frames(dt);
                UpdateCameraPositionOnLateUpdateForDriverView(dt);
                break;
            case e_CAMERA_MODE.BridgeView_1:
                transform.position = target.position;
                transform.rotation = Quaternion.Slerp(transform.rotation, target.rotation, CameraMath.Blend(rotationDamping, dt));
                break;
            case e_CAMERA_MODE.StationView:
            case e_CAMERA_MODE.TrainFullView:
                transform.SetPositionAndRotation(target.position, target.rotation);
                break;
            default:
                return;
        }
        KeepClear();
        if (GlobalVariables.mCameraMode == e_CAMERA_MODE.StationView && !_stationCleared && _camera != null)
        {
            // the train stands still in this view: what is in the way now stays in the way
            _stationClearance.Clear(Runtime, _camera, _trainRoot);
            _stationCleared = true;
        }
    }

    /// <summary>One finger dragged inside the touch area turns the view; it keeps turning after the finger lifts, slowing down.</summary>
    private void FreeHandOrbit(float dt)
    {
        var input = Runtime.Input;
        float frames = CameraMath.Frames(dt);
        bool freshX = false, freshY = false;
        if (input.touchCount == 1)
        {
            var touch = input.GetTouch(0);
            var p = CameraMath.ScreenUp(touch.position, Runtime.App.screenHeight);
            if (touch.phase == TouchPhase.Began && InTouchArea(p) && !Runtime.UI.IsPointerOnUI(touch.id))
            {
                mv_InitialPos = p;
                isSingleTouch = true;
            }
            if (touch.phase == TouchPhase.Ended || touch.phase == TouchPhase.Canceled) isSingleTouch = false;
            else if (isSingleTouch)
            {
                xDiff = p.X - mv_InitialPos.X;
                yDiff = p.Y - mv_InitialPos.Y;
                mv_InitialPos = p;
                // the offsets are per frame of 1/60 s: the finger's move this frame spread over its frames
                if (MathF.Abs(xDiff) > 0.001f) { xOffset = xDiff * mf_FreeHandResponse / frames; freshX = true; }
                if (MathF.Abs(yDiff) > 0.001f) { yOffset = yDiff * mf_FreeHandResponse / frames; freshY = true; }
            }
        }
        else isSingleTouch = false;

        rotationOffSet.Y -= CameraMath.Glide(ref xOffset, FreeHandDecayPerFrame, dt, freshX);
        rotationOffSet.X = 0;
        height = Math.Clamp(height - CameraMath.Glide(ref yOffset, FreeHandDecayPerFrame, dt, freshY), FreeHandMinHeight, FreeHandMaxHeight);
    }

    /// <summary>The mouse wheel pulls the free-hand view in and pushes it out.</summary>
    private void WheelZoom()
    {
        float wheel = Runtime.Input.mouseScrollDelta;
        if (wheel != 0) distance = Math.Clamp(distance - wheel * wheelStep, minDistance, maxDistance);
    }

    /// <summary>A drag turns the driver's head up to <see cref="limitOnDirection"/> either way; it springs back when the finger lifts.</summary>
    public void OnDriverModeTouch()
    {
        if (!_bIsTouch)
        {
            _startTouchPoint = _currentTouchPoint = Vector3.Zero;
            rotationOffSet = Vector3.Zero;
            return;
        }
        if (_touchPhaseInScreen == TouchPhaseInScreen.Began)
        {
            _startTouchPoint = _touchPosInScreen;
            rotationOffSet = Vector3.Zero;
        }
        else if (_touchPhaseInScreen == TouchPhaseInScreen.Moved && InTouchArea(_touchPosInScreen))
        {
            _currentTouchPoint = _touchPosInScreen;
            float dx = (_currentTouchPoint.X - _startTouchPoint.X) / 10f;
            rotationOffSet.X = dx;
            rotationOffSet.Y = Math.Clamp(dx, -limitOnDirection, limitOnDirection);
            rotationOffSet.Z = _currentTouchPoint.Z - _startTouchPoint.Z;
        }
    }

    /// <summary>
    /// The follow behind the target: the yaw turns toward the target's the short way round, the
    /// height eases toward the target's plus <see cref="height"/>, and the camera looks at the target.
    /// While the train runs in reverse the free-hand view swings round to look the way it goes.
    /// </summary>
    public void UpdateCameraPositionOnLateUpdateForDriverView(float dt)
    {
        float wantedYaw = CameraMath.YawOf(target.forward) - rotationOffSet.Y;
        if (GlobalVariables.mCameraMode == e_CAMERA_MODE.FreeHandView && LevelEnabler.TrainDirection < 0) wantedYaw += 180f;
        transformEulerAngles = transform.localEulerAngles;
        float yaw = CameraMath.LerpAngle(transformEulerAngles.Y, wantedYaw, CameraMath.Blend(rotationDamping, dt));
        float previousHeight = transform.position.Y;
        float wantedHeight = target.position.Y + height;
        var pos = target.position + Vector3.Transform(new Vector3(0, 0, -distance), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathX.Deg2Rad));
        pos.Y = previousHeight + (wantedHeight - previousHeight) * CameraMath.Blend(heightDamping, dt);
        transform.position = pos;
        transform.LookAt(target.position);
    }

    /// <summary>
    /// Never under the ground, in a tunnel's roof, among the trees beside the line or inside the
    /// train: move the camera out of whatever it would pass into.
    /// </summary>
    private void KeepClear()
    {
        if (_train == null) return;
        var pos = transform.position;
        float rails = _train.position.Y;
        bool moved = false;
        if (GamePlayManager.Instance?.isTrainOnTunnel ?? false)
        {
            if (pos.Y > rails + TunnelCeiling) { pos.Y = rails + TunnelCeiling; moved = true; }
        }
        if (pos.Y < rails + GroundClearance) { pos.Y = rails + GroundClearance; moved = true; }
        bool orbiting = GlobalVariables.mCameraMode is e_CAMERA_MODE.FreeHandView or e_CAMERA_MODE.CrashView;
        if (orbiting && pos.Y < rails + TreeTops)
        {
            // keep to the corridor along the line that the trees and houses leave free
            var right = _train.right; right.Y = 0;
            if (right.LengthSquared() > 1e-6f)
            {
                right = Vector3.Normalize(right);
                float side = Vector3.Dot(pos - _train.position, right);
                if (MathF.Abs(side) > LineCorridor) { pos -= right * (side - MathF.CopySign(LineCorridor, side)); moved = true; }
            }
        }
        foreach (var body in _trainBodies)
        {
            if (!body.enabled || !body.gameObject.activeInHierarchy) continue;
            var t = body.transform;
            var local = t.InverseTransformPoint(pos) - body.center;
            var half = body.size * 0.5f + new Vector3(BodyClearance);
            if (MathF.Abs(local.X) >= half.X || MathF.Abs(local.Y) >= half.Y || MathF.Abs(local.Z) >= half.Z) continue;
            local.Y = half.Y;
            pos = t.TransformPoint(local + body.center);
            moved = true;
        }
        if (!moved) return;
        var look = transform.position + transform.forward;
        if (orbiting) look = target.position;
        transform.position = pos;
        transform.LookAt(look);
    }
}
