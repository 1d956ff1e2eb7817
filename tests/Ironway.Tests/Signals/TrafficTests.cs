/*
 * Covers the traffic that moves around the player: trains and cars following paths, the volumes
 * that start them, the volume that clears a guarded signal, and collisions. Small cases build a
 * bare mover or trigger and call it directly, while the larger ones take a whole crossing from
 * TrafficTemplates. Movers advance only in the GamePlay state, so the tests call Drive before they
 * expect any movement. Expected positions are speed times simulated time, with a tolerance for
 * frame steps.
 */
using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.Physics;
using Ironway.Game.Core;
using Ironway.Game.Driving;
using Ironway.Game.Driving.Signals;
using Ironway.Game.Opponents;
using Ironway.Game.Scenes;
using Ironway.Game.Ui.Gameplay;
using Ironway.Game.World;
using Ironway.Tests.Support;

namespace Ironway.Tests.Signals;

public class TrafficTests
{
    /// <summary>A traffic mover on a short path of its own, beside the line.</summary>
    private static AIWayPointMovement Mover(RunScene run, float speed, params Vector3[] points)
    {
        // Each point becomes an object of its own because the mover takes its path as game
        // objects; the first point is also where the mover is placed.
        var wps = points.Select((p, i) => { var w = new GameObject("Wp" + i); w.transform.position = p; return w; }).ToArray();
        var go = new GameObject("Mover");
        go.transform.position = points[0];
        return go.AddComponent(new AIWayPointMovement { _WayPoints = wps, mf_Speed = speed, mb_IsOrientToPath = true });
    }

    [Fact]
    public void A_traffic_train_moves_only_while_the_run_is_driven()
    {
        AIWayPointMovement mover = null;
        using var game = TestGame.StartWith(run => mover = Mover(run, 10, new Vector3(40, 0, 0), new Vector3(40, 0, 500)));
        // Started before driving begins, so the game state is the only thing that can hold the
        // mover back.
        mover.mb_IsStart = true;
        game.Frames(30);
        Assert.NotEqual(eGAME_STATE.GamePlay, game.State);   // the opening sweep
        Assert.Equal(new Vector3(40, 0, 0), mover.transform.position);

        game.Drive();
        game.RunFor(1f);
        Assert.Equal(10f, mover.transform.position.Z, 0.5f);

        // The mover must stay at 10 during the pause and then reach 20, not 30: paused time is not
        // made up afterwards.
        GlobalVariables.SetGameState(eGAME_STATE.Pause);
        game.RunFor(1f);
        Assert.Equal(10f, mover.transform.position.Z, 0.5f);
        GlobalVariables.SetGameState(eGAME_STATE.GamePlay);
        game.RunFor(1f);
        Assert.Equal(20f, mover.transform.position.Z, 0.5f);
    }

    [Fact]
    public void A_traffic_train_follows_its_waypoints_facing_its_way_and_stays_on_the_last()
    {
        AIWayPointMovement mover = null;
        // Two legs of 30 units with a right angle between them, first along z and then along x.
        using var game = TestGame.StartWith(run => mover = Mover(run, 20, new Vector3(40, 0, 0), new Vector3(40, 0, 30), new Vector3(70, 0, 30)));
        game.Drive();
        mover.mb_IsStart = true;
        // After 20 of the first 30 units the mover is still heading for waypoint 1. A dot product
        // above 0.99 allows about 8 degrees of error in its facing.
        game.RunFor(1f);
        Assert.Equal(1, mover.waypointID);
        Assert.True(Vector3.Dot(mover.transform.forward, Vector3.UnitZ) > 0.99f);
        // At 2.5 s it has covered about 50 units, 30 on the first leg and 20 on the second, so the
        // target is now waypoint 2.
        game.RunFor(1.5f);
        Assert.Equal(2, mover.waypointID);
        Assert.True(Vector3.Dot(mover.transform.forward, Vector3.UnitX) > 0.99f);
        // Only about 10 units remain, while five seconds would cover 100. The index must not run
        // past the last waypoint, and the start flag stays set on arrival.
        game.RunFor(5f);
        Assert.Equal(2, mover.waypointID);
        Assert.Equal(new Vector3(70, 0, 30), mover.transform.position);
        Assert.True(mover.mb_IsStart);

        // The reset has to clear the start flag as well as the position, or the mover would set
        // off again during the second that follows.
        mover.OnRequestToSetInitialPosition();
        Assert.Equal(0, mover.waypointID);
        Assert.False(mover.mb_IsStart);
        Assert.Equal(new Vector3(40, 0, 0), mover.transform.position);
        game.RunFor(1f);
        Assert.Equal(new Vector3(40, 0, 0), mover.transform.position);
    }

    [Fact]
    public void The_start_volume_starts_its_traffic_train_or_else_its_cars()
    {
        AIWayPointMovement train = null;
        var car = default(WaypointPathMover);
        using var game = TestGame.StartWith(run =>
        {
            train = Mover(run, 5, new Vector3(40, 0, 0), new Vector3(40, 0, 50));
            car = new GameObject("Car").AddComponent(new WaypointPathMover { _Path = new[] { new Vector3(-40, 0, 10), new Vector3(-40, 0, 20) }, speed = 5 });
        });
        game.Drive();
        // With both a train and cars assigned, the train takes precedence and the car stays
        // parked.
        var both = new GameObject("Start").AddComponent(new TrainAIEnableOnTrigger { _TrainAIScript = train, _CarsAIScript = new[] { car } });
        both.OnTriggerToEnableAIMovement();
        Assert.True(train.mb_IsStart);
        Assert.False(car.IsMoving);

        // Without a train the cars are started; the null entry checks that an empty slot in the
        // array is skipped.
        var cars = new GameObject("StartCars").AddComponent(new TrainAIEnableOnTrigger { _CarsAIScript = new[] { car, null } });
        cars.OnTriggerToEnableAIMovement();
        game.RunFor(1f);
        Assert.Equal(15f, car.transform.position.Z, 0.3f);
        // In 2.5 s at speed 5 the car could cover 12.5 units, more than its 10-unit path, so it
        // must stop exactly on the last point.
        game.RunFor(1.5f);
        Assert.True(car.HasArrived);
        Assert.Equal(new Vector3(-40, 0, 20), car.transform.position);
    }

    [Fact]
    public void A_passing_traffic_train_clears_the_guarded_signal_once_when_its_tail_is_over_the_line()
    {
        GuardedCrossingParts parts = null;
        using var game = TestGame.StartWith(run => parts = TrafficTemplates.GuardedCrossing(run, 700));
        var train = parts.Train;
        var handler = parts.Signal.Handler;
        game.Drive();
        // The signal and the train are set going by hand, so the player need not drive up to any
        // volume.
        handler.SetSignalToRed();
        train.Mover.mb_IsStart = true;
        Assert.True(game.RunUntil(() => handler.mCurrentSignal == e_TRAIN_SIGNAL.Green, 40));

        // the whole train has crossed the line by then
        float along = Vector3.Dot(train.Mover.transform.position - train.CrossingPoint, train.Direction);
        // The mover's position marks the front of the train, so subtracting the length gives how
        // far the tail is beyond the line.
        Assert.InRange(along - train.Length, 2f, 10f);
        // The release volume switches itself off after the first hit, which is why the carriages
        // behind cannot clear the signal again.
        Assert.False(train.Release.GetComponent<BoxCollider>().enabled);
        Assert.False(parts.Signal.Exit.enabled);

        // the carriages that follow into the volume change nothing
        handler.SetSignalToRed();
        game.RunFor(8f);
        Assert.Equal(e_TRAIN_SIGNAL.Red, handler.mCurrentSignal);
    }

    [Fact]
    public void Only_an_obstacle_entering_the_release_volume_clears_the_signal()
    {
        SignalParts signal = null;
        GameObject box = null;
        using var game = TestGame.StartWith(run =>
        {
            signal = SignalTemplates.TrafficSignal(run, 900, initial: e_TRAIN_SIGNAL.Red);
            var vol = new GameObject("Release");
            vol.transform.position = new Vector3(60, 0, 0);
            // The volume reaches from z = -2 to z = 2, so a visitor parked at z = 30 is well
            // outside it.
            vol.AddComponent(new BoxCollider { isTrigger = true, center = new Vector3(0, 2, 0), size = new Vector3(4, 4, 4) });
            vol.AddComponent(new AITrainSignalHandler { _trainSignalHandler = signal.Handler });
            box = new GameObject("Visitor");
            box.transform.position = new Vector3(60, 0, 30);
            box.AddComponent(new RigidBody { isKinematic = true });
            // The collider sits on a child of the moving body, and it is this child that receives
            // the tag below.
            new GameObject("Shape", box.transform).AddComponent(new BoxCollider { center = new Vector3(0, 1, 0), size = new Vector3(2, 2, 2) });
        });
        game.Drive();
        var shape = box.transform.GetChild(0).gameObject;
        box.transform.position = new Vector3(60, 0, 0);
        game.Frames(3);
        Assert.Equal(e_TRAIN_SIGNAL.Red, signal.Handler.mCurrentSignal);

        // Moving out and running a few frames first makes the next move a fresh entry, this time
        // with the tag in place.
        box.transform.position = new Vector3(60, 0, 30);
        game.Frames(3);
        shape.tag = Tags.Obstacle;
        box.transform.position = new Vector3(60, 0, 0);
        game.Frames(3);
        Assert.Equal(e_TRAIN_SIGNAL.Green, signal.Handler.mCurrentSignal);
    }

    [Fact]
    public void Running_into_a_standing_traffic_train_is_a_crash_that_stops_it()
    {
        TrafficTrainParts train = null;
        using var game = TestGame.StartWith(run => train = TrafficTemplates.CrossingTrain(run, 400, startLead: 1000));
        game.Drive();
        // put the train across the line, as if it were passing
        train.Mover.transform.position = train.CrossingPoint + train.Direction * (train.Length / 2);
        // Waypoint 1 is the one ahead, so the train is in the middle of its path, as it would be
        // when crossing.
        train.Mover.waypointID = 1;
        train.Mover.mb_IsStart = true;
        // Speed zero keeps it standing across the line while its start flag stays set; the crash
        // clearing that flag is what the wait below looks for.
        train.Mover.mf_Speed = 0;
        game.SetSlider(HudNames.Accelerometer, 1f);
        Assert.True(game.RunUntil(() => !train.Mover.mb_IsStart, 40));
        // Either sign of the crash is accepted, since the failed state need not have been entered
        // yet when the mover stops.
        Assert.True(game.State == eGAME_STATE.LevelFailed || game.Manager.levelCrashed);
        Assert.False(train.Mover.mb_IsStart);
        Assert.NotNull(TrainCollisionHandler.AiMovingTrainCollider);
        // The recorded collider belongs to a direct child of the mover, which shows that this
        // train was the one hit.
        Assert.Same(train.Mover.transform, TrainCollisionHandler.AiMovingTrainCollider.transform.parent);
    }

    [Fact]
    public void A_road_car_waits_until_the_player_reaches_its_start_volume_then_crosses_the_line()
    {
        RoadCarParts car = null;
        using var game = TestGame.StartWith(run => car = TrafficTemplates.RoadCar(run, 450, startLead: 250));
        var parked = car.Mover.transform.position;
        game.Drive();
        game.SetSlider(HudNames.Accelerometer, 1f);
        game.RunFor(3f);
        Assert.Equal(parked, car.Mover.transform.position);
        Assert.True(game.RunUntil(() => car.Mover.IsMoving, 30));
        // The start volume lies 250 before the crossing at 450, so the front should be near 200
        // when the car sets off.
        Assert.InRange(TrainSignalHandlerTests.Front(game), 195f, 215f);
        bool crossedAhead = game.RunUntil(() => car.Mover.HasArrived, 15);
        Assert.True(crossedAhead);
        Assert.True(TrainSignalHandlerTests.Front(game) < 450);   // well before the train got there
        Assert.Equal(eGAME_STATE.GamePlay, game.State);
        // Guards against a car that reports arrival without having travelled across the line.
        Assert.True(Vector3.Distance(parked, car.Mover.transform.position) > 80);
    }
}
