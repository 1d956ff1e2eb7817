using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.Input;
using Ironway.Engine.Render;
using Ironway.Game.Core;
using Ironway.Game.Ui.Gameplay;

namespace Ironway.Game.Cameras;

/// <summary>What the orbit camera does: orbit, sit on an anchor, or nothing yet.</summary>
public enum CAMERA_MODE { FreeHand = 0, DriverView = 1, StationView = 2, InitialView = 3, CrashView = 4, LevelCompleteView = 5 }

/// <summary>
/// A self-contained orbit camera: one finger drags the view round its target with inertia, two
/// fingers pinch to zoom (on the desktop the mouse wheel and a right-button drag stand in for
/// the second finger), W and S move the target, and the mounted modes sit on an anchor.
/// Per-frame gains and decays are counted in frames of 1/60 s, so the glide after a drag lasts
/// the same in game time at any frame rate.
/// </summary>
public class CameraTouchMovementControl : Component
{
    public static CameraTouchMovementControl Instance => SceneCache.Find<CameraTouchMovementControl>();

    public bool isSingleTouchEnabled, isMultiTouchEnabled;
    public Vector3 initialPos;
    public float xDiff, yDiff;
    /// <summary>Yaw and pitch speed, degrees per frame of 1/60 s.</summary>
    public float xOffset, yOffset;
    /// <summary>The orbit's angles: x pitch, y yaw, z roll.</summary>
    public Vector3 eulerAngle;
    public float response = 0.1f;
    public float yMinLimit = 10f, yMaxLimit = 80f;
    public float fieldOfView = 60f;
    public float zoomMinimum = 25f, zoomMaximum = 75f;
    public float zoomResponse = 0.1f;
    /// <summary>Zoom speed, degrees of field of view per frame of 1/60 s.</summary>
    public float diffInMag;
    public float distance = 10f;
    public Transform _tFreeHandPos, _tDriverView, _tStationView;
    public Transform target;
    public float touchLeftLimit, touchRightLimit;
    public CAMERA_MODE eCAMERAMODE = CAMERA_MODE.FreeHand;

    /// <summary>How far one notch of the mouse wheel zooms in all, in degrees of field of view.</summary>
    public float wheelZoomPerNotch = 5f;

    public const float MountedFieldOfView = 60f;
    public const float YawDecayPerFrame = 0.95f, PitchDecayPerFrame = 0.9f, ZoomDecayPerFrame = 0.9f;
    public const float DragThreshold = 0.01f, PinchThreshold = 0.001f;
    /// <summary>How far W and S move the target each frame of 1/60 s.</summary>
    public const float KeyStep = 0.1f;

    private Camera _camera;

    public override void Awake() => _camera = GetComponent<Camera>();

    public override void Start()
    {
        GameContext.Of(Runtime).Services.Set(this);
        if (_camera != null) fieldOfView = _camera.fieldOfView;
        target = _tFreeHandPos;
        var e = transform.localEulerAngles;
        eulerAngle = new Vector3(TouchCameras.Signed(e.X), e.Y, e.Z);
        UpdateBand();
    }

    /// <summary>Takes the view <see cref="eCAMERAMODE"/> names (set it first): an anchor to sit on, or the free-hand orbit from its start.</summary>
    public void OnChangeCameraButtonClick()
    {
        switch (eCAMERAMODE)
        {
            case CAMERA_MODE.StationView: target = _tStationView; break;
            case CAMERA_MODE.DriverView: target = _tDriverView; break;
            case CAMERA_MODE.FreeHand:
                target = _tFreeHandPos;
                if (target != null) transform.SetPositionAndRotation(target.position, target.rotation);
                SetFieldOfView(MountedFieldOfView);
                fieldOfView = MountedFieldOfView;
                break;
        }
    }

    public override void LateUpdate()
    {
        float dt = Time.deltaTime;
        UpdateBand();
        if (eCAMERAMODE is CAMERA_MODE.DriverView or CAMERA_MODE.StationView)
        {
            if (target != null) transform.SetPositionAndRotation(target.position, target.rotation);
            SetFieldOfView(MountedFieldOfView);
            return;
        }
        if (dt <= 0) return;
        float frames = CameraMath.Frames(dt);
        var input = Runtime.Input;
        float h = Runtime.App.screenHeight;

        // fingers: one drags, two inside the band pinch
        bool secondFingerAlone = false;
        if (input.touchCount == 1)
        {
            isMultiTouchEnabled = false;
            var t = input.GetTouch(0);
            if (t.id == TouchCameras.EmulatedSecondFinger) { isSingleTouchEnabled = false; secondFingerAlone = true; }
            else if (!InBand(t.position.X)) isSingleTouchEnabled = false;
            else if (t.phase == TouchPhase.Began) { isSingleTouchEnabled = true; initialPos = CameraMath.ScreenUp(t.position, h); }
            else if (t.phase is TouchPhase.Ended or TouchPhase.Canceled) isSingleTouchEnabled = false;
        }
        else if (input.touchCount == 2)
        {
            isSingleTouchEnabled = false;
            // fingers lifting this frame end the pinch, so its zoom glides on
            Pointer a = input.GetTouch(0), b = input.GetTouch(1);
            isMultiTouchEnabled = InBand(a.position.X) && InBand(b.position.X) && Held(a) && Held(b);
        }
        else isSingleTouchEnabled = isMultiTouchEnabled = false;

        bool freshX = false, freshY = false;
        if (isSingleTouchEnabled)
        {
            var p = CameraMath.ScreenUp(input.GetTouch(0).position, h);
            xDiff = p.X - initialPos.X;
            yDiff = p.Y - initialPos.Y;
            initialPos = p;
            if (MathF.Abs(xDiff) > DragThreshold) { xOffset = xDiff * response / frames; freshX = true; }
            if (MathF.Abs(yDiff) > DragThreshold) { yOffset = yDiff * response / frames; freshY = true; }
        }

        eulerAngle.Y = MathX.Wrap360(eulerAngle.Y + CameraMath.Glide(ref xOffset, YawDecayPerFrame, dt, freshX));
        eulerAngle.X = Math.Clamp(eulerAngle.X - CameraMath.Glide(ref yOffset, PitchDecayPerFrame, dt, freshY), yMinLimit, yMaxLimit);
        if (target != null)
        {
            var rotation = MathX.FromEuler(eulerAngle);
            transform.position = target.position + Vector3.Transform(new Vector3(0, 0, -distance), rotation);
            if (_tDriverView != null) transform.LookAt(_tDriverView.position);
            else transform.rotation = rotation;
        }

        Zoom(input, dt, secondFingerAlone);
        Keys(input, frames);
    }

    private void Zoom(InputState input, float dt, bool secondFingerAlone)
    {
        float frames = CameraMath.Frames(dt);
        bool fresh = false;
        if (isMultiTouchEnabled)
        {
            var a = input.GetTouch(0);
            var b = input.GetTouch(1);
            float before = Vector2.Distance(a.position - a.delta, b.position - b.delta);
            float now = Vector2.Distance(a.position, b.position);
            float d = before - now;
            diffInMag = MathF.Abs(d) > PinchThreshold ? d * zoomResponse / frames : d;
            fresh = true;
        }
        else if (secondFingerAlone)
        {
            // the desktop's second finger alone: dragging it up spreads the fingers (zoom in)
            float spread = -input.GetTouch(0).delta.Y;
            if (MathF.Abs(spread) > PinchThreshold) { diffInMag = -spread * zoomResponse / frames; fresh = true; }
        }
        float wheel = input.mouseScrollDelta;
        if (wheel != 0) diffInMag = -wheel * TouchCameras.WheelSpeed(wheelZoomPerNotch, ZoomDecayPerFrame);

        fieldOfView = Math.Clamp(fieldOfView + CameraMath.Glide(ref diffInMag, ZoomDecayPerFrame, dt, fresh), zoomMinimum, zoomMaximum);
        SetFieldOfView(fieldOfView);
    }

    private void Keys(InputState input, float frames)
    {
        if (target == null) return;
        if (input.GetKey(Key.W)) target.position += Vector3.UnitZ * KeyStep * frames;
        else if (input.GetKey(Key.S)) target.position -= Vector3.UnitZ * KeyStep * frames;
    }

    private bool InBand(float x) => x >= touchLeftLimit && x <= touchRightLimit;

    private static bool Held(Pointer p) => p.phase is not (TouchPhase.Ended or TouchPhase.Canceled);

    private void UpdateBand() => (touchLeftLimit, touchRightLimit) = TouchCameras.Band(Runtime.App.screenWidth);

    private void SetFieldOfView(float fov) { if (_camera != null) _camera.fieldOfView = fov; }
}

/// <summary>
/// The earlier orbit camera: the same drag and inertia, but it turns in place, glides to
/// <see cref="targetPos"/> instead of following an anchor, and never zooms.
/// </summary>
public class CameraTouchMovementControl_Old : Component
{
    public static CameraTouchMovementControl_Old Instance => SceneCache.Find<CameraTouchMovementControl_Old>();

    public bool isSingleTouchEnabled, isMultiTouchEnabled;
    public Vector3 initialPos;
    public float xDiff, yDiff, xOffset, yOffset;
    public Vector3 eulerAngle;
    public float response = 0.1f;
    public float yMinLimit = 10f, yMaxLimit = 80f;
    public float fieldOfView;
    public float zoomMinimum = 25f, zoomMaximum = 75f, zoomResponse = 0.1f, diffInMag;
    public float touchLeftLimit, touchRightLimit;
    public Vector3 targetPos;
    public float f_PosLerpSpeed = 2f;
    public Transform _cameraObj;

    /// <summary>Layers that end close to the main camera, and where.</summary>
    public static readonly int[] NearLayers = { 13, 19, 28 };
    public const float NearLayerDistance = 50f;

    public override void Awake()
    {
        GameContext.Of(Runtime).Services.Set(this);
        _cameraObj = transform.childCount > 0 ? transform.GetChild(0) : null;
        var main = TouchCameras.MainCamera(Runtime);
        if (main != null)
        {
            var far = new float[32];
            foreach (int layer in NearLayers) far[layer] = NearLayerDistance;
            main.layerCullDistances = far;
        }
    }

    public override void Start()
    {
        var main = TouchCameras.MainCamera(Runtime);
        if (main != null) fieldOfView = main.fieldOfView;
        var e = transform.localEulerAngles;
        eulerAngle = new Vector3(TouchCameras.Signed(e.X), e.Y, 0);
    }

    /// <summary>Kept for the buttons that call it: this camera has one view.</summary>
    public void OnChangeCameraPosition(bool next) { }

    public override void LateUpdate()
    {
        float dt = Time.deltaTime;
        if (dt <= 0) return;
        float frames = CameraMath.Frames(dt);
        var input = Runtime.Input;
        (touchLeftLimit, touchRightLimit) = TouchCameras.Band(Runtime.App.screenWidth);
        float h = Runtime.App.screenHeight;

        if (input.touchCount == 1)
        {
            isMultiTouchEnabled = false;
            var t = input.GetTouch(0);
            bool inBand = t.position.X >= touchLeftLimit && t.position.X <= touchRightLimit;
            if (!inBand) isSingleTouchEnabled = false;
            else if (t.phase == TouchPhase.Began) { isSingleTouchEnabled = true; initialPos = CameraMath.ScreenUp(t.position, h); }
            else if (t.phase is TouchPhase.Ended or TouchPhase.Canceled) isSingleTouchEnabled = false;
        }
        else isSingleTouchEnabled = isMultiTouchEnabled = false;

        bool freshX = false, freshY = false;
        if (isSingleTouchEnabled)
        {
            var p = CameraMath.ScreenUp(input.GetTouch(0).position, h);
            xDiff = p.X - initialPos.X;
            yDiff = p.Y - initialPos.Y;
            initialPos = p;
            if (MathF.Abs(xDiff) > CameraTouchMovementControl.DragThreshold) { xOffset = xDiff * response / frames; freshX = true; }
            if (MathF.Abs(yDiff) > CameraTouchMovementControl.DragThreshold) { yOffset = yDiff * response / frames; freshY = true; }
        }
        eulerAngle.Y = MathX.Wrap360(eulerAngle.Y + CameraMath.Glide(ref xOffset, CameraTouchMovementControl.YawDecayPerFrame, dt, freshX));
        eulerAngle.X = Math.Clamp(eulerAngle.X - CameraMath.Glide(ref yOffset, CameraTouchMovementControl.PitchDecayPerFrame, dt, freshY), yMinLimit, yMaxLimit);
        eulerAngle.Z = 0;
        transform.localRotation = MathX.FromEuler(eulerAngle);

        var left = targetPos - transform.localPosition;
        if (left.LengthSquared() >= 1e-10f) transform.localPosition += left * CameraMath.Blend(f_PosLerpSpeed, dt);
    }
}

/// <summary>What the orbit cameras share.</summary>
public static class TouchCameras
{
    /// <summary>The finger the desktop makes with the right mouse button: alone, its drag pinches.</summary>
    public const int EmulatedSecondFinger = 1;

    /// <summary>The screen band (pixels from the left) in which touches steer an orbit camera: the middle half.</summary>
    public static (float left, float right) Band(int screenWidth)
    {
        int quarter = screenWidth / 4;
        return (quarter, screenWidth - quarter);
    }

    /// <summary>An angle read as 0..360 told as -180..180, so a camera tilted up reads negative.</summary>
    public static float Signed(float degrees) { float a = MathX.Wrap360(degrees); return a > 180f ? a - 360f : a; }

    /// <summary>The zoom speed a wheel notch starts, so that the glide it starts covers <paramref name="total"/> degrees.</summary>
    public static float WheelSpeed(float total, float decayPerFrame) => total * (1f - decayPerFrame) / decayPerFrame;

    public static Camera MainCamera(Runtime rt) => rt.FindIncludingInactive(RunNames.MainCamera)?.GetComponent<Camera>();
}
