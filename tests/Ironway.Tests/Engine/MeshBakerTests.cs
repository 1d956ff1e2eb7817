/*
 * Checks that Meshes.Later returns empty meshes at once and that they are filled when a frame
 * step, Finish or a scene load hands the finished work over. The tests hold back or slow down jobs
 * to make the moment of hand-over visible, then compare with a box built directly.
 */
using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.Render;

namespace Ironway.Tests.EngineCore;

/// <summary>Meshes made on worker threads reach their renderers between frames, and a scene load waits for its own.</summary>
public class MeshBakerTests
{
    private static Mesh Box(float size)
    {
        var b = new MeshBuilder();
        b.Box(Vector3.Zero, new Vector3(size), Color.White);
        return b.BuildIndexed("box");
    }

    [Fact]
    public void A_mesh_made_later_stays_empty_until_a_frame_hands_it_over_and_a_scene_load_returns_with_its_own_made()
    {
        var rt = new Runtime();
        rt.MakeCurrent();
        rt.LoadScene("s");
        // Holds the job until Set, so the first Step is sure to run while the mesh is unfinished.
        using var gate = new ManualResetEventSlim(false);
        var later = rt.Meshes.Later(() => { gate.Wait(); return Box(2); });
        rt.Step(1f / 60f);
        Assert.Empty(later.vertices);             // still being made: nothing to draw, nothing half there
        Assert.Equal(1, rt.Meshes.Pending);
        gate.Set();
        // Sleeping gives the worker time and Step does the hand-over; the round limit bounds the
        // wait.
        for (int i = 0; i < 1000 && rt.Meshes.Pending > 0; i++) { Thread.Sleep(5); rt.Step(1f / 60f); }
        Assert.Equal(0, rt.Meshes.Pending);
        Assert.Equal(Box(2).vertices, later.vertices);
        // A box of size 2 centred on zero spans -1 to 1.
        Assert.Equal(new Vector3(1), later.boundsMax);
        Assert.Equal(1, later.Version);           // the renderer uploads it anew

        Mesh built = null;
        // The delay keeps the job running after the builder callback returns, so LoadScene must
        // wait for it.
        rt.RegisterScene("t", 1, r => built = r.Meshes.Later(() => { Thread.Sleep(50); return Box(3); }));
        rt.LoadScene("t");
        Assert.Equal(Box(3).vertices, built.vertices);
    }

    [Fact]
    public void A_job_that_fails_is_reported_and_the_others_are_still_handed_over()
    {
        var rt = new Runtime();
        rt.MakeCurrent();
        rt.Log.Sink = null;
        rt.LoadScene("s");
        var lost = rt.Meshes.Later(() => throw new InvalidOperationException("no such model"));
        var made = rt.Meshes.Later(2, () => new[] { Box(1), null });
        // Completes both jobs without a frame step; the exception ends up as one counted error.
        rt.Meshes.Finish();
        Assert.Equal(1, rt.ErrorCount);
        Assert.Empty(lost.vertices);
        Assert.NotEmpty(made[0].vertices);
        Assert.Empty(made[1].vertices);           // a mesh left out stays empty
    }
}
