/*
 * Checks the object names the game looks up and the mode flags a scene is built under. Scenes are
 * loaded with the flags the menus would set, and the names HudNames lists for that mode are
 * searched in the runtime. A purpose-built run with two things removed shows how a missing name is
 * reported. The flags are static and outlive a game, so the tests that depend on them set both
 * before the scene loads.
 */
using Ironway.Engine;
using Ironway.Game.Core;
using Ironway.Game.Driving;
using Ironway.Game.Scenes;
using Ironway.Game.Ui.Gameplay;
using Ironway.Game.World;
using Ironway.Tests.Support;

namespace Ironway.Tests.Scenes;

/// <summary>The names the game finds objects by exist in the scenes that use them, and a missing one is reported once.</summary>
public class SceneNamesTests
{
    public static TheoryData<string> EveryScene() => new(GameScenes.Names);

    /// <summary>The mode the menus choose before each gameplay scene loads.</summary>
    private static (bool levels, bool multiplayer) ModeFor(string scene) => scene switch
    {
        SceneNames.Game_levels => (true, false),
        SceneNames.MultiPlayerMode => (false, true),
        _ => (false, false),
    };

    [Theory]
    [MemberData(nameof(EveryScene))]
    public void Every_name_a_scene_looks_up_is_in_it(string scene)
    {
        var (levels, multiplayer) = ModeFor(scene);
        // The flags go in before the scene is built, and both are written in each case, so a value
        // left by an earlier test has no effect.
        using var game = TestGame.Start(scene, beforeScene: _ =>
        {
            levelManager.LevelMode = levels;
            GlobalVariables.isMultiPlayerMode = multiplayer;
        });
        game.Frames(5);
        Assert.DoesNotContain(game.Runtime.Log.Recent, l => l.StartsWith("warning:", StringComparison.Ordinal));
        if (game.Runtime.FindObjectOfType<GamePlayManager>() == null) return; // not a run: it looks nothing up
        // Without a LevelData instance the comparison is null == 1, which is false, so no tutorial
        // names are expected.
        var tutorial = LevelData.Instance?.mi_Level == 1;
        // Inactive objects count as present, since much of a HUD may be hidden at the start.
        var missing = HudNames.LookedUpIn(levels, multiplayer, tutorial).Where(n => game.Runtime.FindIncludingInactive(n) == null).ToList();
        Assert.Empty(missing);
    }

    [Fact]
    public void A_missing_object_is_reported_once_by_name_and_the_run_goes_on()
    {
        using var game = TestGame.Start("Test-Run", beforeScene: rt => rt.RegisterScene("Test-Run", 99, r =>
        {
            // Two kinds of absence: MaxSpeedText loses its whole object, while RateText keeps the
            // object and loses only its Text component.
            RunScene.Build(r, new[] { new FreeModeScene.Stretch(2500) });
            r.Destroy(r.FindIncludingInactive(HudNames.MaxSpeedText));
            r.DestroyComponent(r.FindIncludingInactive(HudNames.RateText).GetComponent<Ironway.Engine.UI.Text>());
        }));
        game.Drive();
        // Three calls on the same missing object may add only one warning, which the total of two
        // below confirms.
        for (int i = 0; i < 3; i++) game.Manager.SetSpeedLimit(40);
        game.RunFor(1);
        var warnings = game.Runtime.Log.Recent.Where(l => l.StartsWith("warning:", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, warnings.Count);
        Assert.Single(warnings, w => w.Contains($"\"{HudNames.MaxSpeedText}\"") && w.Contains("\"Test-Run\""));
        Assert.Single(warnings, w => w.Contains($"\"{HudNames.RateText}\"") && w.Contains(nameof(Ironway.Engine.UI.Text)));
        Assert.Equal(eGAME_STATE.GamePlay, game.State);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Building_a_run_keeps_the_mode_the_menus_chose(bool levels, bool multiplayer)
    {
        using var game = TestGame.StartWith(null);
        // Set after the start and before LoadScene, so a change seen at the end comes from loading
        // and building Test-Run.
        levelManager.LevelMode = levels;
        GlobalVariables.isMultiPlayerMode = multiplayer;
        game.Frames(2);
        game.Runtime.LoadScene("Test-Run");
        game.Frames(2);
        Assert.Equal((levels, multiplayer), (levelManager.LevelMode, GlobalVariables.isMultiPlayerMode));
    }
}
