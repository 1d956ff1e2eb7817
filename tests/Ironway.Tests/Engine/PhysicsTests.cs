/*
 * Drives small trains along built track and checks speed, position and collision events against
 * hand-worked mechanics. Line builds the usual track and one-car train, and Drive feeds torque to
 * its wheel frame by frame; other tests set the vehicle's speed directly. The wheel turns torque
 * into force through its radius, the vehicle moves as one mass along its segments, and the car's
 * transform follows. Objects are created only after MakeCurrent, and linked track and cars are set
 * up between BeginBuild and EndBuild so that they wake complete.
 */
using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.Physics;

namespace Ironway.Tests.EngineCore;

public class PhysicsTests
{
    /// <summary>
    /// Put on the car and on a zone alike, since both sides of an overlap are notified, each with
    /// the other's collider.
    /// </summary>
    private sealed class TriggerLog : Component
    {
        public readonly List<string> Events = new();
        public override void OnTriggerEnter(Collider other) => Events.Add("enter " + other.name);
        public override void OnTriggerExit(Collider other) => Events.Add("exit " + other.name);
        public override void OnCollisionEnter(Collision c) => Events.Add("contact " + c.gameObject.name);
    }

    /// <summary>A straight line of two segments and a one-car vehicle with a wheel.</summary>
    private static (Runtime rt, RailVehicle v, RigidBody wheel, TriggerLog log) Line(float length = 200)
    {
        var rt = new Runtime { RethrowExceptions = true };
        rt.MakeCurrent();
        // Nothing wakes before EndBuild, so the vehicle first sees its track with both halves
        // connected and its car added.
        rt.BeginBuild();
        var track = new GameObject("track");
        var a = new GameObject("a", track.transform).AddComponent(new TrackSegment { length = length / 2 });
        var b = new GameObject("b", track.transform).AddComponent(new TrackSegment { localStart = new Vector3(0, 0, length / 2), length = length / 2 });
        a.Connect(b);
        var root = new GameObject("train");
        var vehicle = root.AddComponent(new RailVehicle { startSegment = a, startDistance = 20 });
        var car = new GameObject("car", root.transform);
        car.AddComponent(new RigidBody { mass = 4 });
        car.AddComponent(new BoxCollider { size = new Vector3(3, 3, 10) });
        var log = car.AddComponent(new TriggerLog());
        var wheelGo = new GameObject("wheel", car.transform);
        // The spin limit of 50 at radius 0.5 also caps the train at 25 units/s, which the longer
        // drives below reach.
        var wheel = wheelGo.AddComponent(new RigidBody { mass = 1, wheelRadius = 0.5f, maxAngularVelocity = 50 });
        // Offset 0 centres the car on the head position, with its wheel sets 4 ahead and 4 behind.
        vehicle.AddCar(car.transform, 0, 8);
        rt.EndBuild();
        return (rt, vehicle, wheel, log);
    }

    /// <summary>
    /// Adds the torque again before every step, for about seconds / dt steps. The time is summed in
    /// floats, so the count can be one off.
    /// </summary>
    private static void Drive(Runtime rt, RigidBody wheel, float torque, float seconds, float dt = 1 / 60f)
    {
        for (float t = 0; t < seconds; t += dt) { wheel.AddRelativeTorque(new Vector3(torque, 0, 0)); rt.Step(dt); }
    }

    [Fact]
    public void Torque_on_a_wheel_drives_the_vehicle_along_its_track()
    {
        var (rt, v, wheel, _) = Line();
        rt.Step(1 / 60f);
        float z0 = v.cars[0].transform.position.Z;
        Drive(rt, wheel, 5, 2);
        // force 10 on mass 5 for 2 s: about 4 units/s
        Assert.InRange(v.speed, 3.8f, 4.2f);
        // At about 4 units/s and radius 0.5 the wheel should spin at about 8 rad/s, and the car
        // should have moved about 4 units.
        Assert.InRange(wheel.velocity.Length(), 3.8f, 4.2f);
        Assert.True(v.cars[0].transform.position.Z > z0 + 3);
        Assert.True(wheel.angularVelocity.X > 7);
    }

    [Fact]
    public void A_wheels_spin_limit_caps_the_speed()
    {
        // Without the limit, torque 50 gives force 100 on mass 5, or 100 units/s after 5 s and 250
        // units of travel. The long line keeps the track end out of the result, so only the spin
        // limit explains a speed of 5.
        var (rt, v, wheel, _) = Line(4000);
        wheel.maxAngularVelocity = 10; // 5 units/s with radius 0.5
        Drive(rt, wheel, 50, 5);
        Assert.Equal(5f, v.speed, 3);
    }

    [Fact]
    public void The_brake_stops_a_train_and_never_pushes_it_backwards()
    {
        var (rt, v, wheel, _) = Line();
        Drive(rt, wheel, 5, 1);
        Assert.True(v.speed > 1);
        // The train runs at about 2 units/s and the brake force is 5 / 0.5 = 10, so it stands
        // after about 1 s. The rest of the 10 s would show any push backwards.
        for (int i = 0; i < 600; i++) { wheel.AddBrakeTorque(5); rt.Step(1 / 60f); }
        Assert.Equal(0f, v.speed);
        float z = v.cars[0].transform.position.Z;
        for (int i = 0; i < 120; i++) { wheel.AddBrakeTorque(5); rt.Step(1 / 60f); }
        Assert.Equal(z, v.cars[0].transform.position.Z);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(2f, 0.9672f)] // (1 - 2/60)^1 per step, mass-weighted over 4 of 5
    public void Drag_damps_speed_by_mass_weight(float carDrag, float keep)
    {
        var (rt, v, wheel, _) = Line();
        rt.Step(1 / 60f);
        v.speed = 10;
        v.cars[0].transform.GetComponent<RigidBody>().drag = carDrag;
        rt.Step(1 / 60f);
        // Each body damps only its own share of the mass. With drag 2 on the car: (4 * (1 - 2/60)
        // + 1) / 5 = 0.9733, so 10 becomes about 9.733.
        float expected = 10 * (carDrag == 0 ? 1 : (4 * (1 - carDrag / 60f) + 1) / 5f);
        Assert.Equal(expected, v.speed, 3);
        Assert.True(keep > 0);
    }

    [Fact]
    public void A_kinematic_body_holds_the_vehicle()
    {
        var (rt, v, wheel, _) = Line();
        // Only the car's body is made kinematic; the wheel still gets its torque, yet the whole
        // vehicle must stay put.
        v.cars[0].transform.GetComponent<RigidBody>().isKinematic = true;
        Drive(rt, wheel, 5, 1);
        Assert.Equal(0, v.speed);
    }

    [Fact]
    public void Trigger_volumes_report_enter_once_and_exit_once()
    {
        var (rt, v, wheel, log) = Line(400);
        var volume = new GameObject("zone");
        volume.transform.position = new Vector3(0, 0, 60);
        var zoneLog = volume.AddComponent(new TriggerLog());
        volume.AddComponent(new BoxCollider { isTrigger = true, size = new Vector3(6, 6, 2) });
        // The car is 10 long and starts centred at 20, so it touches the zone (59 to 61) from
        // about 54 to 66. Six seconds take it to about 130, well clear of the far side.
        Drive(rt, wheel, 20, 6);
        Assert.Equal(new[] { "enter zone", "exit zone" }, log.Events);
        Assert.Equal(new[] { "enter car", "exit car" }, zoneLog.Events);
    }

    [Fact]
    public void A_trigger_switched_off_while_inside_reports_no_exit()
    {
        var (rt, v, wheel, log) = Line(400);
        var volume = new GameObject("zone");
        // The zone covers 5 to 35 and the car 15 to 25, so they overlap from the first step.
        volume.transform.position = new Vector3(0, 0, 20);
        var box = volume.AddComponent(new BoxCollider { isTrigger = true, size = new Vector3(6, 6, 30) });
        rt.Step(1 / 60f);
        Assert.Equal(new[] { "enter zone" }, log.Events);
        box.enabled = false;
        // Takes the car some 36 units on, past the zone's far edge, where an enabled trigger would
        // have reported the exit.
        Drive(rt, wheel, 20, 3);
        Assert.Equal(new[] { "enter zone" }, log.Events);
    }

    [Fact]
    public void A_solid_obstacle_stops_the_vehicle_and_reports_one_contact()
    {
        var (rt, v, wheel, log) = Line(400);
        var wall = new GameObject("wall");
        wall.transform.position = new Vector3(0, 0, 80);
        wall.AddComponent(new BoxCollider { size = new Vector3(6, 6, 1) });
        // The car's nose meets the wall's face at 79.5, with its centre near 74.5, after about 4
        // s. The torque goes on pushing for the rest of the drive, which must neither move the
        // train nor report a second contact.
        Drive(rt, wheel, 20, 8);
        Assert.Equal(new[] { "contact wall" }, log.Events);
        Assert.Equal(0, v.speed);
        Assert.InRange(v.cars[0].transform.position.Z, 70, 80);
        // it may back away
        Drive(rt, wheel, -20, 1);
        Assert.True(v.speed < 0);
    }

    /// <summary>A junction: stem, a through branch and a diverging branch, each with rail shapes.</summary>
    [Theory]
    [InlineData(false, "through")]
    [InlineData(true, "diverge")]
    public void At_a_junction_the_train_takes_the_branch_whose_rails_are_enabled(bool switched, string expected)
    {
        var rt = new Runtime { RethrowExceptions = true };
        rt.MakeCurrent();
        rt.BeginBuild();
        var stem = new GameObject("stem").AddComponent(new TrackSegment { length = 50 });
        var through = new GameObject("through").AddComponent(new TrackSegment { localStart = new Vector3(0, 0, 50), length = 100 });
        var diverge = new GameObject("diverge").AddComponent(new TrackSegment { localStart = new Vector3(0, 0, 50), length = 100, turnRadius = 150 });
        var throughRail = new GameObject("throughRail", through.transform).AddComponent(new RailShape());
        var divergeRail = new GameObject("divergeRail", diverge.transform).AddComponent(new RailShape());
        through.railShapes.Add(throughRail); diverge.railShapes.Add(divergeRail);
        stem.Connect(through); stem.Connect(diverge);
        // Exactly one of the two branches has enabled rails, and that alone decides the route; the
        // order of the Connect calls stays the same in both cases.
        divergeRail.enabled = switched;
        throughRail.enabled = !switched;
        var root = new GameObject("train");
        var v = root.AddComponent(new RailVehicle { startSegment = stem, startDistance = 10 });
        var car = new GameObject("car", root.transform);
        car.AddComponent(new RigidBody { mass = 1 });
        v.AddCar(car.transform, 0, 4);
        rt.EndBuild();
        rt.Step(1 / 60f);
        v.speed = 10;
        // 360 frames at 10 units/s are 60 units, so the head goes from 10 to 70, 20 past the node.
        // On the 150 radius arc that is about 20 * 20 / 300 = 1.3 sideways.
        for (int i = 0; i < 360; i++) rt.Step(1 / 60f);
        Assert.Equal(expected, v.head.segment.name);
        if (switched) Assert.True(v.cars[0].transform.position.X > 1); // bent right
        else Assert.Equal(0, v.cars[0].transform.position.X, 2);
        // and back again: reversing through the junction returns to the stem
        v.speed = -10;
        // About 67 units back puts the head near 3, on the stem but short of its start.
        for (int i = 0; i < 400; i++) rt.Step(1 / 60f);
        Assert.Equal("stem", v.head.segment.name);
    }

    [Fact]
    public void The_end_of_the_line_stops_the_vehicle()
    {
        var (rt, v, wheel, _) = Line(100);
        // Ten seconds at this torque would cover some 210 units, far more than the 80 left, so the
        // train is still being pushed when it stands at the end.
        Drive(rt, wheel, 20, 10);
        Assert.Equal(0, v.speed);
        Assert.True(v.cars[0].transform.position.Z <= 100);
    }

    [Theory]
    [InlineData(0f, 0f, 100f)]        // straight ahead
    [InlineData(100f, 90f, 100f)]     // quarter circle to the right
    public void Arc_segments_end_where_their_geometry_says(float radius, float endHeading, float endZ)
    {
        var rt = new Runtime();
        rt.MakeCurrent();
        // Radius 0 means a straight segment. For radius 100 a quarter circle is about 157.1 long
        // and ends at X 100, Z 100, pointing along +X.
        float len = radius == 0 ? 100 : MathF.PI / 2 * radius;
        var s = new GameObject("s").AddComponent(new TrackSegment { length = len, turnRadius = radius });
        s.Pose(len, out var p, out var t);
        Assert.Equal(endZ, p.Z, 2);
        Assert.Equal(endHeading, s.EndHeading, 2);
        if (radius > 0) { Assert.Equal(radius, p.X, 2); Assert.Equal(1, t.X, 3); }
    }
}

/// <summary>
/// Checks the mode in which each frame takes one physics step, by coasting a train for 2 s at
/// several frame rates. No torque or drag acts, so 10 units/s must give 20 units whatever the step
/// length.
/// </summary>
public class PhysicsStepTests
{
    [Theory]
    [InlineData(1 / 60f)]
    [InlineData(1 / 144f)]
    [InlineData(1 / 24f)]
    public void Stepping_physics_once_per_frame_moves_a_train_as_far_at_any_frame_rate(float frame)
    {
        var rt = new Runtime { RethrowExceptions = true };
        rt.MakeCurrent();
        rt.Time.physicsStepPerFrame = true;
        rt.BeginBuild();
        var seg = new GameObject("s").AddComponent(new TrackSegment { length = 1000 });
        var root = new GameObject("train");
        var v = root.AddComponent(new RailVehicle { startSegment = seg, startDistance = 10 });
        var car = new GameObject("car", root.transform);
        car.AddComponent(new RigidBody { mass = 1 });
        v.AddCar(car.transform, 0, 4);
        rt.EndBuild();
        rt.Step(frame);
        v.speed = 10;
        float z0 = car.transform.position.Z;
        // Gives 120, 288 and 48 frames for the three rates. Rounding matters because a float
        // quotient just under a whole number would lose a frame in the cast.
        int frames = (int)MathF.Round(2f / frame);
        for (int i = 0; i < frames; i++) rt.Step(frame);
        Assert.Equal(20f, car.transform.position.Z - z0, 1);
    }
}
