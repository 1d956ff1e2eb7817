using System.Diagnostics;
using System.Numerics;
using Ironway.Engine.Physics;
using Ironway.Engine.Render;
using Ironway.Game.Content.Meshes;

namespace Ironway.Bench;

/// <summary>
/// Time to build the procedural meshes a track piece needs: a 300-unit strip of track and ground (straight and
/// on a 150-unit bend), a 20-unit carriage with its doors, and a long strip of about 50k triangles. Each is
/// timed with a builder reused across builds and with a fresh builder, side by side, with managed bytes per build.
/// <c>dotnet run -c Release --project bench/Ironway.Bench -- mesh [--iterations N]</c> (default 40).
/// </summary>
public sealed class MeshBench : IBench
{
    public string Name => "mesh";
    public string Description => "build time of a 300-unit track strip, a carriage and a ~50k-triangle strip";

    public int Run(string[] args)
    {
        int iterations = 40;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            if (args[i] == "--iterations") iterations = Math.Max(1, int.Parse(args[i + 1]));
            else { Console.Error.WriteLine($"unknown option {args[i]}"); return 2; }
        }
        var straight = TrackMeshes.Straight(Vector3.Zero);
        var bend = TrackMeshes.Along(new TrackSegment { length = 300f, turnRadius = 150f });
        var shared = new MeshBuilder(16384);

        var cases = new (string name, Func<MeshBuilder, int> build)[]
        {
            ("track 300 straight", b => TrackMeshes.Track(straight, 300f, false, b).TriangleCount),
            ("track 300 bend r150", b => TrackMeshes.Track(bend, 300f, false, b).TriangleCount),
            ("ground 300", b => TrackMeshes.Ground(straight, 300f, 30f, 0, b).TriangleCount),
            ("track+ground 300", b => TrackMeshes.Track(straight, 300f, false, b).TriangleCount + TrackMeshes.Ground(straight, 300f, 30f, 0, b).TriangleCount),
            ("track 1200 (~50k tris)", b => TrackMeshes.Track(straight, 1200f, false, b).TriangleCount),
            ("carriage + doors", _ => { var c = TrainMeshes.Carriage(Livery.Blue, 20f); return c.body.TriangleCount + c.doors.Sum(d => d.mesh.TriangleCount); }),
        };

        Console.WriteLine($"mesh: {iterations} builds each, after warm-up");
        Console.WriteLine($"{"case",-24} {"tris",7} {"reused ms",10} {"fresh ms",9} {"fresh/reused",12} {"ms/10k tris",11} {"KB/build",9}");
        foreach (var (name, build) in cases)
        {
            int tris = 0;
            for (int i = 0; i < 3; i++) { tris = build(shared); build(null); }
            var reused = Measure(() => build(shared), iterations, out long reusedBytes);
            var fresh = Measure(() => build(null), iterations, out _);
            Console.WriteLine($"{name,-24} {tris,7} {reused,10:F3} {fresh,9:F3} {fresh / reused,12:F2} {reused * 10000 / Math.Max(1, tris),11:F3} {reusedBytes / 1024.0,9:F0}");
        }
        return 0;
    }

    /// <summary>Median milliseconds of one build, and managed bytes allocated per build on average.</summary>
    static double Measure(Func<int> build, int iterations, out long bytesPerBuild)
    {
        var times = new double[iterations];
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < iterations; i++)
        {
            var sw = Stopwatch.StartNew();
            build();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        bytesPerBuild = (GC.GetAllocatedBytesForCurrentThread() - bytes0) / iterations;
        Array.Sort(times);
        return times[iterations / 2];
    }
}
