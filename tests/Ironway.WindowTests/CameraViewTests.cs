using Ironway.Desktop;

namespace Ironway.WindowTests;

/// <summary>The real game in a window: every camera view, reached the way a player reaches it.</summary>
[Collection(WindowCollection.Name)]
public class CameraViewTests
{
    private const string Drive = "4 slider Accelerometer 1";
    private static string Press(double at) => $"{at:0.0} key C down\n{at + 0.1:0.0} key C up";

    /// <summary>
    /// Each view: when the shot is taken, the script that gets there, and whether the middle of the
    /// picture is the view's own (the crash view lies under the run's popups).
    /// </summary>
    private static readonly (string view, double seconds, string script, bool clear)[] Views =
    {
        ("intro", 0.5, "", true),
        ("free-hand", 9, Drive, true),
        ("driver", 9, Drive + "\n" + Press(5), true),
        ("station", 9, Drive + "\n" + Press(5) + "\n" + Press(5.5), true),
        ("whole train", 9, Drive + "\n" + Press(5) + "\n" + Press(5.5) + "\n" + Press(6), true),
        ("trackside", 26.5, Drive, true),     // the countryside's stretch watched from beside the line
        ("crash", 57.4, Drive + "\n57 click CloseCrash", false),   // into the rocks off the junction, and giving up
    };

    /// <summary>The seed whose free run starts on the countryside piece, where the shots above are timed.</summary>
    private const string CountrysideSeed = "2";

    [Fact]
    public void Every_view_shows_the_train_or_the_line_ahead_and_no_two_look_alike()
    {
        if (!DesktopWindow.DisplayAvailable) return; // needs a display (CI runs these under xvfb-run)
        var dir = GameProcess.NewFolder("camera-views");
        var shots = new List<(string view, Pixels px)>();
        foreach (var (view, seconds, script, _) in Views)
        {
            var name = view.Replace(' ', '-');
            var shot = Path.Combine(dir, name + ".png");
            var input = Path.Combine(dir, name + ".txt");
            File.WriteAllText(input, script + "\n");
            var (code, output) = GameProcess.Run(TimeSpan.FromMinutes(3), "--scene", "FreeMode-Unlimited", "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "--fixed-dt", "0.05", "--seed", CountrysideSeed, "--screenshot", shot, "--prefs", Path.Combine(dir, "prefs-" + name), "--mute", "--input", input);
            Assert.True(code == 0, $"{view}: {output}");
            shots.Add((view, Pixels.Load(shot)));
        }

        foreach (var (view, px) in shots)
        {
            if (!Views.First(v => v.view == view).clear) continue;
            int red = Count(px, c => c.R > 150 && c.G < 80 && c.B < 80);
            int line = Count(px, c => Math.Abs(c.R - c.G) < 14 && Math.Abs(c.G - c.B) < 14 && c.R > 90 && c.R < 175);
            Assert.True(red > 2000 || line > 15000, $"{view}: neither the train ({red} red pixels) nor the line ({line} ballast pixels) shows");
            // not inside anything: a camera in a body or under the ground sees one flat colour
            float flat = Flatness(px);
            Assert.True(flat < 0.85f, $"{view}: {flat:P0} of the picture is one colour, as from inside something");
        }
        for (int i = 0; i < shots.Count; i++)
            for (int j = i + 1; j < shots.Count; j++)
            {
                float d = Difference(shots[i].px, shots[j].px);
                Assert.True(d > 12, $"{shots[i].view} and {shots[j].view} look alike (mean difference {d:0.0})");
            }
    }

    /// <summary>
    /// Pixels of the 3D view that pass the test, sampled every other pixel, in the part of the
    /// screen the HUD leaves free (the brake, horn and power lever would count as a red train).
    /// </summary>
    private static int Count(Pixels px, Func<Raylib_cs.Color, bool> f)
    {
        int n = 0;
        for (int y = 140; y < 590; y += 2) for (int x = 360; x < 1100; x += 2) if (f(px[x, y])) n++;
        return n * 4;
    }

    /// <summary>The share of the view's middle within a small step of its median colour (1: one flat colour).</summary>
    private static float Flatness(Pixels px)
    {
        var samples = new List<Raylib_cs.Color>();
        for (int y = 160; y < 560; y += 8) for (int x = 300; x < 980; x += 8) samples.Add(px[x, y]);
        int Median(Func<Raylib_cs.Color, int> ch) { var v = samples.Select(ch).OrderBy(a => a).ToList(); return v[v.Count / 2]; }
        int mr = Median(c => c.R), mg = Median(c => c.G), mb = Median(c => c.B);
        int near = samples.Count(c => Math.Max(Math.Abs(c.R - mr), Math.Max(Math.Abs(c.G - mg), Math.Abs(c.B - mb))) < 24);
        return near / (float)samples.Count;
    }

    /// <summary>Mean colour difference of two pictures over a coarse grid of cell averages, 0..255.</summary>
    private static float Difference(Pixels a, Pixels b)
    {
        const int cols = 32, rows = 18;
        float total = 0;
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
            {
                var (ar, ag, ab) = Cell(a, c, r, cols, rows);
                var (br, bg, bb) = Cell(b, c, r, cols, rows);
                total += (MathF.Abs(ar - br) + MathF.Abs(ag - bg) + MathF.Abs(ab - bb)) / 3f;
            }
        return total / (cols * rows);
    }

    private static (float r, float g, float b) Cell(Pixels px, int c, int r, int cols, int rows)
    {
        int x0 = c * px.Width / cols, x1 = (c + 1) * px.Width / cols, y0 = r * px.Height / rows, y1 = (r + 1) * px.Height / rows;
        float sr = 0, sg = 0, sb = 0; int n = 0;
        for (int y = y0; y < y1; y += 3) for (int x = x0; x < x1; x += 3) { var p = px[x, y]; sr += p.R; sg += p.G; sb += p.B; n++; }
        return (sr / n, sg / n, sb / n);
    }
}
