using System.Globalization;
using System.Text;
using Ironway.Engine.Prefs;
using Ironway.Game.Ads;
using Ironway.Game.Core;
using Ironway.Game.Menus;
using Ironway.Game.Scenes;
using Ironway.Game.Tutorial;
using Ironway.Game.Ui.Gameplay;
using Ironway.Tests.Support;

namespace Ironway.Tests.Cli;

/// <summary>
/// Random input from the first launch on, the way a restless player gives it: taps and double taps
/// anywhere, drags, the wheel, keys held and let go, buttons pressed by name (two in one frame now and
/// then). Afterwards the player looks for the way home, and must find it: no screen keeps them.
/// </summary>
[Collection(ProcessWide.Name)] // the program writes to the console's error stream
public class RandomInputTests : IDisposable
{
    private readonly ProgramRuns _runs = new("ironway-random-");
    public void Dispose() => _runs.Dispose();

    private static readonly string[] Keys = { "Escape", "Enter", "Space", "Up", "Down", "Left", "Right", "W", "S", "A", "D", "R", "H", "L", "C", "P", "O", "Tab", "Escape", "Enter" };

    private static readonly string[] Buttons =
    {
        MenuNames.BTN_PLAY, MenuNames.BTN_ENDLESS, MenuNames.BTN_Levels, MenuNames.BTN_LevelsStart, MenuNames.BTN_MULTIPLAYER,
        MenuNames.Route(0), MenuNames.Route(1), MenuNames.LevelButton(1), MenuNames.LevelButton(2),
        MenuNames.BTN_RIGHT_ARROW, MenuNames.BTN_BUY, MenuNames.TrainBack,
        HudNames.Pause, HudNames.Resume, HudNames.PauseHome, HudNames.PauseRetry, HudNames.PlayOn, HudNames.ExitButton,
        HudNames.Home, HudNames.Retry, HudNames.Next, HudNames.RetryLc, HudNames.LcHome, HudNames.ContinueCrash, HudNames.CloseCrash,
        HudNames.Camera, InstructionHandler.InsOkButtonName, ButtonNames.TutorialContinue, AdNames.CloseVideo, AdNames.CloseAd,
    };

    /// <summary>Every few seconds: back, leave, and whatever closes or goes home on the popups a run and the menus show.</summary>
    private static readonly string[] WayHome =
    {
        HudNames.ExitButton, HudNames.Home, HudNames.PauseHome, HudNames.LcHome, AdNames.CloseAd, AdNames.CloseVideo,
        HudNames.CloseCrash, ButtonNames.TutorialContinue, InstructionHandler.InsOkButtonName, MenuNames.TrainBack,
    };

    private static string Script(int seed, double seconds, out double homeBy)
    {
        var r = new Random(seed);
        var lines = new List<(double t, string action)>();
        void At(double t, string a) => lines.Add((t, a));
        var held = new HashSet<string>();
        for (double t = 0.5; t < seconds; t += -Math.Log(1 - r.NextDouble()) / 5)
        {
            double k = r.NextDouble();
            if (k < 0.4)
            {
                // a tap is a press and a release a frame later; clear of the middle, where the menu's exit panel says YES
                int x = r.Next(1280), y = r.Next(720);
                if (x is > 400 and < 880 && y is > 300 and < 600) continue;
                At(t, $"drag {x} {y} {x} {y} 0.001");
                if (r.NextDouble() < 0.2) At(t + 0.12, $"drag {x} {y} {x} {y} 0.001");
            }
            else if (k < 0.5) At(t, $"drag {r.Next(1280)} {r.Next(720)} {r.Next(1280)} {r.Next(720)} {0.05 + r.NextDouble():0.00}");
            else if (k < 0.53) At(t, $"wheel {r.Next(-3, 6)}");
            else if (k < 0.85)
            {
                string key = Keys[r.Next(Keys.Length)];
                if (held.Remove(key)) { At(t, $"key {key} up"); continue; }
                At(t, $"key {key} down");
                if (r.NextDouble() < 0.7) At(t + new[] { 0, 0.016, 0.05, 0.2 }[r.Next(4)], $"key {key} up");
                else held.Add(key);
            }
            else
            {
                At(t, "click " + Buttons[r.Next(Buttons.Length)]);
                if (r.NextDouble() < 0.15) At(t, "click " + Buttons[r.Next(Buttons.Length)]);
            }
        }
        double home = seconds + 1;
        foreach (var key in held) At(home, $"key {key} up");
        for (int i = 0; i < 12; i++, home += 5)
        {
            At(home, "key Escape down");
            At(home + 0.05, "key Escape up");
            for (int j = 0; j < WayHome.Length; j++) At(home + 1 + 0.1 * j, "click " + WayHome[j]);
        }
        homeBy = home;
        var sb = new StringBuilder();
        foreach (var (t, a) in lines.OrderBy(l => l.t)) sb.Append(t.ToString("0.000", CultureInfo.InvariantCulture)).Append(' ').Append(a).Append('\n');
        return sb.ToString();
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(5, true)]
    [InlineData(6, true)]
    public void Random_input_on_every_screen_never_fails_and_leaves_a_way_home(int seed, bool tutorialDone)
    {
        if (tutorialDone)
        {
            using var store = PreferenceStores.Open(_runs.Prefs);
            store.SetInt(SaveKeys.TutorialComplete, 1);
            store.SetInt(SaveKeys.TotalCoins, 20_000);
        }
        var script = Script(seed, 240, out double homeBy);
        var (report, events) = _runs.Run(script, homeBy + 2, "--scene", GameScenes.FirstScene, "--seed", seed.ToString(CultureInfo.InvariantCulture));
        Assert.False(report.TryGetProperty("failure", out var failure), failure.ToString());
        Assert.Equal(0, report.GetProperty("errors").GetInt32());
        // on the menu at the end (some taps quit the game there, which ends the run on the menu too)
        Assert.Equal(SceneNames.GameUI, report.GetProperty("scene").GetString());
        using var saved = PreferenceStores.Open(_runs.Prefs);
        Assert.Equal(report.GetProperty("totalCoins").GetInt32(), saved.GetInt(SaveKeys.TotalCoins));
        Assert.Contains(events, e => e.kind == "scene" && e.value != SceneNames.Start && e.value != SceneNames.Title && e.value != SceneNames.GameUI);
    }
}
