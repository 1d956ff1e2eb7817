/*
 * Builds the selected train at Start and connects it to the run. The template supplies the root
 * object, which is named, tagged and placed at _trainPos; the TrainMovementScript found inside it
 * is then enabled and given to the GamePlayManager and the chase camera.
 */
using Ironway.Engine;
using Ironway.Game.Core;

namespace Ironway.Game.Driving;

/// <summary>Places the chosen train in the scene when the run starts.</summary>
public class TrainManager : Component
{
    /// <summary>One template per train index; each builds the train and returns its root.</summary>
    public List<Func<GameObject>> _DiffTrains = new();
    public Transform _trainPos;
    public GamePlayManager _GamePlayManager;
    public IChaseCamera _smoothFollow;
    public GameObject _CurrentTrainObject;

    public override void Start() => RequestToInstantiateToFreeMode();

    public void RequestToInstantiateToFreeMode()
    {
        // Also protects the next line: with no templates the upper bound would be -1, and
        // Math.Clamp throws when it is below the lower one.
        if (_DiffTrains.Count == 0) return;
        // With three templates, a selection of 7 gives 2 and -1 gives 0.
        int index = Math.Clamp(GlobalVariables.i_CurrentTrainSelected, 0, _DiffTrains.Count - 1);
        var train = Runtime.Instantiate(() =>
        {
            var root = _DiffTrains[index]();
            root.name = TrainNames.Player(index);
            root.tag = Tags.TrainDriver;
            // Without a start marker the train stays where its template put it.
            if (_trainPos != null)
            {
                root.transform.position = _trainPos.position;
                root.transform.rotation = _trainPos.rotation;
            }
            return root;
        });
        _CurrentTrainObject = train;
        gameObject.SetActive(true);
        var tms = train.GetComponentInChildren<TrainMovementScript>(true);
        if (tms != null)
        {
            tms.enabled = true;
            var gm = _GamePlayManager ?? GamePlayManager.Instance;
            if (gm != null) gm._trainMovementScript = tms;
            if (_smoothFollow != null)
            {
                _smoothFollow.SetCameraPositions(tms.cameraPositions, tms.transform);
                _smoothFollow.enabled = true;
            }
        }
    }
}
