using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.Physics;
using Ironway.Engine.Render;
using Ironway.Engine.UI;
using Ironway.Game.Core;
using Ironway.Game.Driving;
using Ironway.Game.Ui.Gameplay;

namespace Ironway.Game.Cameras;

/// <summary>
/// The gameplay camera. At the start of a run it shows the intro viewpoints "Pos1", "Pos2", …
/// one after another (in a race they count the start down, and the entry fee is charged at the
/// end); afterwards it follows the player's train in the view <see cref="GlobalVariables.mCameraMode"/>
/// names. A drag orbits the free-hand view with inertia and turns the driver's head a little;
/// on the desktop the mouse wheel pulls the free-hand view in and out.
/// </summary>
public partial class CameraSmoothFollowWithRotation : Component, IChaseCamera
{
    public static CameraSmoothFollowWithRotation _instance => SceneCache.Find<CameraSmoothFollowWithRotation>();

    public Transform target;
    public readonly List<Transform> _arrInitialViewList = new(IntroViewsMade);
    public Transform _tDriverView, _tFreeHandView, _tBridgeView1, _tTrainFullView, _tLevelFailedView;

    public float distance = FreeHandDistance;
    public float height = FreeHandMinHeight;
    /// <summary>The yaw offset in y (degrees); x and z carry touch values only.</summary>
    public Vector3 rotationOffSet;
    public float rotationDamping = 3f;
    public float heightDamping = 2f;

    /// <summary>The screen area (pixels, y up from the bottom) in which touches move the camera.</summary>
    public float XTouchSwipeLowerLimit, XTouchSwipeHighrLimit, YTouchSwipeLowerLimit, YTouchSwipeHigherLimit;

    /// <summary>The player train's anchors: driver's seat, free-hand pivot, bridge view, whole train, station left, station right.</summary>
    public readonly List<Transform> cameraPositions = new(IntroViewsMade);
    public int totalInitalViews = 3;
    /// <summary>
    /// The view tag a race settles on after the intro: the whole-train view from high on the
    /// player's side, which keeps both lines and both trains in the picture while they run close.
    /// A run on its own settles on the free-hand view.
    /// </summary>
    public int raceViewTag = GamePlayManager.TrainFullTag;

    // the first finger as tracked this frame
    public TouchPhaseInScreen _touchPhaseInScreen;
    public bool _bIsTouch;
    public Vector3 _touchPosInScreen;

    // the intro
    public float mf_TimerForCameraChange;
    public float mf_TargetTimerForCameraChange = 1f;
    public int _icurrentInitialCamera;
    /// <summary>The countdown picture shown: 2, 1, 0 with the intro viewpoints.</summary>
    public int _CameraIndex = 2;
    /// <summary>The countdown pictures, "1" first: entry <see cref="_CameraIndex"/> is shown.</summary>
    public string[] textureCountDown = { "1", "2", "3" };
    /// <summary>The countdown badge: its object is shown while the countdown runs; the text carries the picture.</summary>
    public Text count;
    public bool isShowCountDown;

    // free-hand drag: offsets are degrees (height units) per frame of 1/60 s
    public bool isSingleTouch;
    public Vector3 mv_InitialPos;
    public float xDiff, yDiff, xOffset, yOffset;
    public float mf_FreeHandResponse = 0.1f;

    // driver look-around
    public Vector3 _startTouchPoint, _currentTouchPoint;
    public float limitOnDirection = 20f;

    public Vector3 transformEulerAngles;

    // the values each view sets when it is chosen
    public const float FreeHandDistance = 10f, FreeHandMinHeight = 3.5f, FreeHandMaxHeight = 10f, FreeHandYaw = 10f;
    public const float CrashDistance = 15f, CrashHeight = 15f, CrashOrbitPerFrame = 0.25f;
    public const float StationDistance = 10f, StationHeight = 5f;
    public const float FreeHandDecayPerFrame = 0.9f;
    public const float DriveStartSeconds = 1f, RaceStartSeconds = 1.5f, LastViewStretch = 1.5f;
    public const float CountDownHideDelay = 1f, FindAnchorsDelay = 0.1f;
    /// <summary>Layers that end close to the camera, and where.</summary>
    public static readonly int[] NearLayers = { 8, 9, 10, 11 };

    // the class's shared values are set up with the first camera made (with the scene), not at its first start
    // (in a race, after the search)
    public CameraSmoothFollowWithRotation() => System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(CameraSmoothFollowWithRotation).TypeHandle);
    /// <summary>The lists and the layers' distances are made with the camera, so that the run's start (a race's comes after the search) allocates nothing.</summary>
    private const int IntroViewsMade = 16;
    private readonly float[] _layerFar = new float[32];
    public const float NearLayerDistance = 200f;

    // the mouse wheel in the free-hand view
    public float wheelStep = 1.5f;
    public float minDistance = 6f, maxDistance = 30f;

    private Camera _camera;
    private Transform _train;

    public override void Awake()
    {
        GameContext.Of(Runtime).Services.Set(this);
        _camera = GetComponent<Camera>();
        GamePlayManager.CameraViewRequested += OnViewSelected;
        _findAnchors = FindObjectsAtStartForPsotions;
        _hideCountDown = RequestToHideCountDown;
    }

    // the delayed calls of the start and of the intro's end, made with the camera (a race starts after its search)
    private Action _findAnchors, _hideCountDown;

    public override void OnDestroy() => GamePlayManager.CameraViewRequested -= OnViewSelected;

    private void OnViewSelected(int tag) => SetTargetForCameraToFollow();

    public override void Start()
    {
        isShowCountDown = true;       // a single-player run counts down to driving too
        GlobalVariables.SetGameState(eGAME_STATE.InitialDelay);
        mf_TimerForCameraChange = 0;
        _icurrentInitialCamera = 0;
        _CameraIndex = 2;
        _arrInitialViewList.Clear();
        for (int i = 1; i <= totalInitalViews; i++)
        {
            var view = SceneObjects.Find(Runtime, RunNames.IntroViewpoint(i));
            if (view != null) _arrInitialViewList.Add(view.transform);
        }

        if (_camera != null)
        {
            var far = _layerFar;
            Array.Clear(far);
            foreach (int layer in NearLayers) far[layer] = NearLayerDistance;
            _camera.layerCullDistances = far;
        }
        UpdateTouchArea();

        mf_TargetTimerForCameraChange = GlobalVariables.isMultiPlayerMode ? RaceStartSeconds : DriveStartSeconds;
        GlobalVariables.mCameraMode = e_CAMERA_MODE.InitialView;
        Invoke(nameof(FindObjectsAtStartForPsotions), FindAnchorsDelay, _findAnchors ??= FindObjectsAtStartForPsotions);
        SetTargetForCameraToFollow();
        ShowCountDownPicture();
    }

    /// <summary>The player's train was placed: its anchors are the views' targets.</summary>
    public void SetCameraPositions(List<Transform> anchors, Transform train)
    {
        cameraPositions.Clear();
        if (anchors != null) cameraPositions.AddRange(anchors);
        _train = train;
        target = train;
        ClearanceFor(train);
    }

    public void FindObjectsAtStartForPsotions()
    {
        if (cameraPositions.Count < 4) return;
        _tDriverView = cameraPositions[0];
        _tFreeHandView = cameraPositions[1];
        _tBridgeView1 = cameraPositions[2];
        _tTrainFullView = cameraPositions[3];
    }

    /// <summary>Sets the target and the parameters of the view <see cref="GlobalVariables.mCameraMode"/> names.</summary>
    public void SetTargetForCameraToFollow()
    {
        switch (GlobalVariables.mCameraMode)
        {
            case e_CAMERA_MODE.FreeHandView:
                target = _tFreeHandView ?? target;
                rotationOffSet = new Vector3(0, FreeHandYaw, 0);
                distance = FreeHandDistance;
                height = FreeHandMinHeight;
                rotationDamping = 3f;
                heightDamping = 2f;
                xOffset = yOffset = 0;
                break;
            case e_CAMERA_MODE.DriverView:
                SetDriverView();
                break;
            case e_CAMERA_MODE.StationView:
                {
                    var gm = GamePlayManager.Instance;
                    bool left = gm == null || gm.mb_IsStationLeftSide;
                    int i = left ? 4 : 5;
                    if (i < cameraPositions.Count) target = cameraPositions[i];
                    distance = StationDistance;
                    height = StationHeight;
                    break;
                }
            case e_CAMERA_MODE.CrashView:
                {
                    var failed = SceneObjects.FindOptional<Transform>(Runtime, RunNames.LevelFailedCameraView);
                    if (failed != null) _tLevelFailedView = failed;
                    target = failed ?? _tFreeHandView ?? target;
                    rotationOffSet = Vector3.Zero;
                    rotationDamping = 1f;
                    heightDamping = 2f;
                    distance = CrashDistance;
                    height = CrashHeight;
                    break;
                }
            case e_CAMERA_MODE.BridgeView_1:
                SetBridgeView();
                break;
            case e_CAMERA_MODE.TrainFullView:
                target = _tTrainFullView ?? target;
                rotationOffSet = Vector3.Zero;
                break;
        }
    }

    private void SetDriverView()
    {
        target = _tDriverView ?? target;
        distance = 1f;
        height = 0f;
        rotationOffSet = Vector3.Zero;
        rotationDamping = heightDamping = 100f;
        if (target != null) transform.SetPositionAndRotation(target.position, target.rotation);
    }

    private void SetBridgeView()
    {
        target = _tBridgeView1 ?? target;
        rotationOffSet = Vector3.Zero;
        rotationDamping = 5f;
        heightDamping = 3f;
    }

    /// <summary>A track camera takes over: <paramref name="cameraMode"/> is the driver's or the bridge view.</summary>
    public void SetCameraToStatic(object spot, int cameraMode)
    {
        GlobalVariables.mCameraMode = (e_CAMERA_MODE)cameraMode;
        if (GlobalVariables.mCameraMode == e_CAMERA_MODE.DriverView) SetDriverView();
        else if (GlobalVariables.mCameraMode == e_CAMERA_MODE.BridgeView_1) SetBridgeView();
    }

    public override void LateUpdate()
    {
        UpdateTouchArea();
        if (GlobalVariables.mGameState == eGAME_STATE.InitialDelay && _train != null)
        {
            Intro();
        }
        else if (target != null)
        {
            CheckForTouch();
            Follow(Time.deltaTime);
        }
        if (isShowCountDown) ShowCountDownPicture();
    }

    // ------------------------------------------------------------------ intro and countdown

    private void Intro()
    {
        if (_arrInitialViewList.Count == 0) { EndIntro(); return; }
        mf_TimerForCameraChange += Time.deltaTime;
        var view = _arrInitialViewList[Math.Min(_icurrentInitialCamera, _arrInitialViewList.Count - 1)];
        transform.SetPositionAndRotation(view.position, view.rotation);
        if (mf_TimerForCameraChange < mf_TargetTimerForCameraChange - 1e-4f) return;

        mf_TimerForCameraChange = 0;
        _icurrentInitialCamera++;
        if (_CameraIndex > 0) _CameraIndex--;
        if (_icurrentInitialCamera == _arrInitialViewList.Count - 1)
        {
            mf_TargetTimerForCameraChange *= LastViewStretch;
            _train?.GetComponent<TrainMovementScript>()?.CloseDoor();
        }
        if (_icurrentInitialCamera >= _arrInitialViewList.Count) EndIntro();
    }

    private void EndIntro()
    {
        if (GlobalVariables.isMultiPlayerMode) Invoke(nameof(RequestToHideCountDown), CountDownHideDelay, _hideCountDown ??= RequestToHideCountDown);
        else HideCountDown();
        var gm = GamePlayManager.Instance;
        gm?.StartGamePlayAfterInitialCameraPos();
        if (GlobalVariables.isMultiPlayerMode && gm != null)
        {
            gm.SetCameraBasedOnTag(raceViewTag);     // the button's cycle goes on from this view
            return;
        }
        GlobalVariables.mCameraMode = e_CAMERA_MODE.FreeHandView;
        SetTargetForCameraToFollow();
    }

    private void ShowCountDownPicture()
    {
        if (count == null) return;
        count.gameObject.SetActive(true);
        count.text = textureCountDown[Math.Clamp(_CameraIndex, 0, textureCountDown.Length - 1)];
    }

    private void HideCountDown()
    {
        isShowCountDown = false;
        if (count != null) count.gameObject.SetActive(false);
    }

    /// <summary>The race has started: the countdown goes and the entry fee is charged.</summary>
    public void RequestToHideCountDown()
    {
        HideCountDown();
        RequestToDeductEntryFee();
    }

    /// <summary>Charges the race's entry fee when the balance covers it; otherwise the race goes on free.</summary>
    public void RequestToDeductEntryFee()
    {
        var gm = GameManager.Instance;
        if (gm == null || !GameContext.Of(Runtime).Progress.TrySpend(gm.multiplayerEntryFee, CoinSource.EntryFee)) return;
        gm.isMultiPlayerRaceStart = true;
    }

    private void UpdateTouchArea()
    {
        var app = Runtime.App;
        (XTouchSwipeLowerLimit, XTouchSwipeHighrLimit, YTouchSwipeLowerLimit, YTouchSwipeHigherLimit) = CameraMath.TouchArea(app.screenWidth, app.screenHeight);
    }
}

/// <summary>What the first finger did, as the gameplay camera tracks it.</summary>
public enum TouchPhaseInScreen { None = 0, Began = 1, Moved = 2, Ended = 3 }
