using Ironway.Engine;
using Ironway.Game.Core;
using Ironway.Game.World;

namespace Ironway.Game.Driving;

// Junctions: the direction slider arms and switches the junction ahead.
public partial class GamePlayManager
{
    /// <summary>Every frame: a swipe past the dead band toward a side asks to switch to it.</summary>
    public void OnDirectionChangeSlider()
    {
        if (isTutorialCompletePopUpShow || mDirectionToChange == eDIRECTION_TO_CHANGE.None || _gDirectionChangeSlider == null) return;
        float v = _gDirectionChangeSlider.value;
        if (v > 0.1f) CalculateDirectionChange(eDIRECTION_TO_CHANGE.Right, false);
        else if (v < -0.1f) CalculateDirectionChange(eDIRECTION_TO_CHANGE.Left, false);
    }

    public void OnDirectionChnageSliderClick() => OnDirectionChangeSlider();

    public void ResetDirectionChangeValue(eDIRECTION_TO_CHANGE direction) => mDirectionToChange = direction;

    /// <summary>Switches the armed junction when the swipe goes its way.</summary>
    public void CalculateDirectionChange(eDIRECTION_TO_CHANGE swiped, bool fromAI)
    {
        if (swiped != mDirectionToChange) return;
        if (GlobalVariables.isMultiPlayerMode) { RaceDirectionChange(); return; }
        if (levelManager.LevelMode)
        {
            var handler = PathChanger_obj?.GetComponent<TrackChangeHandler>();
            if (handler != null)
            {
                handler.OnChangeTrackClick();
                if (handler.transform.childCount > 0) handler.transform.GetChild(0).gameObject.SetActive(false);
            }
            return;
        }
        var pattern = PatternManager.Instance?.Current;
        if (pattern == null || mi_DirectionChangeArrayVal >= pattern._scrTrackChange.Count) return;
        Switch(pattern._scrTrackChange[mi_DirectionChangeArrayVal]);
        mi_DirectionChangeArrayVal++;
        mDirectionToChange = eDIRECTION_TO_CHANGE.None;
    }

    /// <summary>A new track piece begins: its junctions count from the first again, and its sky and lights apply.</summary>
    void IJunctionChoice.JunctionSwitched(GameObject junction) => PathChanger_obj = junction;

    public void RequestToResetDirectionChangeValue()
    {
        mi_DirectionChangeArrayVal = 0;
        S.PatternEntered?.Invoke(PatternManager.nextPatternId);
    }

    /// <summary>Raised with the piece now ahead when a piece begins (sky and lights follow it).</summary>
    public static event Action<int> PatternEntered { add => S.PatternEntered += value; remove => S.PatternEntered -= value; }
}
