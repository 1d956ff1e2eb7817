/*
 * Takes a snapshot of one track piece at three moments: before the autopilot starts, after the
 * train has left it, and after it has been laid again. Inspect reduces the piece to a Look, whose
 * value equality lets a single assertion compare the whole state. The middle snapshot proves that
 * the pass really changed the piece, without which the final match would mean little.
 */
using Ironway.Engine;
using Ironway.Engine.Physics;
using Ironway.Game.Core;
using Ironway.Game.Driving;
using Ironway.Game.Scenes;
using Ironway.Game.Ui.Gameplay;
using Ironway.Game.World;
using Ironway.Tests.Support;

namespace Ironway.Tests.World;

/// <summary>A piece driven through and laid again ahead is as it was before the train first came.</summary>
public class PieceReuseTests
{
    /// <summary>
    /// Being a record, two snapshots compare field by field, and a with expression overrides just
    /// the fields expected to differ. A new field joins the comparisons by itself but must also be
    /// added to the positional expectation in the test.
    /// </summary>
    private sealed record Look(bool Switched, bool BoardsShown, bool ArmActive, e_TRAIN_SIGNAL Signal, bool AlertArmed,
        bool TrafficAtStart, bool TrafficMoving, bool CarAtStart, bool StopZoneOn, bool StopPointShown, int PassengersWaiting,
        int HornZonesArmed, bool GatesReady, bool GenerateArmed);

    /// <summary>
    /// Junction, signal, traffic and road car are read from index 0, so the piece needs at least
    /// one of each. Passengers and crossings are counted over their whole lists.
    /// </summary>
    private static Look Inspect(PatternScript piece)
    {
        var j = piece._scrTrackChange[0];
        var branch = j.trackChanger._NewTrack.GetChild(0).GetComponent<RailShape>();
        var signal = piece._AISignalHandler[0];
        var traffic = piece._AIWayPointMovement[0];
        var car = piece._roadCars[0];
        var st = piece._stationInfo;
        // A passenger counts as waiting while active and within 0.001 of the starting place,
        // measured in local coordinates so that moving the piece does not matter.
        int waiting = piece._characterInfo.Count(c => c._Character.activeSelf && (c._Character.transform.localPosition - c._InitialPosition).Length() < 1e-3f);
        int armed = piece._RoadCrossingInfo.Count(c => c.hornCollider.activeSelf) + piece._CrowdCrossingInfo.Count(c => c.hornCollider.activeSelf);
        // A signal with no alert collider counts as armed, because the null falls through to true.
        return new Look(branch.enabled, j.trackChanger.transform.GetChild(0).gameObject.activeSelf, j.startCollider.activeSelf && j.startCollider.GetComponent<Collider>().enabled,
            signal.mCurrentSignal, signal._trainAlertEntryCollider?.enabled ?? true,
            (traffic.transform.position - traffic._WayPoints[0].transform.position).Length() < 1e-3f, traffic.mb_IsStart,
            (car.transform.position - Vector(car)).Length() < 1e-3f, st._StationTrigger.enabled, st._StationStopPoint.activeSelf, waiting,
            armed, piece._RoadCrossingInfo.All(c => c.onTrigger.mTriggerState == eTRIGGER_STATE.HornGateClose),
            piece.nextPatternGenerate.GetComponent<Collider>().enabled);
    }

    /// <summary>
    /// The path is kept in the car's own space, so its first point goes through that space's world
    /// matrix before being compared with a world position. This holds wherever the piece lies.
    /// </summary>
    private static System.Numerics.Vector3 Vector(WaypointPathMover car) => System.Numerics.Vector3.Transform(car._Path[0], car.space.WorldMatrix);

    [Fact]
    public void The_countryside_driven_through_and_laid_again_is_fresh_its_junction_straight_its_signal_red_its_traffic_at_the_start()
    {
        using var game = TestGame.StartFreeRun(FreePieces.Countryside).Drive();
        var pm = PatternManager.Instance;
        var piece = pm.Patterns[FreePieces.Countryside];
        // This is the baseline for the last comparison, so it must be taken before the autopilot
        // is switched on. Its GenerateArmed value is masked in the check that follows and so is
        // not itself asserted.
        var fresh = Inspect(piece);
        // the signal shows clear until the train's approach sets it to danger for the crossing train
        Assert.Equal(new Look(false, true, true, e_TRAIN_SIGNAL.Green, true, true, false, true, true, true, piece._characterInfo.Count,
            piece._RoadCrossingInfo.Count + piece._CrowdCrossingInfo.Count, true, false), fresh with { GenerateArmed = false });

        // the autopilot drives through it: the junction swiped, the station served, the crossings sounded
        game.Find(RunNames.Autopilot).GetComponent<Autopilot>().Driving = true;
        Assert.True(game.RunUntil(() => PatternManager.currentPatternId != FreePieces.Countryside, 400), "into the next piece");
        game.RunFor(5);
        var driven = Inspect(piece);
        Assert.True(driven.Switched && !driven.BoardsShown && !driven.AlertArmed && !driven.TrafficAtStart
                    && !driven.CarAtStart && !driven.StopZoneOn && driven.PassengersWaiting == 0 && driven.HornZonesArmed == 0 && !driven.GatesReady,
            driven.ToString());
        Assert.Equal(eGAME_STATE.GamePlay, game.State);

        // laid again ahead of the train
        game.Find(RunNames.Autopilot).GetComponent<Autopilot>().Driving = false;
        // The guard caps the loop at 100 calls, so a countryside that never comes up next cannot
        // hang the test.
        int guard = 0;
        while (PatternManager.nextPatternId != FreePieces.Countryside && guard++ < 100) pm.SetToNextPattern();
        game.Frames(2);
        // as before the first pass, with the signal back at danger and the volume that lays the next piece armed
        Assert.Equal(fresh with { GenerateArmed = true, Signal = e_TRAIN_SIGNAL.Red }, Inspect(piece));
        // The snapshot measures positions relative to the piece, so it cannot show whether the
        // piece was moved; this checks that it no longer sits at the origin.
        Assert.NotEqual(System.Numerics.Vector3.Zero, piece.transform.position);
    }
}
