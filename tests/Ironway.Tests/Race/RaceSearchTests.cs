/*
 * Checks the opponent search of TrainMultiPlayerManager frame by frame: its dot ticks, its end at
 * the race start, the opponent's label and the way out to the menu. Searching starts a game and
 * adds a label and a manager wired to it; each test takes its game from there and disposes it at
 * the end. Record steps single frames and notes each change of the label, so a tick here means a
 * change seen on screen, not a call counted.
 */
using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.UI;
using Ironway.Game.Core;
using Ironway.Game.Menus;
using Ironway.Game.Opponents;
using Ironway.Game.Ui;
using Ironway.Game.Ui.Gameplay;
using Ironway.Tests.Support;

namespace Ironway.Tests.Race;

/// <summary>The search for an opponent: a text that gains a dot every half second.</summary>
public class RaceSearchTests
{
    private static (TestGame game, TrainMultiPlayerManager manager) Searching()
    {
        // Assigned inside the callback, which has to run before StartWith returns, since the tuple
        // hands the manager to the test.
        TrainMultiPlayerManager manager = null;
        var game = TestGame.StartWith(run =>
        {
            var canvas = UiKit.Canvas("SearchCanvas", 1);
            var text = UiKit.Label(canvas, "Searching", "", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 50), 30, Color.White);
            manager = new GameObject(RaceNames.Manager).AddComponent(new TrainMultiPlayerManager { searchingTxt = text });
        });
        game.Frames(1);
        return (game, manager);
    }

    /// <summary>Runs the search to its end: every text shown and the time of each tick.</summary>
    private static (List<string> texts, List<float> ticks) Record(TestGame game, TrainMultiPlayerManager manager, float seconds)
    {
        var texts = new List<string>();
        var ticks = new List<float>();
        manager.RequestToSearching();
        // Read before a frame has run, so texts ends with one entry more than ticks.
        string last = manager.searchingTxt.text;
        texts.Add(last);
        for (float t = 0; t < seconds; t += TestGame.Dt)
        {
            game.Frames(1);
            string now = manager.searchingTxt.text;
            if (now == last) continue;
            texts.Add(now);
            // t is the time before the frame just run, so the change is stamped one Dt later.
            ticks.Add(t + TestGame.Dt);
            last = now;
        }
        return (texts, ticks);
    }

    /// <summary>
    /// The first tick comes at 1 s and the others half a second apart: 31 ticks end at 1 + 30 × 0.5
    /// = 16 s, 11 ticks at 1 + 10 × 0.5 = 6 s.
    /// </summary>
    [Theory]
    [InlineData(1, 31, 16f)]   // the first search of the scene
    [InlineData(2, 11, 6f)]    // a later one starts from 10
    public void The_search_shows_up_to_three_dots_and_stops_after_its_ticks(int search, int ticks, float lastTick)
    {
        var (game, manager) = Searching();
        using var _ = game;
        // Uses up the long first search, whose 16 s fit into these 20, so that the recorded one is
        // a later search.
        if (search == 2) Record(game, manager, 20);
        var (texts, times) = Record(game, manager, 25);
        Assert.Equal(ticks, times.Count);
        Assert.Equal(1f, times[0], 1);
        Assert.Equal(lastTick, times[^1], 1);
        Assert.All(texts, t => Assert.Matches(@"^Searching\.{0,3}$", t));
        // none, one, two, three dots in turn, from the start
        for (int i = 0; i < texts.Count; i++) Assert.Equal(i % 4, texts[i].Length - TrainMultiPlayerManager.SearchingText.Length);
        Assert.Equal(TrainMultiPlayerManager.SearchAgainTicks, manager.searchingTime);
    }

    [Fact]
    public void The_race_start_ends_the_search_at_once()
    {
        var (game, manager) = Searching();
        using var _ = game;
        manager.RequestToSearching();
        // Ticks at 1, 1.5 and 2 s have brought three dots. Six more in the next 3 s would leave
        // one dot, so an unchanged text proves the stop; a wait of 2 s would come round to the
        // same text.
        game.RunFor(2.1f);
        string shown = manager.searchingTxt.text;
        manager.RequestToStartGame();
        game.RunFor(3);
        Assert.Equal(shown, manager.searchingTxt.text);
        Assert.False(manager.IsInvoking(nameof(TrainMultiPlayerManager.searchingProgress)));
    }

    [Fact]
    public void The_opponent_label_reads_its_level_in_yellow_beside_the_speed_readout()
    {
        var (game, manager) = Searching();
        using var _ = game;
        manager.inteligenceLevel = 3;
        var label = manager.ShowAiInfo();
        Assert.Equal(TrainMultiPlayerManager.AiTextName, label.gameObject.name);
        Assert.Equal("IsAI\n(3)", label.text);
        Assert.Equal(new Color(1f, 235f / 255f, 4f / 255f, 1f), label.color);
        var speed = game.Find(HudNames.SpeedText);
        Assert.Same(speed.transform.parent, label.transform.parent);
        Assert.Equal(Vector3.Zero, label.transform.localPosition);
        Assert.Equal(Vector3.One, label.transform.localScale);
    }

    [Fact]
    public void Leaving_the_race_opens_the_mode_selection_at_once()
    {
        var (game, manager) = Searching();
        using var _ = game;
        manager.RequestToDisconnect();
        game.Frames(1);
        Assert.Equal(SceneNames.GameUI, game.Runtime.ActiveScene.name);
        Assert.Equal(MenuNames.ModeSelection, GlobalVariables.iMenuEnableIndex);
    }
}
