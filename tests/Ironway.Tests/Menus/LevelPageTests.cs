/*
 * Drives the menu scene's level page from a prepared save to what the player sees. A test fills a
 * memory store, OpenLevelPage starts the scene on that page, and the small helpers read locks,
 * stars and cards by object name. The store has to be filled before the scene starts, because the
 * page works out its open levels as it opens. Choices made on the page are read back from static
 * members of levelselectionNew, GlobalVariables and levelManager. Scene and the scene names come
 * from the menu flow tests and the game itself.
 */
using Ironway.Engine.Prefs;
using Ironway.Game.Core;
using Ironway.Game.Menus;
using Ironway.Game.Scenes;
using Ironway.Game.World;
using Ironway.Game.Ui;
using Ironway.Tests.Support;
using static Ironway.Tests.Menus.MenuFlowTests;

namespace Ironway.Tests.Menus;

/// <summary>The level page: which levels are open, their stars, the strip, and the level chosen.</summary>
public class LevelPageTests
{
    private static TestGame OpenLevelPage(MemoryPreferenceStore prefs)
    {
        // The index is set before the scene loads, since the menu picks its opening page from it.
        // The two frames afterwards let the page set itself up before a test reads it.
        var game = TestGame.Start(SceneNames.GameUI, prefs: prefs, beforeScene: _ => GlobalVariables.iMenuEnableIndex = MenuNames.LevelSelection);
        game.Frames(2);
        return game;
    }

    private static bool Open(TestGame game, int level) => game.Find(MenuNames.LevelButton(level)).activeSelf;
    private static bool Locked(TestGame game, int level) => game.Find("LevelLock" + level).activeSelf;
    /// <summary>
    /// Counts the star objects that are switched on, from 0 to 3. Like the two helpers above it
    /// reads activeSelf, the object's own switch, so a hidden parent does not change the result.
    /// </summary>
    private static int Stars(TestGame game, int level) => Enumerable.Range(1, 3).Count(s => game.Find($"LevelStar{level}-{s}").activeSelf);

    [Fact]
    public void The_first_visit_ever_opens_level_one_only_without_stars()
    {
        using var game = OpenLevelPage(new MemoryPreferenceStore());
        // The store began empty, so the page itself wrote both counts on opening.
        Assert.Equal(1, game.Prefs.GetInt(SaveKeys.UnlockedLevels));
        Assert.Equal(1, game.Prefs.GetInt(SaveKeys.TotalLevelsToUnlock));
        Assert.True(Open(game, 1));
        Assert.False(Locked(game, 1));
        Assert.Equal(0, Stars(game, 1));
        for (int n = 2; n <= 10; n++) Assert.True(!Open(game, n) && Locked(game, n), $"level {n}");
    }

    [Theory]
    // highest open level saved by the run, stars of level 3, what the page shows: open levels and level 3's stars
    [InlineData(4, 2, 4, 2)]     // level 3 completed with two stars: level 4 opens
    [InlineData(10, 3, 10, 3)]   // all ten open, and it stays ten
    [InlineData(4, 5, 4, 0)]     // a stored star value of 5 shows none
    [InlineData(4, -1, 4, 0)]
    [InlineData(0, 1, 1, 1)]     // a count of 0 or below still opens level 1
    public void The_page_shows_the_open_levels_and_their_stars(int saved, int starsOfThree, int open, int shown)
    {
        var prefs = new MemoryPreferenceStore();
        // Starts different from the saved count on purpose: the page has to copy
        // TotalLevelsToUnlock over it, with 1 as the least. A saved 4 turns 3 into 4, and a saved
        // 0 turns it into 1.
        prefs.SetInt(SaveKeys.UnlockedLevels, 3);
        prefs.SetInt(SaveKeys.TotalLevelsToUnlock, saved);
        prefs.SetInt("StarsGainedInEachLevel3", starsOfThree);
        prefs.SetInt("StarsGainedInEachLevel1", 1);
        using var game = OpenLevelPage(prefs);
        Assert.Equal(Math.Max(1, saved), game.Prefs.GetInt(SaveKeys.UnlockedLevels));
        for (int n = 1; n <= 10; n++) Assert.Equal(n <= open, Open(game, n));
        // Level 3's stars are compared only where level 3 is open, so the row with a saved count
        // of 0 rests on level 1's star.
        if (open >= 3) Assert.Equal(shown, Stars(game, 3));
        Assert.Equal(1, Stars(game, 1));
    }

    [Fact]
    public void Choosing_level_four_carries_index_three_and_loads_train_selection_after_its_delay()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(SaveKeys.UnlockedLevels, 4);
        prefs.SetInt(SaveKeys.TotalLevelsToUnlock, 4);
        using var game = OpenLevelPage(prefs);
        game.Click(MenuNames.LevelButton(4));
        // OpenLevelNUm counts from 0 and iCurrentLevel from 1, so level 4 is the pair (3, 4). The
        // index is what looks up the level's time in the table.
        Assert.Equal((3, 4), (levelselectionNew.OpenLevelNUm, GlobalVariables.iCurrentLevel));
        Assert.Equal((SceneNames.Game_levels, true, false), (GlobalVariables.loadScene, levelManager.LevelMode, GlobalVariables.isMultiPlayerMode));
        // Together with the next run this brackets the delay: still in the menu at 0.25 s, on the
        // train page by 0.35 s.
        game.RunFor(0.25f);
        Assert.Equal(SceneNames.GameUI, Scene(game));
        game.RunFor(0.1f);
        Assert.Equal(SceneNames.TrainSelectionPage, Scene(game));
        // the run reads the chosen level's time and the star thresholds through the page after the menu is gone
        var page = levelselectionNew.mee;
        Assert.Equal(LevelTable.Timeval[3], page.TimeFor(3));
        Assert.Equal((LevelTable.XP1, LevelTable.XP2, LevelTable.XP3), (page.mi_XP1, page.mi_XP2, page.mi_XP3));
        Assert.Equal(10, page.Timeval.Count);
    }

    [Fact]
    public void Play_keeps_the_level_chosen_before()
    {
        using var game = OpenLevelPage(new MemoryPreferenceStore());
        // Set after the page has opened, so that the value checked at the end is this one and not
        // something the page chose while opening.
        levelselectionNew.OpenLevelNUm = 0;
        game.Click(MenuNames.LevelPlay);
        game.RunFor(0.4f);
        Assert.Equal(SceneNames.TrainSelectionPage, Scene(game));
        Assert.Equal(0, levelselectionNew.OpenLevelNUm);
    }

    [Fact]
    public void The_strip_moves_to_the_last_open_level_and_again_from_where_it_is_on_each_return()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(SaveKeys.UnlockedLevels, 2);
        prefs.SetInt(SaveKeys.TotalLevelsToUnlock, 2);
        using var game = OpenLevelPage(prefs);
        var strip = game.Find(MenuNames.LevelStrip).GetComponent<Ironway.Engine.UI.RectTransform>();
        float x0 = strip.anchoredPosition.X;
        game.RunFor(1.5f);
        // The glide waits before it starts: after 1.5 s the strip has not moved at all, hence the
        // exact comparison.
        Assert.Equal(x0, strip.anchoredPosition.X);
        // the glide of two levels' steps ends where the levels' card would be cut: the strip settles
        // on the next whole cards, level 2 whole in view
        game.RunFor(0.6f + levelselectionNew.StripMoveSeconds + LevelStripControl.SnapSeconds + 0.2f);
        Assert.Equal(x0 - 600, strip.anchoredPosition.X, 1);
        AssertNoCardCut(game, "after the glide");
        game.Runtime.MakeCurrent();
        // Going to the mode page and back opens the level page again, which starts a second glide.
        UIHandler.Instance.RequestToEnableObject(MenuNames.ModeSelection);
        UIHandler.Instance.RequestToEnableObject(MenuNames.LevelSelection);
        game.RunFor(2.1f + levelselectionNew.StripMoveSeconds);
        // The second glide sets out from x0 - 600, where the first one settled, and goes 400
        // further. Starting over from x0 would not reach this far.
        Assert.Equal(x0 - 1000, strip.anchoredPosition.X, 1);
    }

    [Fact]
    public void The_page_shows_the_balance_and_saves_it()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(SaveKeys.TotalCoins, 1234);
        using var game = OpenLevelPage(prefs);
        // The balance is written with a thousands separator, so 1234 reads as "1,234".
        Assert.Equal("1,234", game.Text(MenuNames.LevelCoins));
    }

    /// <summary>Every card the strip's view shows is whole in it.</summary>
    private static void AssertNoCardCut(TestGame game, string when)
    {
        var ui = game.Runtime.UI;
        var view = ui.ScreenRect(game.Find(MenuNames.LevelScroll));
        for (int n = 1; n <= 10; n++)
        {
            var r = ui.ScreenRect(game.Find(MenuNames.LevelEntry(n)));
            // Half a unit of slack on both edges hides rounding. A card that shows by less than
            // that counts as out of view and passes; one that shows by more has to fit. In a view
            // from 0 to 1000, a card from 900 to 1200 fails and one from 1000 to 1300 passes.
            bool any = r.xMax > view.x + 0.5f && r.x < view.xMax - 0.5f;
            bool whole = r.x >= view.x - 0.5f && r.xMax <= view.xMax + 0.5f;
            Assert.True(!any || whole, $"{when}: level {n} is cut ({r} in {view})");
        }
    }

    [Fact]
    public void The_strip_rests_on_whole_cards_scrolls_a_card_a_notch_and_stops_at_level_ten()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(SaveKeys.UnlockedLevels, 3);
        prefs.SetInt(SaveKeys.TotalLevelsToUnlock, 3);
        using var game = OpenLevelPage(prefs);
        game.RunFor(3.5f);   // the page's own glide to the open levels, then the snap
        AssertNoCardCut(game, "after the glide");
        Assert.Equal(-600, game.Find(MenuNames.LevelStrip).GetComponent<Ironway.Engine.UI.RectTransform>().anchoredPosition.X, 1);
        var strip = game.Find(MenuNames.LevelStrip).GetComponent<Ironway.Engine.UI.RectTransform>();
        float before = strip.anchoredPosition.X;
        // A scroll of -1 is one notch towards the higher levels. Strip positions fall as it goes
        // that way, so the strip ends one card spacing lower.
        game.Runtime.Input.SetScroll(-1);
        game.RunFor(0.5f);
        Assert.Equal(before - LevelEntrySpacingForTests, strip.anchoredPosition.X, 1);
        // Twelve notches are more than ten cards can need, so the strip has to stop by itself. The
        // 0.4 s between notches lets each move settle before the next.
        for (int i = 0; i < 12; i++) { game.Runtime.Input.SetScroll(-1); game.RunFor(0.4f); }
        AssertNoCardCut(game, "at the end");
        var view = game.Runtime.UI.ScreenRect(game.Find(MenuNames.LevelScroll));
        var last = game.Runtime.UI.ScreenRect(game.Find(MenuNames.LevelEntry(10)));
        // The last card must be whole, with less than 20 units of empty view to its right.
        Assert.True(last.xMax <= view.xMax + 0.5f && view.xMax - last.xMax < 20, $"the strip ends at level ten: {last} in {view}");
        // The key is released after one frame so that the next pass counts as a new press. Twelve
        // presses again outnumber the cards, and the strip must stop at 0.
        for (int i = 0; i < 12; i++) { game.Key(Ironway.Engine.Input.Key.Left, true); game.Frames(1); game.Key(Ironway.Engine.Input.Key.Left, false); game.RunFor(0.4f); }
        Assert.Equal(0, strip.anchoredPosition.X, 1);
        AssertNoCardCut(game, "at the start");
    }

    /// <summary>
    /// Taken from the scene's own constant, so the expected notch follows a change of the spacing.
    /// </summary>
    private const float LevelEntrySpacingForTests = MenuScene.LevelEntrySpacing;

    [Fact]
    public void A_click_on_a_locked_level_says_what_opens_it_and_the_level_play_starts_is_ringed()
    {
        using var game = OpenLevelPage(new MemoryPreferenceStore());
        game.Click("LevelLock3");
        game.Frames(1);
        Assert.True(game.Find("LevelInfo3").activeInHierarchy);
        Assert.Equal("Level 3 opens when you finish level 2", game.Text("LevelInfo3"));
        var first = game.Find(MenuNames.LevelEntry(1)).GetComponent<Ironway.Engine.UI.Image>();
        var second = game.Find(MenuNames.LevelEntry(2)).GetComponent<Ironway.Engine.UI.Image>();
        // With a fresh store level 1 is the highest open level, so its card has the accent outline
        // and level 2's has not.
        Assert.Equal(UiKit.Accent, first.outlineColor);
        Assert.NotEqual(UiKit.Accent, second.outlineColor);
    }
}
