using Ironway.Engine;
using Ironway.Game.Core;
using Ironway.Game.Ui.Gameplay;
using Ironway.Game.World;

namespace Ironway.Game.Driving;

// The run's side of the camera: the view tag the camera button cycles, the track cameras that
// take over for a while, the tunnels, and the end of the intro.
public partial class GamePlayManager
{
    /// <summary>The view tags and what each shows.</summary>
    public const int FreeHandTag = 0, DriverTag = 1, StationTag = 2, TrainFullTag = 3, CrashTag = 10;
    /// <summary>The camera button's cycle runs over tags 0 to this one.</summary>
    public const int LastButtonTag = TrainFullTag;

    /// <summary>Raised with every view tag the run selects; the camera re-targets on it.</summary>
    public static event Action<int> CameraViewRequested { add => S.CameraViewRequested += value; remove => S.CameraViewRequested -= value; }

    private static IChaseCamera Rig => SceneCache.Find<IChaseCamera>();

    /// <summary>The next view of the cycle free-hand → driver → station → whole train; nothing while a track camera holds the view.</summary>
    public void OnChangeCameraButtonClick()
    {
        if (isStaticCamera) return;
        int tag = iCameraCurrentView + 1;
        if (tag > LastButtonTag) tag = FreeHandTag;
        SetCameraBasedOnTag(tag);
    }

    /// <summary>Stores the view tag, selects its view and re-targets the camera (any other tag only re-targets).</summary>
    public void SetCameraBasedOnTag(int tag)
    {
        var mode = tag switch
        {
            FreeHandTag => e_CAMERA_MODE.FreeHandView,
            DriverTag => e_CAMERA_MODE.DriverView,
            StationTag => e_CAMERA_MODE.StationView,
            TrainFullTag => e_CAMERA_MODE.TrainFullView,
            CrashTag => e_CAMERA_MODE.CrashView,
            _ => (e_CAMERA_MODE?)null,
        };
        if (mode != null)
        {
            iCameraCurrentView = tag;
            GlobalVariables.mCameraMode = mode.Value;
        }
        S.CameraViewRequested?.Invoke(tag);
    }

    /// <summary>A track camera takes over: the bridge view where the trigger names a spot, else the driver's seat.</summary>
    public void OnStaticCameraEntry(Transform cameraSpot)
    {
        cameraOldTag = iCameraCurrentView;
        isStaticCamera = true;
        Rig?.SetCameraToStatic(cameraSpot, (int)(cameraSpot != null ? e_CAMERA_MODE.BridgeView_1 : e_CAMERA_MODE.DriverView));
    }

    /// <summary>The track camera lets go: the view held on entry comes back.</summary>
    public void OnStaticCameraExit()
    {
        isStaticCamera = false;
        iCameraCurrentView = cameraOldTag;
        SetCameraBasedOnTag(iCameraCurrentView);
    }

    /// <summary>
    /// In a tunnel the piece's weather stops and the free-hand view follows without turning; the
    /// view tag is kept, so the button goes on from it. Out of it the weather stays off and the
    /// view stays as it is.
    /// </summary>
    public void OnTunnelEnterTrain(bool inside)
    {
        if (inside) PatternManager.Instance?.RequestToEnableEffect(PatternManager.currentPatternId, inTunnel: true);
        isTrainOnTunnel = inside;
        if (!inside) return;
        GlobalVariables.mCameraMode = e_CAMERA_MODE.FreeHandView;
        Rig?.SetTargetForCameraToFollow();
    }

    /// <summary>The intro is over: driving starts; on the tutorial level the tutorial starts at its camera step.</summary>
    public void StartGamePlayAfterInitialCameraPos()
    {
        GlobalVariables.SetGameState(eGAME_STATE.GamePlay);
        ChangeInstructionState(IsInstructionAvlaiable ? e_INSTRUCTION_STATE.CameraButton : e_INSTRUCTION_STATE.NoInstruction);
        if (_pressedBeforeStart is { } pressed)
        {
            _pressedBeforeStart = null;
            // the tutorial leaves the back key to the second router, as a press in play would
            if (pressed == ButtonNames.TarvexBackButton && IsInstructionAvlaiable) LevelEnabler.mee?.OnButtonClick(pressed);
            else OnButtonClick(pressed);
        }
    }

    /// <summary>The pause or back press made during the opening countdown, acted on when the run starts.</summary>
    private string _pressedBeforeStart;
}
