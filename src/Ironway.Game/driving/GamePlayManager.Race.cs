using Ironway.Engine;
using Ironway.Game.Core;
using Ironway.Game.World;

namespace Ironway.Game.Driving;

// The race: the opponent's junction requests, the race's junction lists and red race signals.
public partial class GamePlayManager
{
    /// <summary>The opponent asks for the junction change as a swipe would.</summary>
    public void ChangeAIDirection(eDIRECTION_TO_CHANGE dir) => CalculateDirectionChange(dir, true);

    /// <summary>A race train ran a red race signal: the red warning.</summary>
    public void OnSignalBrokeMP() => SetWarningText("Signal broke.", Color.Red, 0);

    /// <summary>
    /// A swipe or the opponent's request that matched the armed branch, in the race: the next
    /// junction of the player's list is switched (and the opponent's when the player's train is
    /// itself computer-driven); both trains then count on to the junction after it. The race
    /// never runs as the master side, so that side switches nothing.
    /// </summary>
    private void RaceDirectionChange()
    {
        if (GameContext.Current.Race.IsMasterClient) return;
        var race = SceneCache.Find<IRaceJunctions>();
        int i = mi_DirectionChangeArrayVal;
        if (race == null || !race.TryJunctionOfSecondTrain(i, out var second)) return;
        if (Runtime.Log.Enabled) Runtime.Log.Debug("--TrackChange Multiplayer Ai IsNotMaster--" + race.Name);
        Switch(second);
        if (race.SecondTrainIsComputerDriven)
        {
            if (race.TryJunctionOfFirstTrain(i, out var first)) Switch(first);
            Runtime.Log.Debug("--Is Player with AI--");
        }
        mi_DirectionChangeArrayVal++;
        mDirectionToChange = eDIRECTION_TO_CHANGE.None;
    }

    /// <summary>Throws a junction and hides its indicator (its first child).</summary>
    private static void Switch(TrackInfo info)
    {
        var changer = info?.trackChanger;
        if (changer == null) return;
        changer.OnChangeTrackClick();
        if (changer.transform.childCount > 0) changer.transform.GetChild(0).gameObject.SetActive(false);
    }
}
