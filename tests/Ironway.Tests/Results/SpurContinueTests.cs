/*
 * Plays one crash and continue on each of five free-run pieces. The autopilot brings the train
 * near a junction and is switched off there, so the train runs onto the spur and crashes at its
 * end. The continue is paid with a simulated video, after which the game reverses the train and
 * hands it back, and the autopilot drives again. The order matters, because every step works on
 * the state the one before left in the same game.
 */
using System.Numerics;
using Ironway.Engine.Physics;
using Ironway.Game.Ads;
using Ironway.Game.Core;
using Ironway.Game.Driving;
using Ironway.Game.Driving.Signals;
using Ironway.Game.Scenes;
using Ironway.Game.Ui.Gameplay;
using Ironway.Game.World;
using Ironway.Tests.Support;

namespace Ironway.Tests.Results;

/// <summary>A crash at the end of a junction's spur, continued by the video: the player must have a way on.</summary>
public class SpurContinueTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private static RailVehicle Vehicle(TestGame g) => g.PlayerTrain.GetComponentInParent<RailVehicle>();

    [Theory]
    [InlineData(FreePieces.Countryside)]
    [InlineData(FreePieces.Town)]
    [InlineData(FreePieces.Mountain)]
    [InlineData(FreePieces.River)]
    [InlineData(FreePieces.Night)]
    public void After_a_continue_from_a_spurs_end_the_train_gets_back_onto_the_main_line(int piece)
    {
        using var game = TestGame.StartFreeRun(piece).Drive();
        var pilot = game.Find(RunNames.Autopilot).GetComponent<Autopilot>();
        pilot.Driving = true;
        // the autopilot drives to the junction; just before it arms, the driver lets it run on unswitched
        var arm = game.Runtime.FindObjectsOfType<TriggerPropertiesForTrain>(true)
            .Where(t => t.mTriggerState == eTRIGGER_STATE.DirectionChangeEnable)
            .OrderBy(t => Vector3.Distance(t.transform.position, game.PlayerTrain.transform.position)).First();
        Assert.True(game.RunUntil(() => Vector3.Distance(arm.transform.position, game.PlayerTrain.transform.position) < 60, 300), "never came near the junction");
        pilot.Driving = false;
        game.SetSlider(HudNames.Accelerometer, 0.4f);
        Assert.True(game.RunUntil(() => game.Manager.levelCrashed, 120), "the spur's end should stop the train");
        Assert.Equal(RunReasons.WrongTrack, game.Manager.failReason);
        // Kept now because the reverse run moves the train's head along the track; the last
        // stretch compares against this name.
        string spur = Vehicle(game).head.segment.name;
        Assert.StartsWith(TrackNames.SpurPrefix, spur);

        game.Click(HudNames.ContinueCrash);
        // Runs slightly past the video's end, so that its reward has been answered before the
        // reverse is checked.
        game.RunFor(SimulatedRewardedVideo.Seconds + 0.2f);
        Assert.True(game.Manager.isReverse);
        Assert.True(game.RunUntil(() => !game.Manager.isReverse, 40), "the reverse run never ended");
        output.WriteLine($"handed back on {Vehicle(game).head.segment.name} at {Vehicle(game).head.distance:0.0} m");

        // driving on, the train takes the main line, and no second crash comes
        pilot.Driving = true;
        // Progress counts from the hand-back, not from the start of the run.
        float start = game.Manager.InGameDistance;
        bool onSpurAgain = false;
        game.RunUntil(() =>
        {
            // Gathered at each check, so even a short pass over the spur counts after the train
            // has left it.
            onSpurAgain |= Vehicle(game).head.segment.name == spur;
            return game.Manager.levelCrashed || game.Manager.InGameDistance > start + 0.6f;
        }, 120);
        Assert.False(game.Manager.levelCrashed, "crashed again after the continue: " + game.Manager.failReason);
        Assert.False(onSpurAgain, "the train ran into the spur again");
        Assert.Equal(eGAME_STATE.GamePlay, game.State);
    }
}
