using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.Physics;
using Ironway.Tests.Support;

namespace Ironway.Tests.EngineCore;

/// <summary>
/// A consist stays on one path over junctions: every wheel set takes the route the leading one
/// took, whatever the switch does while the train is over it.
/// </summary>
public class ConsistTests
{
    private const float Dt = 1 / 60f;
    private const float CarLength = 12, CarGap = 0.5f, BogieSpacing = 8;

    /// <summary>
    /// Two lines that meet on a short middle piece and part again:
    /// inMain and inSide both lead into mid, mid leads on into outMain and outSide. Each side has
    /// its own rail shape, so each end of mid is a junction with a lever of its own.
    /// </summary>
    private sealed class Crossing
    {
        public Runtime Rt;
        public TrackSegment InMain, InSide, Mid, OutMain, OutSide;
        public RailShape InMainRail, InSideRail, OutMainRail, OutSideRail;

        public Crossing()
        {
            Rt = new Runtime { RethrowExceptions = true };
            Rt.MakeCurrent();
            Rt.BeginBuild();
            InMain = Seg("inMain", new Vector3(0, 0, -200), 0, 200, 0);
            // an arc that ends at the origin heading along +z
            const float r = 150, len = 100;
            var probe = new TrackSegment { startHeading = -len / r * MathX.Rad2Deg, length = len, turnRadius = r };
            var end = probe.LocalEnd;
            InSide = Seg("inSide", -end, probe.startHeading, len, r);
            Mid = Seg("mid", Vector3.Zero, 0, 40, 0);
            OutMain = Seg("outMain", new Vector3(0, 0, 40), 0, 300, 0);
            OutSide = Seg("outSide", new Vector3(0, 0, 40), 0, 300, r);
            InMainRail = Rail(InMain); InSideRail = Rail(InSide); OutMainRail = Rail(OutMain); OutSideRail = Rail(OutSide);
            InMain.Connect(Mid); InSide.Connect(Mid);
            Mid.Connect(OutMain); Mid.Connect(OutSide);
            SetIn(main: true); SetOut(main: true);
        }

        private static TrackSegment Seg(string name, Vector3 start, float heading, float length, float radius)
            => new GameObject(name).AddComponent(new TrackSegment { localStart = start, startHeading = heading, length = length, turnRadius = radius });

        private static RailShape Rail(TrackSegment s)
        {
            var r = new GameObject(s.name + "Rail", s.transform).AddComponent(new RailShape());
            s.railShapes.Add(r);
            return r;
        }

        public void SetIn(bool main) { InMainRail.enabled = main; InSideRail.enabled = !main; }
        public void SetOut(bool main) { OutMainRail.enabled = main; OutSideRail.enabled = !main; }

        /// <summary>A train of <paramref name="cars"/> cars with its head at <paramref name="at"/> on <paramref name="seg"/>.</summary>
        public RailVehicle Train(string name, TrackSegment seg, float at, int cars)
        {
            var root = new GameObject(name);
            var v = root.AddComponent(new RailVehicle { startSegment = seg, startDistance = at });
            for (int i = 0; i < cars; i++)
            {
                var car = new GameObject(name + "Car" + i, root.transform);
                car.AddComponent(new RigidBody { mass = 1 });
                v.AddCar(car.transform, CarLength / 2 + i * (CarLength + CarGap), BogieSpacing);
            }
            return v;
        }

        public void Start() { Rt.EndBuild(); Rt.Step(Dt); }
    }

    /// <summary>Runs until <paramref name="until"/> holds, checking the train is in one piece at every step.</summary>
    private static void RunTogether(Crossing x, RailVehicle v, Func<bool> until, float maxSeconds = 30, params RailVehicle[] others)
    {
        for (int i = 0; i < maxSeconds / Dt && !until(); i++)
        {
            x.Rt.Step(Dt);
            Consist.AssertTogether(v, $"step {i}");
            foreach (var o in others) Consist.AssertTogether(o, $"{o.name}, step {i}");
        }
        Assert.True(until(), "the train never got there");
    }

    /// <summary>How far the head is past the start of <paramref name="seg"/> (negative: not there yet).</summary>
    private static float PastStartOf(RailVehicle v, TrackSegment seg) => v.head.segment == seg ? v.head.distance : -1;

    private static void AllOn(RailVehicle v, TrackSegment seg)
    {
        foreach (var (name, at, _) in Consist.Points(v)) Assert.True(at.segment == seg, $"{name} is on {at.segment.name}, not {seg.name}");
    }

    /// <summary>Wheel sets of the 3-car test train lie 2, 10, 14.5, 22.5, 27 and 35 behind the head.</summary>
    [Theory]
    [InlineData(1f)]      // only the nose is past the node
    [InlineData(6f)]      // under the first car, between its wheel sets
    [InlineData(12.25f)]  // between the first and second car
    [InlineData(18.5f)]   // under the second car
    [InlineData(31f)]     // under the last car
    [InlineData(34.9f)]   // just before the last wheel set reaches the node
    public void A_switch_thrown_under_a_train_moves_only_the_next_train(float headPastNode)
    {
        var x = new Crossing();
        var v = x.Train("train", x.InMain, 150, cars: 3);
        var next = x.Train("next", x.InMain, 60, cars: 1);
        x.Start();
        v.speed = next.speed = 12;
        RunTogether(x, v, () => PastStartOf(v, x.OutMain) >= headPastNode, others: next);
        x.SetOut(main: false);
        RunTogether(x, v, () => v.cars[^1].back.segment == x.OutMain && v.cars[^1].back.distance > 5, others: next);
        AllOn(v, x.OutMain);
        RunTogether(x, next, () => next.cars[0].back.segment == x.OutSide, others: v);
        AllOn(next, x.OutSide);
    }

    /// <summary>Backing up, the rear wheel set leads: it picks the branch and the rest follow it.</summary>
    [Theory]
    [InlineData(0.5f)]   // only the rear wheel set is past the node
    [InlineData(4f)]     // under the last car
    [InlineData(10.5f)]  // between the last and the middle car
    [InlineData(17f)]    // under the middle car
    [InlineData(30f)]    // under the first car
    public void Backing_over_a_junction_the_rear_leads_and_the_rest_retrace_it(float rearPastNode)
    {
        var x = new Crossing();
        var v = x.Train("train", x.OutMain, 80, cars: 3);
        x.Start();
        v.speed = -12;
        var rear = () => v.cars[^1].back;
        RunTogether(x, v, () => rear().segment == x.InMain && x.InMain.length - rear().distance >= rearPastNode);
        x.SetIn(main: false);
        RunTogether(x, v, () => v.head.segment == x.InMain && v.head.distance < x.InMain.length - 5);
        AllOn(v, x.InMain);
    }

    [Fact]
    public void Reversing_back_over_the_junction_retraces_the_route_and_then_the_switch_applies_again()
    {
        var x = new Crossing();
        var v = x.Train("train", x.InMain, 150, cars: 3);
        x.Start();
        x.SetOut(main: false);
        v.speed = 12;
        RunTogether(x, v, () => PastStartOf(v, x.OutSide) >= 20);        // the head and two cars on the side line
        x.SetOut(main: true);                                               // thrown under the train
        v.speed = -12;
        RunTogether(x, v, () => v.head.segment == x.Mid && v.head.distance < 38);
        v.speed = 12;                                                       // forward again: the head left the node, so the switch applies
        RunTogether(x, v, () => v.cars[^1].back.segment == x.OutMain);
        AllOn(v, x.OutMain);

        // stopped with the node under the train and switched again, it keeps to its route both ways
        v.speed = -12;
        RunTogether(x, v, () => v.cars[^1].back.segment == x.Mid);
        x.SetOut(main: false);
        v.speed = 12;
        RunTogether(x, v, () => v.cars[^1].back.segment == x.OutMain && v.cars[^1].back.distance > 2);
        AllOn(v, x.OutMain);
    }

    [Fact]
    public void A_train_placed_across_a_junction_stands_on_one_path()
    {
        var x = new Crossing();
        x.SetIn(main: false);
        var v = x.Train("train", x.Mid, 10, cars: 3);
        x.Start();
        Consist.AssertTogether(v);
        Assert.Equal(x.InSide, v.cars[^1].back.segment);
    }
}
