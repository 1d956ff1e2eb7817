/*
 * Guards the shifting of the world back towards the origin, which keeps float positions fine on
 * long runs. One test runs the whole program twice with the same seed and compares the reports as
 * text. The other drives over a thousand km and uses Jitter to compare the smoothness of the train
 * and camera at the start and at the end, while checking that the distance driven never jumps.
 */
using System.Numerics;
using Ironway.Engine;
using Ironway.Game.Ads;
using Ironway.Game.Core;
using Ironway.Game.Driving;
using Ironway.Game.Driving.Signals;
using Ironway.Game.Scenes;
using Ironway.Game.Ui.Gameplay;
using Ironway.Game.World;
using Ironway.Tests.Support;

namespace Ironway.Tests.World;

/// <summary>Far from the start, motion stays as fine as at the start: the world is moved back to the train now and then.</summary>
[Collection(Support.ProcessWide.Name)] // one test runs the program, which writes to the console's error stream
public class FloatingOriginTests(Xunit.Abstractions.ITestOutputHelper output)
{
    [Fact]
    public void Two_long_runs_that_move_the_world_back_give_the_same_report_byte_for_byte()
    {
        // Reports and saved progress go to a temporary folder that is removed even when an
        // assertion fails. An IOException during removal is ignored so that it cannot hide the
        // test's own result.
        var dir = Directory.CreateTempSubdirectory("ironway-origin-").FullName;
        try
        {
            string Report(string name)
            {
                var report = Path.Combine(dir, name);
                // Each run has a prefs folder of its own, so progress saved by the first cannot
                // change the second.
                Assert.Equal(0, Support.ProgramMain.Run(new[] { "--headless", "--scene", "FreeMode-Unlimited", "--fixed-dt", "0.0166667", "--seconds", "420", "--autopilot",
                    "--seed", "4", "--report", report, "--prefs", Path.Combine(dir, name + "-prefs"), "--stable-report" }).code);
                // each run keeps its progress in a folder of its own: only that line names it
                return System.Text.RegularExpressions.Regex.Replace(File.ReadAllText(report), "\"prefs\": \".*\"", "\"prefs\": \"\"");
            }
            string first = Report("a.json"), second = Report("b.json");
            Assert.Equal(first, second);
            using var doc = System.Text.Json.JsonDocument.Parse(first);
            double km = doc.RootElement.GetProperty("distanceKm").GetDouble();
            output.WriteLine($"{km} km");
            // Equal reports prove something only if the world really moved, so the run must cover
            // twice the re-centre distance, turned into km by dividing by 500.
            Assert.True(km > 2 * FloatingOrigin.RecentreDistance / 500, $"only {km} km: the world was never moved back");
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    /// <summary>
    /// Frame-to-frame jitter over a second of driving: the largest third difference of the train's
    /// position and of the camera's offset from it. Smooth motion (even speeding up or turning) has
    /// next to none; positions rounded to a coarse float step show it at once.
    /// </summary>
    private static (double train, double camera) Jitter(TestGame game)
    {
        var train = new List<Vector3>();
        var offsets = new List<Vector3>();
        var cam = game.Find(RunNames.MainCamera).transform;
        for (int i = 0; i < 61; i++)
        {
            game.Frames(1);
            var p = game.PlayerTrain.transform.position;
            train.Add(p);
            // The camera is measured from the train, so a shift of the world applied to both
            // cancels out.
            offsets.Add(cam.position - p);
        }
        return (Third(train), Third(offsets));

        static double Third(List<Vector3> v)
        {
            double worst = 0;
            // Steady acceleration gives zero: 0, 1, 4, 9 yields 9 - 12 + 3 - 0 = 0. Were the 4
            // rounded to 4.5, the result would be -1.5, three times the error. The 61 positions
            // give 58 such differences, and the largest counts.
            for (int i = 1; i + 2 < v.Count; i++) worst = Math.Max(worst, (v[i + 2] - 3 * v[i + 1] + 3 * v[i] - v[i - 1]).Length());
            return worst;
        }
    }

    [Fact]
    public void After_a_thousand_km_the_train_and_the_camera_move_as_finely_as_at_the_start_and_the_run_goes_on_unchanged()
    {
        using var game = TestGame.Start(seed: 5).Drive();
        var rt = game.Runtime;
        var pilot = rt.FindIncludingInactive(RunNames.Autopilot).GetComponent<Autopilot>();
        pilot.Driving = true;
        // Waits until the train is well under way, because the far measurement also requires a
        // speed above 20 and the two should be alike.
        Assert.True(game.RunUntil(() => game.Manager.InGameDistance > 2f && game.PlayerTrain.GetComponentInParent<Ironway.Engine.Physics.RailVehicle>().speed > 20, 600));
        var start = Jitter(game);

        float farthest = 0, lastKm = game.Manager.InGameDistance;
        bool failed = false, jumped = false;
        Assert.True(game.RunUntil(() =>
        {
            var p = game.PlayerTrain.transform.position;
            // Only the horizontal axes count towards the distance from the origin; height is left
            // out.
            farthest = MathF.Max(farthest, MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z)));
            float km = game.Manager.InGameDistance;
            // The flag stays set once raised, so a single backward step or a leap of more than
            // 0.01 km between two checks fails the test at the end.
            jumped |= km < lastKm || km - lastKm > 0.01f;   // the distance driven goes on smoothly across every move
            lastKm = km;
            failed |= game.State is eGAME_STATE.LevelFailed or eGAME_STATE.LevelComplete;
            // A failure ends the run at once; otherwise it goes on past 1000 km until the train is
            // fast enough to measure.
            return failed || km >= 1000f && game.PlayerTrain.GetComponentInParent<Ironway.Engine.Physics.RailVehicle>().speed > 20;
        }, 200_000), $"only {game.Manager.InGameDistance:0.0} km, {game.State}, speed {game.PlayerTrain.GetComponentInParent<Ironway.Engine.Physics.RailVehicle>().speed}, at {game.PlayerTrain.transform.position}, head {game.PlayerTrain.GetComponentInParent<Ironway.Engine.Physics.RailVehicle>().head.segment?.name}, atEnd {game.PlayerTrain.GetComponentInParent<Ironway.Engine.Physics.RailVehicle>().atEndOfLine}, moves {rt.FindIncludingInactive(RunNames.PatternManager).GetComponent<FloatingOrigin>().Recentres}");
        var far = Jitter(game);
        var origin = rt.FindIncludingInactive(RunNames.PatternManager).GetComponent<FloatingOrigin>();
        // The figures are written before the assertions, so they are there to read when one of
        // them fails.
        output.WriteLine($"jitter at the start: train {start.train:0.000000}, camera {start.camera:0.000000}; at {game.Manager.InGameDistance:0} km: train {far.train:0.000000}, camera {far.camera:0.000000}; " +
                         $"{origin?.Recentres ?? 0} moves, world offset {rt.OriginOffset}, farthest {farthest:0} units from the origin");
        Assert.False(failed, $"the run ended: {game.State} ({game.Manager.failReason})");
        Assert.False(jumped, "the distance driven jumped");
        // The 200 units of slack cover what the train travels beyond the limit before the world is
        // moved.
        Assert.InRange(farthest, 0, FloatingOrigin.RecentreDistance + 200);
        // A missing component gives null, and null > 100 is false, so that fails here too.
        Assert.True(origin?.Recentres > 100);
        // The floor of 0.002 keeps a nearly perfect start from setting an impossible limit: a
        // start of 0.0001 allows 0.002, one of 0.001 allows 0.004. For scale, floats near 500,000
        // are about 0.03 apart, so positions that far out would break the limit.
        Assert.True(far.train <= Math.Max(4 * start.train, 0.002), $"train jitter {far.train} against {start.train} at the start");
        Assert.True(far.camera <= Math.Max(4 * start.camera, 0.002), $"camera jitter {far.camera} against {start.camera} at the start");
    }
}
