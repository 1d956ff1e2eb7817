/*
 * Builds track, train, station, lineside and scenery meshes in memory and measures their corners,
 * bounds and colours, without drawing them. One theory runs a table of named builders through
 * MeshChecks.Fault for structural faults; the other tests each take one kind of model and check
 * its dimensions, placement or variety. They lean on shared axes: z runs along the line, x across
 * it, and y is 0 at the rail tops when the line starts at the origin. Every test builds its own
 * meshes, so they may run in any order. Tolerances are absolute, in the models' own units.
 */
using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.Physics;
using Ironway.Engine.Render;
using Ironway.Game.Content.Meshes;

namespace Ironway.Tests.Content;

public class ModelTests
{
    /// <summary>
    /// Holds builders rather than finished meshes, so a builder that throws fails its own case and
    /// not the whole class. The key doubles as the test case's name and must be unique.
    /// </summary>
    static readonly Dictionary<string, Func<Mesh>> Models = new()
    {
        ["track"] = () => TrackMeshes.Track(TrackMeshes.Straight(Vector3.Zero), 50f),
        ["concrete track on a climb"] = () => TrackMeshes.Track(TrackMeshes.Straight(Vector3.Zero, 30f, 0.04f), 40f, concreteSleepers: true),
        ["ground"] = () => TrackMeshes.Ground(TrackMeshes.Straight(Vector3.Zero), 50f),
        ["carriage"] = () => TrainMeshes.Carriage(Livery.Green).body,
        ["door"] = () => TrainMeshes.Carriage(Livery.Green).doors[0].mesh,
        ["diesel engine"] = () => TrainMeshes.Engine(Livery.Red).body,
        ["electric engine"] = () => TrainMeshes.Engine(Livery.White, 18f, electric: true).body,
        ["wheel"] = () => TrainMeshes.Wheel(),
        ["bogie"] = () => TrainMeshes.Bogie(),
        ["traffic engine"] = () => TrainMeshes.TrafficEngine(Livery.Yellow),
        ["traffic engine, far"] = () => TrainMeshes.TrafficEngine(Livery.Yellow, far: true),
        ["platform"] = () => StationMeshes.Platform().mesh,
        ["short bare platform"] = () => StationMeshes.Platform(12f, 3f, roof: false).mesh,
        ["passenger"] = () => StationMeshes.Passenger(3),
        ["signal mast"] = () => SignalMeshes.Signal().mast,
        ["signal lamp"] = () => SignalMeshes.Signal().redLamp.mesh,
        ["semaphore arm"] = () => SignalMeshes.Signal().arm.mesh,
        ["speed sign"] = () => SignalMeshes.SpeedSign().mesh,
        ["crossing"] = () => SignalMeshes.Crossing().mesh,
        ["boom"] = () => SignalMeshes.Crossing().booms[0].mesh,
        ["junction post"] = () => SignalMeshes.JunctionIndicator().post,
        ["junction board"] = () => SignalMeshes.JunctionIndicator().left.mesh,
        ["pine"] = () => SceneryMeshes.PineTree(),
        ["round tree"] = () => SceneryMeshes.RoundTree(),
        ["bush"] = () => SceneryMeshes.Bush(),
        ["rock"] = () => SceneryMeshes.Rock(),
        ["house"] = () => SceneryMeshes.House(),
        ["building"] = () => SceneryMeshes.Building(),
        ["tunnel"] = () => SceneryMeshes.Tunnel(),
        ["short tunnel"] = () => SceneryMeshes.Tunnel(12f),
        ["bridge"] = () => SceneryMeshes.Bridge(),
        ["distant hills"] = () => SceneryMeshes.DistantHills(),
        ["buffer stop"] = () => SceneryMeshes.BufferStop(),
        ["car"] = () => SceneryMeshes.Car(Palette.CarPaints[1]),
    };

    /// <summary>
    /// Only the keys become case data: a string shows up readably in the test runner, while a
    /// delegate would not. A model added to the table is therefore tested with no further change.
    /// </summary>
    public static TheoryData<string> ModelNames => new(Models.Keys);

    [Theory]
    [MemberData(nameof(ModelNames))]
    public void Every_model_is_whole_finite_triangles_with_a_colour_each(string name)
    {
        // Fault returns null for a sound mesh and otherwise a sentence about the first fault,
        // which Assert.Null then prints as the actual value.
        Assert.Null(MeshChecks.Fault(Models[name]()));
    }

    // ---- track ----

    [Fact]
    public void Rails_lie_at_the_gauge_with_their_tops_on_the_centre_line()
    {
        // The line starts off the origin on purpose of the checks below: x = 5 is the centre line
        // and y = 2 the rail top, so a builder that ignored the path's start would fail.
        var m = TrackMeshes.Track(TrackMeshes.Straight(new Vector3(5, 2, 0)), 30f);
        Assert.Equal(2f, m.boundsMax.Y, 4);
        Assert.Equal(2f + TrackMeshes.FormationLevel, m.boundsMin.Y, 4);
        // Keeps only corners within 0.001 of the highest level, which leaves the rail heads and
        // drops sleepers and ballast.
        var tops = m.vertices.Where(v => v.Y > 2f - 1e-3f).ToList();
        Assert.NotEmpty(tops);
        // The inner Abs folds both rails onto one side, the outer one measures the distance from
        // half the gauge. The gauge is thus taken between the middles of the rail heads, and a
        // corner may lie half a head's width to either side.
        foreach (var v in tops)
            Assert.InRange(MathF.Abs(MathF.Abs(v.X - 5f) - TrackMeshes.Gauge * 0.5f), 0f, TrackMeshes.RailHeadWidth * 0.5f + 1e-4f);
        // The folding above hides which side a corner was on, so a track with one rail would pass
        // the loop; these two lines ask for both.
        Assert.Contains(tops, v => v.X > 5f);
        Assert.Contains(tops, v => v.X < 5f);
        Assert.Equal(30f, MeshChecks.Size(m).Z, 2);
    }

    [Theory]
    [InlineData(25f)]
    [InlineData(-60f)]
    [InlineData(300f)]
    public void On_a_bend_both_rails_keep_the_gauge(float radius)
    {
        // The path starts at the origin heading along +z, so a positive radius puts the bend's
        // centre on the +x side and a negative one on the -x side.
        var seg = new TrackSegment { length = 40f, turnRadius = radius };
        var m = TrackMeshes.Track(TrackMeshes.Along(seg), seg.length);
        var centre = new Vector3(radius, 0, 0);
        // With the radius made positive, the inner rail runs at r - g from the centre and the
        // outer at r + g, whichever way the line bends.
        float r = MathF.Abs(radius), g = TrackMeshes.Gauge * 0.5f, head = TrackMeshes.RailHeadWidth * 0.5f;
        int inner = 0, outer = 0;
        foreach (var v in m.vertices.Where(v => v.Y > -1e-3f))
        {
            // The distance is taken in three dimensions, but the corners kept are at rail-top
            // height, level with the centre, so height adds next to nothing.
            float d = Vector3.Distance(v, centre);
            // chords between samples cut slightly inside the arc
            float slack = head + 0.02f;
            bool isInner = MathF.Abs(d - (r - g)) <= slack, isOuter = MathF.Abs(d - (r + g)) <= slack;
            Assert.True(isInner || isOuter, $"rail top at {v} is {d} from the centre of a {r} bend");
            if (isInner) inner++; else outer++;
        }
        // Both counts must be above zero, or a mesh with one rail, or with no rail tops at all,
        // would get through the loop.
        Assert.True(inner > 0 && outer > 0);
    }

    [Fact]
    public void Sleepers_come_every_spacing_along_the_line()
    {
        // sleeper ends are the only corners that far out at the rail foot's height
        var m = TrackMeshes.Track(TrackMeshes.Straight(Vector3.Zero), 70f);
        // Turns each sleeper-end corner into its sleeper's number. Sleeper n is centred at (n +
        // 0.5) spacings, so with a spacing of 0.7 a corner at z = 2.57 gives 3.67 - 0.5 = 3.17,
        // which rounds to 3. The corners on both edges of a sleeper round alike and Distinct
        // merges them.
        var middles = m.vertices
            .Where(v => MathF.Abs(v.Y + TrackMeshes.RailHeight) < 1e-3f && MathF.Abs(MathF.Abs(v.X) - TrackMeshes.SleeperLength * 0.5f) < 1e-3f)
            .Select(v => MathF.Round(v.Z / TrackMeshes.SleeperSpacing - 0.5f)).Distinct().OrderBy(z => z).ToList();
        // Numbers 0 to 99 with no gap: 100 sleepers on 70 units of line. The count is tied to
        // SleeperSpacing and has to change with it.
        Assert.Equal(Enumerable.Range(0, 100).Select(i => (float)i), middles);
    }

    [Theory]
    [InlineData(15f)]
    [InlineData(-25f)]
    public void Ground_never_folds_over_inside_a_tight_bend(float radius)
    {
        // The ground is wider than the bend's radius: 40 reaches 25 beyond the centre of a 15
        // bend, so an inner edge laid at full width would cross over itself.
        var seg = new TrackSegment { length = 50f, turnRadius = radius };
        var m = TrackMeshes.Ground(TrackMeshes.Along(seg), seg.length, width: 40f);
        // Only the sign of the normal's y counts, so its length needs no scaling. A triangle
        // squashed to nothing gives 0 and fails as well.
        for (int t = 0; t < m.TriangleCount; t++)
            Assert.True(MeshChecks.Normal(m, t).Y > 0, $"ground triangle {t} faces down at {MeshChecks.Centroid(m, t)}");
        // The centre is set at ground level so that distances are measured within the ground's
        // plane. No corner may come nearer than a tenth of the radius, 1.5 for the 15 bend, where
        // the inner edge would shrink to a point.
        var centre = new Vector3(radius, TrackMeshes.FormationLevel, 0);
        Assert.All(m.vertices, v => Assert.True(Vector3.Distance(v, centre) > MathF.Abs(radius) * 0.1f));
        // the outer side still reaches the full width
        Assert.Contains(m.vertices, v => Vector3.Distance(v, centre) > MathF.Abs(radius) + 40f);
    }

    [Fact]
    public void Stations_cut_curves_finer_than_straights_and_end_exactly_at_the_length()
    {
        // A length that is not a whole number shows that the last station is placed on the end
        // itself, not on the last full step.
        var straight = TrackMeshes.Stations(TrackMeshes.Straight(Vector3.Zero), 37.3f);
        var bend = TrackMeshes.Stations(TrackMeshes.Along(new TrackSegment { length = 37.3f, turnRadius = 20f }), 37.3f);
        Assert.Equal(0f, straight[0]);
        Assert.Equal(37.3f, straight[^1], 4);
        Assert.Equal(37.3f, bend[^1], 4);
        Assert.True(bend.Count > 2 * straight.Count);
        // Pairs each station with the next. They must strictly increase, since two equal stations
        // would give a slice of no length and triangles of no area.
        Assert.True(straight.Zip(straight.Skip(1)).All(p => p.Second > p.First));
        // For a length of 0 the start and the end are the same station, and it must be listed
        // once.
        Assert.Single(TrackMeshes.Stations(TrackMeshes.Straight(Vector3.Zero), 0f));
    }

    // ---- trains ----

    [Theory]
    [InlineData(14f)]
    [InlineData(20f)]
    [InlineData(26f)]
    public void Carriage_is_as_long_as_asked_and_fits_the_loading_gauge(float length)
    {
        var c = TrainMeshes.Carriage(Livery.Red, length);
        var size = MeshChecks.Size(c.body);
        Assert.Equal(length, size.Z, 2);
        // Fittings may widen the body by 0.06 in all, no more.
        Assert.InRange(size.X, TrainMeshes.Width, TrainMeshes.Width + 0.06f);
        Assert.Equal(TrainMeshes.Height, c.body.boundsMax.Y, 2);
        Assert.True(c.body.boundsMin.Y > 0.2f, "the body hangs down onto the rails");
        // bogies under the body, one each end
        Assert.Equal(2, c.bogiePositions.Length);
        Assert.True(c.bogiePositions[0].Z > 0 && c.bogiePositions[1].Z < 0);
        // Adds half the wheelbase and a wheel's radius to the bogie's centre to find its outermost
        // point, which must stay short of the carriage's end.
        Assert.All(c.bogiePositions, p => Assert.True(MathF.Abs(p.Z) + TrainMeshes.BogieWheelbase * 0.5f + TrainMeshes.DefaultWheelRadius < length * 0.5f));
    }

    [Fact]
    public void Four_doors_sit_in_their_openings_and_slide_along_the_side_within_the_body()
    {
        var c = TrainMeshes.Carriage(Livery.Blue, 20f);
        // The order matters as well as the names: doorOpenOffsets is matched to doors by index in
        // the loop below.
        Assert.Equal(new[] { "DoorLeftFront", "DoorLeftBack", "DoorRightFront", "DoorRightBack" }, c.doors.Select(d => d.name));
        Assert.Equal(2, c.doors.Count(d => d.position.X > TrainMeshes.Width * 0.5f));
        Assert.Equal(2, c.doors.Count(d => d.position.X < -TrainMeshes.Width * 0.5f));
        for (int i = 0; i < 4; i++)
        {
            var d = c.doors[i];
            bool front = d.name.EndsWith("Front");
            Assert.Equal(TrainMeshes.DoorCentreZ(20f, front), d.position.Z, 4);
            // The offset is added to the closed position, and x and y are compared exactly, so a
            // door may move only along z.
            var open = d.position + c.doorOpenOffsets[i];
            Assert.Equal(d.position.X, open.X);
            Assert.Equal(d.position.Y, open.Y);
            Assert.True(MathF.Abs(open.Z - d.position.Z) >= TrainMeshes.DoorWidth - 1e-4f, "an open door still covers its opening");
            // 10 is half of the 20 carriage. Taking off the buffers leaves the end of the body,
            // and the open door's far edge must stay inside it.
            Assert.True(MathF.Abs(open.Z) + TrainMeshes.DoorWidth * 0.5f < 10f - TrainMeshes.BufferLength, "an open door slides off the end");
            var size = MeshChecks.Size(d.mesh);
            Assert.Equal(TrainMeshes.DoorWidth, size.Z, 3);
            Assert.Equal(TrainMeshes.DoorHeight, size.Y, 3);
            // the slab stands proud of the wall, never inside it
            Assert.True(MathF.Abs(d.position.X) - size.X * 0.5f > TrainMeshes.Width * 0.5f);
        }
    }

    [Theory]
    [InlineData(17f, false)]
    [InlineData(12f, true)]
    public void Engine_is_as_long_as_asked_with_lamps_on_its_nose(float length, bool electric)
    {
        var e = TrainMeshes.Engine(Livery.Blue, length, electric);
        Assert.Equal(length, MeshChecks.Size(e.body).Z, 2);
        Assert.InRange(MeshChecks.Size(e.body).X, TrainMeshes.Width, TrainMeshes.Width + 0.06f);
        Assert.Equal(2, e.headLampPositions.Length);
        // The nose is at half the length less the buffers, toward +z; lamps may sit at most 0.01
        // behind it.
        Assert.All(e.headLampPositions, p => Assert.True(p.Z > length * 0.5f - TrainMeshes.BufferLength - 0.01f));
        // The product is negative only when the lamps have opposite signs of x; a lamp on the
        // centre line gives 0 and fails too.
        Assert.True(e.headLampPositions[0].X * e.headLampPositions[1].X < 0, "both lamps on one side");
        if (electric) Assert.True(e.body.boundsMax.Y > TrainMeshes.Height + 1f, "no pantograph on the roof");
    }

    [Theory]
    [InlineData(0.4f)]
    [InlineData(0.5f)]
    [InlineData(0.75f)]
    public void Wheel_has_the_given_radius_and_spokes_that_show_it_turning(float radius)
    {
        var w = TrainMeshes.Wheel(radius);
        // The axle lies along x, so the diameter shows in y and z and the thickness in x.
        var size = MeshChecks.Size(w);
        Assert.Equal(2 * radius, size.Y, 2);
        Assert.Equal(2 * radius, size.Z, 2);
        Assert.True(size.X < radius, "a wheel is a thin disc across x");
        // something sits between the hub and the rim, and it is not the same all round
        var between = Enumerable.Range(0, w.TriangleCount).Select(t => MeshChecks.Centroid(w, t))
            .Where(v => { float d = MathF.Sqrt(v.Y * v.Y + v.Z * v.Z); return d > radius * 0.35f && d < radius * 0.75f; }).ToList();
        // Without this, the DoesNotContain below would pass on an empty list.
        Assert.NotEmpty(between);
        // six spokes: one lies along z, none along y
        Assert.Contains(between, v => MathF.Abs(v.Y) < radius * 0.06f);
        // The spokes nearest the y axis stand 60 degrees from z, so even at 0.35 of the radius
        // their middles are about 0.35 * 0.5 = 0.175 radius away from it, well outside the 0.06
        // band.
        Assert.DoesNotContain(between, v => MathF.Abs(v.Z) < radius * 0.06f);
    }

    [Fact]
    public void Wheels_in_a_bogie_stand_on_both_rails()
    {
        var wheel = TrainMeshes.Wheel(0.45f);
        // Wheel and positions must be made with the same radius: the position's height plus the
        // wheel's lowest point has to come to 0, the rail top.
        var spots = TrainMeshes.BogieWheelPositions(0.45f);
        Assert.Equal(4, spots.Length);
        foreach (var p in spots)
        {
            Assert.Equal(TrackMeshes.Gauge * 0.5f, MathF.Abs(p.X), 4);
            Assert.Equal(0f, p.Y + wheel.boundsMin.Y, 2);
        }
        var bogie = TrainMeshes.Bogie(0.45f);
        Assert.True(bogie.boundsMax.Y < TrainMeshes.BodyBottom, "the bogie pokes into the body");
        Assert.True(bogie.boundsMin.Y > 0f, "the bogie frame hangs below the rail top");
    }

    [Fact]
    public void Each_livery_paints_a_different_train()
    {
        Assert.Equal(5, Livery.All.Length);
        Assert.Equal(5, Livery.All.Select(l => l.body).Distinct().Count());
        // Sums up each carriage as its set of colours, sorted so that the order of the corners
        // cannot make two equal paint schemes look different.
        var bodies = Livery.All.Select(l => string.Join(",", TrainMeshes.Carriage(l).body.colors.Distinct().OrderBy(x => x))).ToList();
        Assert.Equal(5, bodies.Distinct().Count());
    }

    // ---- station and people ----

    [Fact]
    public void Platform_edge_clears_a_carriage_and_its_top_is_at_the_platform_height()
    {
        var s = StationMeshes.Platform(50f, 5f);
        // The mesh has its edge near x = 0; EdgeOffset is what moves it out from the centre line,
        // so it is added before comparing with the carriage's side.
        Assert.True(s.mesh.boundsMin.X + StationMeshes.EdgeOffset > TrainMeshes.Width * 0.5f + 0.05f);
        Assert.True(s.mesh.boundsMin.X > -0.1f);
        // The walking surface is 0.08 above PlatformHeight, and the waiting spots below are held
        // to the same level so that nobody floats or sinks.
        Assert.Contains(s.mesh.vertices, v => MathF.Abs(v.Y - (StationMeshes.PlatformHeight + 0.08f)) < 1e-3f);
        Assert.Equal(TrackMeshes.FormationLevel, s.mesh.boundsMin.Y, 3);
        Assert.Equal(-Vector3.UnitX, s.nameBoardNormal);
        Assert.All(s.waitingSpots, p =>
        {
            // Spots keep at least 0.8 back from the edge. The platform is centred along z, so its
            // 50 runs from -25 to 25.
            Assert.InRange(p.X, 0.8f, 5f);
            Assert.InRange(p.Z, -25f, 25f);
            Assert.Equal(StationMeshes.PlatformHeight + 0.08f, p.Y, 3);
        });
        Assert.True(s.waitingSpots.Length >= 8);
    }

    [Theory]
    [InlineData(1.6f)]
    [InlineData(1.9f)]
    public void Person_stands_on_the_origin_as_tall_as_asked(float height)
    {
        var m = StationMeshes.Person(Palette.Shirts[0], Palette.Trousers[0], Palette.Skins[0], Palette.Hair[0], height);
        Assert.Equal(0f, m.boundsMin.Y, 3);
        Assert.InRange(m.boundsMax.Y, height * 0.97f, height * 1.01f);
        // The allowed width grows with height, in proportion to a figure of 1.75: a person of 1.6
        // may be about 0.37 to 0.82 wide.
        Assert.InRange(MeshChecks.Size(m).X, 0.4f * height / 1.75f, 0.9f * height / 1.75f);
    }

    [Fact]
    public void Passengers_differ_by_seed_and_repeat_for_the_same_seed()
    {
        Assert.Equal(StationMeshes.Passenger(5).colors, StationMeshes.Passenger(5).colors);
        // Different seeds may land on the same look, so two repeats among the eight are allowed.
        var looks = Enumerable.Range(0, 8).Select(i => string.Join(",", StationMeshes.Passenger(i).colors.Distinct())).Distinct().Count();
        Assert.True(looks >= 6);
    }

    // ---- lineside ----

    [Fact]
    public void Signal_lamps_are_plain_white_red_above_green_on_the_face_toward_the_train()
    {
        var s = SignalMeshes.Signal(6f);
        Assert.All(new[] { s.redLamp, s.greenLamp }, l => Assert.All(l.mesh.colors, c => Assert.Equal(Mesh.Pack(Color.White), c)));
        Assert.True(s.redLamp.position.Y > s.greenLamp.position.Y);
        // each lens lies in front of the head behind it, not buried in it
        foreach (var lamp in new[] { s.redLamp, s.greenLamp })
        {
            // The train comes from the -z side, so the lens's lowest z is its front. The search
            // circle is 0.8 of the lamp's radius, which leaves out corners at the lamp's rim.
            float lens = lamp.position.Z + lamp.mesh.boundsMin.Z, r = SignalMeshes.LampRadius * 0.8f;
            var behind = s.mast.vertices.Where(v => MathF.Pow(v.X - lamp.position.X, 2) + MathF.Pow(v.Y - lamp.position.Y, 2) < r * r).ToList();
            Assert.NotEmpty(behind);
            Assert.All(behind, v => Assert.True(v.Z > lens, $"{lamp.name} is hidden behind {v}"));
        }
        Assert.True(s.arm.position.Y > s.redLamp.position.Y);
        Assert.True(s.arm.mesh.boundsMax.X > 1f && s.arm.mesh.boundsMin.X > -0.5f, "the arm should reach out along +x");
    }

    [Fact]
    public void Speed_sign_face_is_blank_white_in_front_of_the_red_ring()
    {
        var s = SignalMeshes.SpeedSign(2.6f, 0.55f);
        Assert.Equal(-Vector3.UnitZ, s.faceNormal);
        // Smaller z is nearer the driver. The text's centre must lie in front of the board, but by
        // less than 0.05.
        Assert.True(s.faceCentre.Z < s.mesh.boundsMin.Z, "text there would hide inside the board");
        Assert.True(s.faceCentre.Z > s.mesh.boundsMin.Z - 0.05f, "text there would float off the board");
        Assert.InRange(s.faceRadius, 0.3f, 0.5f);
        // The top comes from 2.6 plus the 1.1 diameter less about 0.1, so between 3.58 and 3.6.
        Assert.InRange(s.mesh.boundsMax.Y, 2.6f + 0.55f * 2 - 0.12f, 2.6f + 0.55f * 2 - 0.1f);
        Assert.InRange(MeshChecks.Size(s.mesh).X, 1.08f, 1.1f);
    }

    [Fact]
    public void Crossing_booms_close_the_whole_road_and_stand_up_when_raised()
    {
        var c = SignalMeshes.Crossing(6f);
        Assert.Equal(2, c.booms.Length);
        Assert.True(c.booms[0].position.X * c.booms[1].position.X < 0, "both booms on one side of the line");
        foreach (var b in c.booms)
        {
            // System.Numerics applies the left matrix first: the boom is turned about its own
            // pivot, then moved into place.
            var down = Matrix4x4.CreateFromQuaternion(b.rotation) * Matrix4x4.CreateTranslation(b.position);
            var zs = b.mesh.vertices.Select(v => Vector3.Transform(v, down).Z).ToList();
            Assert.True(zs.Min() < -3f && zs.Max() > 3f, $"boom covers {zs.Min()}..{zs.Max()} of a road from -3 to 3");
            // A quarter turn of -90 degrees about x takes +z to +y. Standing on the left, it acts
            // in the boom's own space before the resting rotation, so one turn raises both booms
            // although they face different ways.
            var up = Matrix4x4.CreateRotationX(-MathF.PI / 2) * down;
            var tip = b.mesh.vertices.MaxBy(v => v.Z);
            Assert.True(Vector3.Transform(tip, up).Y > b.position.Y + 5f, "raising turns the boom down or sideways");
            Assert.True(MathF.Abs(b.position.X) > TrainMeshes.Width * 0.5f + 1f, "the raised boom stands in the train's way");
        }
        // the road between the rails is level with their tops, so wheels roll over it
        Assert.InRange(c.mesh.boundsMax.Y, 1f, 4f);
        // Picks triangles whose middles lie between the rails and just inside the edges of the 6
        // road, leaving out rails, posts and booms.
        var deck = Enumerable.Range(0, c.mesh.TriangleCount).Select(t => MeshChecks.Centroid(c.mesh, t))
            .Where(p => MathF.Abs(p.X) < TrackMeshes.Gauge * 0.5f - 0.1f && MathF.Abs(p.Z) < 2.9f).ToList();
        Assert.NotEmpty(deck);
        Assert.All(deck, p => Assert.InRange(p.Y, -0.1f, 0f));
    }

    [Fact]
    public void Junction_arrows_point_the_way_their_boards_say_as_the_driver_sees_them()
    {
        var j = SignalMeshes.JunctionIndicator();
        // the driver looks along +z, so left is +x
        Assert.True(j.left.position.X > j.straight.position.X && j.straight.position.X > j.right.position.X);
        // the arrow's head outweighs its shaft, so the middle of the white area leans toward the tip
        Vector2 ArrowLean(Mesh m)
        {
            float front = m.boundsMin.Z, area = 0;
            var sum = Vector3.Zero;
            for (int t = 0; t < m.TriangleCount; t++)
            {
                var c = MeshChecks.Centroid(m, t);
                // Skips what is behind the front face and what is dark. Brightness is red + green
                // + blue, at most 765, so 400 parts the white arrow from its board; the first
                // corner's colour stands for the triangle.
                if (c.Z > front + 1e-3f || MeshChecks.Brightness(m.colors[t * 3]) < 400) continue;
                // This is twice the triangle's area, but the factor cancels when the sum is
                // divided by the total.
                float a = MeshChecks.Normal(m, t).Length();
                sum += c * a; area += a;
            }
            // Also keeps the division below from giving NaN when no triangle was counted.
            Assert.True(area > 0, "no arrow on the board's face");
            return new Vector2(sum.X / area, sum.Y / area);
        }
        var l = ArrowLean(j.left.mesh); var s = ArrowLean(j.straight.mesh); var r = ArrowLean(j.right.mesh);
        Assert.True(l.X > 0.02f && MathF.Abs(l.Y) < 0.01f, $"left arrow leans {l}");
        Assert.True(r.X < -0.02f && MathF.Abs(r.Y) < 0.01f, $"right arrow leans {r}");
        Assert.True(s.Y > 0.02f && MathF.Abs(s.X) < 0.01f, $"straight arrow leans {s}");
    }

    // ---- scenery ----

    [Theory]
    [InlineData(60f, 7f, 6.5f)]
    [InlineData(15f, 6f, 6f)]
    public void A_train_fits_through_the_tunnel(float length, float width, float height)
    {
        var m = SceneryMeshes.Tunnel(length, width, height);
        // loading gauge of a train on the centre line, a little margin all round
        var lo = new Vector3(-TrainMeshes.Width * 0.5f - 0.2f, 0.05f, -1f);
        // The box runs from 1 before the tunnel to 1 past its far end, so the portals are checked
        // as well as the bore.
        var hi = new Vector3(TrainMeshes.Width * 0.5f + 0.2f, TrainMeshes.Height + 0.3f, length + 1f);
        bool Inside(Vector3 p) => p.X > lo.X && p.X < hi.X && p.Y > lo.Y && p.Y < hi.Y && p.Z > lo.Z && p.Z < hi.Z;
        for (int t = 0; t < m.TriangleCount; t++)
        {
            Assert.False(Inside(MeshChecks.Centroid(m, t)), $"triangle {t} at {MeshChecks.Centroid(m, t)} is in the train's way");
            for (int k = 0; k < 3; k++) Assert.False(Inside(m.vertices[t * 3 + k]));
        }
        // and it is a hill over the bore, not a hole in flat ground
        Assert.True(m.boundsMax.Y > height + 5f);
    }

    [Fact]
    public void Bridge_deck_carries_the_ballast_and_piers_reach_the_valley_floor()
    {
        var m = SceneryMeshes.Bridge(42f, 6.5f, 9f);
        Assert.Equal(42f, MeshChecks.Size(m).Z, 2);
        Assert.Equal(TrackMeshes.FormationLevel - 9f, m.boundsMin.Y, 3);
        // nothing but the parapets rises above the deck, and they stay outside the ballast
        Assert.All(m.vertices.Where(v => v.Y > TrackMeshes.FormationLevel + 1e-3f), v => Assert.True(MathF.Abs(v.X) > TrackMeshes.BallastFootHalfWidth));
        // Asks for an upward-facing triangle at formation level under the ballast, since the check
        // above would also pass for a bridge with no deck.
        Assert.Contains(Enumerable.Range(0, m.TriangleCount), t =>
        {
            var c = MeshChecks.Centroid(m, t);
            return MathF.Abs(c.Y - TrackMeshes.FormationLevel) < 1e-4f && MathF.Abs(c.X) < TrackMeshes.BallastFootHalfWidth && MeshChecks.Normal(m, t).Y > 0;
        });
    }

    [Theory]
    [InlineData("pine", 9f)]
    [InlineData("round", 6f)]
    public void Trees_are_about_as_tall_as_asked_and_stand_on_their_origin(string kind, float height)
    {
        var m = kind == "pine" ? SceneryMeshes.PineTree(height, 4) : SceneryMeshes.RoundTree(height, 4);
        Assert.Equal(0f, m.boundsMin.Y, 3);
        // For the pine of 9 this allows 7.65 to 10.08, for the round tree of 6 it allows 5.1 to
        // 6.72.
        Assert.InRange(m.boundsMax.Y, height * 0.85f, height * 1.12f);
    }

    [Fact]
    public void Seeded_scenery_repeats_for_one_seed_and_varies_between_seeds()
    {
        Func<int, Mesh>[] makers = { s => SceneryMeshes.Rock(1.5f, s), s => SceneryMeshes.RoundTree(7f, s), s => SceneryMeshes.Tunnel(30f, seed: s), s => SceneryMeshes.House(seed: s) };
        foreach (var make in makers)
        {
            // Building twice from one seed must give the same corners in the same order, so a
            // maker may not draw on random state left over from an earlier call.
            Assert.Equal(make(3).vertices, make(3).vertices);
            Assert.NotEqual(make(3).vertices, make(4).vertices);
        }
    }

    [Fact]
    public void House_roof_sits_on_its_walls()
    {
        // For a width of 7 the ridge must pass 3.2 + 7 * 0.42 - 0.01 = 6.13, and the eaves must
        // add more than 0.5 to the width.
        var m = SceneryMeshes.House(7f, 8f, 3f, seed: 2);
        Assert.Equal(0f, m.boundsMin.Y, 3);
        // the ridge is above the walls and the eaves overhang them
        Assert.True(m.boundsMax.Y > 3.2f + 7f * 0.42f - 0.01f);
        Assert.True(MeshChecks.Size(m).X > 7f + 0.5f);
    }

    [Fact]
    public void Car_is_road_sized_and_stands_on_its_wheels()
    {
        var m = SceneryMeshes.Car(Palette.CarPaints[0]);
        // The car's length lies along z and its width along x, so a crossing that wants it on the
        // road has to turn it.
        var size = MeshChecks.Size(m);
        Assert.Equal(0f, m.boundsMin.Y, 3);
        Assert.InRange(size.Z, 4f, 4.5f);
        Assert.InRange(size.X, 1.7f, 2f);
        Assert.InRange(size.Y, 1.3f, 1.7f);
    }
}
