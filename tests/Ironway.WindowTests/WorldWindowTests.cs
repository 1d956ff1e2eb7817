/*
 * Runs the free mode without a front end of its own, then draws the result in the shared test
 * window to compare brightness between pieces and weathers. Each call to Frame builds a fresh
 * session with the same seed and step, so two pictures differ by the piece or weather asked for.
 * The tests then compare the two pictures with each other rather than with stored images.
 */
using Ironway.Cli;
using Ironway.Desktop;
using Ironway.Engine;
using Ironway.Engine.Prefs;
using Ironway.Game.Core;
using Ironway.Game.Scenes;
using Xunit.Abstractions;

namespace Ironway.WindowTests;

/// <summary>The free run's pieces as a player sees them: night is dark, weather shows.</summary>
[Collection(WindowCollection.Name)]
public sealed class WorldWindowTests
{
    private readonly WindowFixture _w;
    private readonly ITestOutputHelper _out;
    public WorldWindowTests(WindowFixture w, ITestOutputHelper output) { _w = w; _out = output; }

    /// <summary>The free run started on <paramref name="piece"/>, some seconds in, drawn; <paramref name="weather"/> names the weather object to switch on.</summary>
    private Pixels Frame(int piece, float seconds, string weather = null)
    {
        var o = new Options { Headless = true, FixedDt = 1f / 60f, Scene = SceneNames.FreeMode, Seed = 1, Mute = true };
        using var session = new GameSession(o, new HeadlessFrontEnd());
        var rt = session.Runtime;
        // Replaced before Start, so the session runs on empty in-memory preferences.
        rt.Prefs = new MemoryPreferenceStore();
        rt.Log.Sink = null;
        rt.App.screenWidth = WindowFixture.Width; rt.App.screenHeight = WindowFixture.Height;
        session.Start();
        // Registered after Start so that the load below builds the scene with the requested piece.
        rt.RegisterScene(SceneNames.FreeMode, 6, r => FreeModeScene.Build(r, piece));
        rt.LoadScene(SceneNames.FreeMode);
        while (rt.Time.time < seconds) rt.Step(1f / 60f);
        // Both objects are set each time: "Snow" turns snow on and rain off, and null turns both
        // off. A name the scene lacks is skipped.
        foreach (var name in new[] { "Snow", "Rain" }) rt.FindIncludingInactive(name)?.SetActive(name == weather);
        return Scenes.Shoot(_w, rt, $"piece{piece}-{weather ?? "clear"}");
    }

    private static double Brightness(Pixels px, int y0, int y1)
    {
        // Averages every other pixel of rows y0 up to but not including y1; the band must not be
        // empty, or the division gives NaN.
        double sum = 0; int n = 0;
        for (int y = y0; y < y1; y += 2)
            for (int x = 0; x < px.Width; x += 2) { var c = px[x, y]; sum += (c.R + c.G + c.B) / 3.0; n++; }
        return sum / n;
    }

    [Fact]
    public void The_night_piece_is_much_darker_than_the_countryside_by_day()
    {
        if (_w.Platform == null) { _out.WriteLine("skipped: " + DesktopWindow.DisplayProblem()); return; }
        var day = Frame(FreePieces.Countryside, 8);
        var night = Frame(FreePieces.Night, 8);
        double d = Brightness(day, 90, 200), n = Brightness(night, 90, 200);
        Assert.True(n < d * 0.5, $"night {n:0} against day {d:0}");
    }

    [Fact]
    public void Snow_shows_as_light_flakes_over_the_view()
    {
        if (_w.Platform == null) { _out.WriteLine("skipped: " + DesktopWindow.DisplayProblem()); return; }
        var night = Frame(FreePieces.Night, 8);
        var snowy = Frame(FreePieces.Night, 8, "Snow");
        // Reads every pixel, unlike Pixels.Count. The clear night's own light pixels are the
        // baseline, and snow must add more than 150.
        int Light(Pixels px) { int k = 0; for (int y = 0; y < px.Height; y++) for (int x = 0; x < px.Width; x++) { var c = px[x, y]; if (c.R > 170 && c.G > 170 && c.B > 170) k++; } return k; }
        Assert.True(Light(snowy) > Light(night) + 150, $"light pixels {Light(snowy)} with snow, {Light(night)} without");
    }
}
