/*
 * Places a camera relative to a moving target once per LateUpdate, first along a timed opening
 * sweep and afterwards by the current view number. Awake puts the game into its initial delay, and
 * the end of the sweep moves it on to play. NextView and the run's view requests only change the
 * view number and the global camera mode; LateUpdate turns that number into a wanted position and
 * look point. Both paths write the same stored pose, so a smoothed view starts from wherever the
 * last one left the camera.
 */
using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.Render;

namespace Ironway.Game;

/// <summary>
/// A chase camera behind the train with an opening sweep that ends the initial delay.
/// Views: behind the train, the driver's cab, and a crash view.
/// </summary>
public class ChaseCamera : Component
{
    public Transform target;
    public float introSeconds = 3.5f;
    public float distance = 24f;
    public float height = 8.5f;
    public float side = 8f;
    public float lookAhead = 14f;
    /// <summary>
    /// Rate per second of the exponential approach in Smooth: at 4, about 63% of the gap closes in
    /// 0.25 s.
    /// </summary>
    public float smoothing = 4f;
    public readonly List<Transform> cameraPositions = new();
    /// <summary>0 chase, 1 cab, 2 side, 3 crash, 4 station.</summary>
    public int view;
    private int _viewBeforeStation;

    private float _t;
    private bool _introDone;
    private Vector3 _pos, _look;
    private bool _hasPose;

    public void SetCameraPositions(List<Transform> mounts)
    {
        // The mounts are copied into the camera's own list, and null just empties it. Order
        // matters, because the cab view reads index 1.
        cameraPositions.Clear();
        if (mounts != null) cameraPositions.AddRange(mounts);
    }

    public override void Awake()
    {
        GlobalVariables.SetGameState(eGAME_STATE.InitialDelay);
        GamePlayManager.CameraViewRequested += OnViewRequested;
    }

    /// <summary>
    /// The event is static, so without this it would go on calling a destroyed camera.
    /// </summary>
    public override void OnDestroy() => GamePlayManager.CameraViewRequested -= OnViewRequested;

    /// <summary>Numbered views asked for by the run: 10 the crash, 2 the station; other numbers return to the driving view.</summary>
    private void OnViewRequested(int tag)
    {
        // The station branch saves the view only on first entry, so a repeated tag 2 can't
        // overwrite it with 4. From the cab, tags 2, 2, 0 give views 4, 4, 1. Outside the station
        // view, other tags change nothing here.
        if (tag == 10) { view = 3; GlobalVariables.mCameraMode = e_CAMERA_MODE.CrashView; }
        else if (tag == 2) { if (view != 4) _viewBeforeStation = view; view = 4; GlobalVariables.mCameraMode = e_CAMERA_MODE.StationView; }
        else if (view == 4) { view = _viewBeforeStation; GlobalVariables.mCameraMode = view == 1 ? e_CAMERA_MODE.DriverView : e_CAMERA_MODE.FreeHandView; }
    }

    public void NextView()
    {
        // Crash and station views are left out of the 0, 1, 2, 0 cycle, so the button can't break
        // them off.
        if (view >= 3) return;
        view = (view + 1) % 3;
        GlobalVariables.mCameraMode = view == 1 ? e_CAMERA_MODE.DriverView : e_CAMERA_MODE.FreeHandView;
    }

    public override void LateUpdate()
    {
        // Without a target the sweep's clock stands still too, so play doesn't start from here.
        if (target == null) return;
        float dt = Time.unscaledDeltaTime;
        var fwd = target.forward; fwd.Y = 0;
        // Flattening leaves almost nothing when the target points straight up or down, and
        // normalizing a zero vector would give NaN.
        if (fwd.LengthSquared() < 1e-6f) fwd = Vector3.UnitZ;
        fwd = Vector3.Normalize(fwd);
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, fwd));
        var tp = target.position;
        Vector3 wantPos, wantLook;
        if (!_introDone)
        {
            _t += Time.deltaTime;
            float k = Math.Clamp(_t / introSeconds, 0, 1);
            // Smoothstep, with zero speed at both ends: k = 0.25 gives e of about 0.16, k = 0.5
            // gives 0.5.
            float e = k * k * (3 - 2 * k);
            // swing from a high front-side view round to behind the train
            float ang = MathF.PI * 0.85f * (1 - e);
            float dist = distance + 30 * (1 - e);
            // With the default fields the sweep starts about 48 ahead, 25 to the right and 22.5
            // up. At e = 1 it equals the chase view's offset, so the handover to view 0 has no
            // jump in position.
            var offset = -fwd * MathF.Cos(ang) * dist + right * (MathF.Sin(ang) * dist + side * e) + Vector3.UnitY * (height + 14 * (1 - e));
            wantPos = tp + offset;
            wantLook = tp + fwd * lookAhead * e + Vector3.UnitY * 2;
            _pos = wantPos; _look = wantLook; _hasPose = true;
            if (k >= 1)
            {
                _introDone = true;
                StartGamePlayAfterInitialCameraPos();
            }
        }
        else
        {
            switch (view)
            {
                case 1:
                    var cab = cameraPositions.Count > 1 ? cameraPositions[1] : null;
                    wantPos = cab != null ? cab.position : tp + fwd * 6 + Vector3.UnitY * 4.2f;
                    wantLook = wantPos + target.forward * 30 - Vector3.UnitY * 1.5f;
                    // Set directly, since easing would let the camera trail behind the moving cab.
                    _pos = wantPos; _look = wantLook;
                    break;
                case 2:
                    wantPos = tp + right * 18 + Vector3.UnitY * 5 + fwd * 4;
                    wantLook = tp + fwd * 6;
                    Smooth(wantPos, wantLook, dt);
                    break;
                case 3:
                    wantPos = tp + right * 14 + Vector3.UnitY * 7 - fwd * 14;
                    wantLook = tp;
                    Smooth(wantPos, wantLook, dt);
                    break;
                case 4:
                    {
                        // from the platform side, over the passengers' heads, along the carriages
                        var gm = GamePlayManager.Instance;
                        float side = gm == null || gm.mb_IsStationLeftSide ? -1 : 1;
                        wantPos = tp + right * side * 13 + Vector3.UnitY * 6.5f - fwd * 6;
                        wantLook = tp - fwd * 22 + Vector3.UnitY * 1.5f;
                        Smooth(wantPos, wantLook, dt);
                        break;
                    }
                default:
                    // behind and a little to the side, so the engine and the line ahead both show
                    wantPos = tp - fwd * distance + right * side + Vector3.UnitY * height;
                    wantLook = tp + fwd * lookAhead + Vector3.UnitY * 2.5f;
                    Smooth(wantPos, wantLook, dt);
                    break;
            }
        }
        transform.position = _pos;
        transform.LookAt(_look);
    }

    private void Smooth(Vector3 wantPos, Vector3 wantLook, float dt)
    {
        if (!_hasPose) { _pos = wantPos; _look = wantLook; _hasPose = true; return; }
        // The exponential makes the easing independent of frame rate: two half steps close the
        // same share of a fixed gap as one whole step.
        float a = 1 - MathF.Exp(-smoothing * dt);
        _pos += (wantPos - _pos) * a;
        // The look point closes at twice the share, capped at 1 so that a long frame can't
        // overshoot.
        _look += (wantLook - _look) * MathF.Min(1, a * 2);
    }

    /// <summary>The opening sweep reached its last viewpoint: close the doors and start driving.</summary>
    private void StartGamePlayAfterInitialCameraPos()
    {
        var train = target?.GetComponent<TrainMovementScript>();
        train?.CloseDoor();
        GlobalVariables.SetGameState(eGAME_STATE.GamePlay);
    }
}
