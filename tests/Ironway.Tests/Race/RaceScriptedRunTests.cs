using System.Text.Json;
using Ironway.Engine.Prefs;
using Ironway.Game.Core;

namespace Ironway.Tests.Race;

/// <summary>Whole races through the program with a script, as a player would drive them (the first route, free).</summary>
[Collection(Support.ProcessWide.Name)] // the program writes to the console's error stream
public class RaceScriptedRunTests : IDisposable
{
    private readonly Support.ProgramRuns _runs = new("ironway-race-");
    public void Dispose() => _runs.Dispose();

    /// <summary>Full power at the green, the junction switched on its approach.</summary>
    private const string Away = "# off at the green, the junction to the right on its approach\n11.5 slider Accelerometer 1\n57 key D down\n57.2 key D up\n";

    private (JsonElement report, List<(double t, string kind, string value)> events) Run(string script, double seconds, string scene = "MultiPlayerMode")
        => _runs.Run(script, seconds, "--scene", scene);

    /// <summary>The menus' way into a race: mode selection, the race page's second route, train selection.</summary>
    public const string ThroughTheMenus = "1 click BTN_PLAY\n2 click BTN_MULTIPLAYER\n3 click Route2\n5.5 click BTN_PLAY\n";

    [Fact]
    public void The_race_page_leads_through_train_selection_into_the_race_where_the_fee_is_taken_once()
    {
        using (var store = PreferenceStores.Open(_runs.Prefs))
        {
            store.SetInt(SaveKeys.FirstLaunchWritten, -1);
            store.SetInt(SaveKeys.TutorialComplete, 1);
            store.SetInt(SaveKeys.TotalCoins, 1000);
        }
        var (report, events) = Run(ThroughTheMenus, 40, scene: "GameUI");
        var scenes = events.Where(e => e.kind == "scene").Select(e => e.value).ToList();
        Assert.Equal(new[] { "GameUI", "TrainSelectionPage", "LoadingPage", "MultiPlayerMode" }, scenes);
        Assert.DoesNotContain(events, e => e.kind == "script");   // every press found its button on screen
        Assert.Equal("GamePlay", report.GetProperty("state").GetString());
        // the second route's fee, taken by the race and not by the page that chose it
        Assert.Equal(1000 - Ironway.Game.Scenes.MenuScene.Routes[1].fee, report.GetProperty("totalCoins").GetInt32());
    }

    [Fact]
    public void Leading_into_a_signal_and_stopping_at_its_red_wins_when_the_opponent_runs_it()
    {
        // the player leads into the first shared signal, turns it red and stops; the opponent behind runs it
        var (report, events) = Run(Away + "70.7 slider Accelerometer 0\n70.7 down Halt\n", 100);
        Assert.Equal("LevelComplete", report.GetProperty("state").GetString());
        Assert.Contains(("banner", "Signal broke."), events.Select(e => (e.kind, e.value)));
        Assert.Contains(("popup", "LevelComplete"), events.Select(e => (e.kind, e.value)));
        Assert.Equal(500, report.GetProperty("totalCoins").GetInt32());   // the first route's prize
    }

    [Fact]
    public void Running_the_red_signal_the_player_turned_loses_the_race()
    {
        var (report, events) = Run(Away, 100);
        Assert.Equal("LevelFailed", report.GetProperty("state").GetString());
        var broke = events.Single(e => e.kind == "banner" && e.value == "Signal broke.");
        Assert.Contains(events, e => e.kind == "state" && e.value == "LevelFailed" && e.t == broke.t);
        Assert.Contains(("popup", "LevelFailed"), events.Select(e => (e.kind, e.value)));
        Assert.Equal(0, report.GetProperty("totalCoins").GetInt32());
    }
}
